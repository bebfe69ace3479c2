namespace Zeka.Deploy.Serving;

/// <summary>
/// Maps a request path to a file of the served folder. Only plain relative paths of existing
/// files qualify: no empty, "." or ".." segments, no backslashes, drive or stream colons or
/// control characters, nothing reached through a link, nothing outside the folder, no folders.
/// </summary>
public static class UpdateFolderPath
{
    /// <summary>The file for <paramref name="requestPath"/> (decoded, starting with "/"), or null when there is none to serve.</summary>
    public static string? Resolve(string root, string requestPath)
    {
        if (!requestPath.StartsWith('/') || requestPath.Length == 1)
        {
            return null;
        }

        string[] segments = requestPath[1..].Split('/');
        foreach (string segment in segments)
        {
            if (segment.Length == 0 || segment is "." or ".." || segment.Any(c => c is '\\' or ':' || char.IsControl(c)))
            {
                return null;
            }
        }

        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Join(rootFull, Path.Join(segments)));
        if (!full.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        // A link inside the folder could lead anywhere on the machine.
        string current = rootFull;
        foreach (string segment in segments)
        {
            current = Path.Join(current, segment);
            var info = new FileInfo(current);
            if (info.LinkTarget is not null)
            {
                return null;
            }
        }

        return File.Exists(full) ? full : null;
    }
}
