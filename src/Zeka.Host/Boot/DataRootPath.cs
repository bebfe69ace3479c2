using Zeka.Formats;

namespace Zeka.Host.Boot;

/// <summary>
/// The one check of a relative path taken from a files.txt (the package's or the update server's)
/// before anything is read or written under it. A path is accepted only when it is a plain relative
/// path of named segments that stays inside the data root and does not replace the root's own lists.
/// </summary>
internal static class DataRootPath
{
    public const string ListFileName = FileList.FileName;
    public const string VersionFileName = DataVersion.FileName;

    private static readonly StringComparison s_PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// Checks <paramref name="relativePath"/> and gives the file's path below <paramref name="root"/>
    /// (built by concatenation, as every host path). On refusal <paramref name="reason"/> says why.
    /// </summary>
    public static bool TryResolve(string root, string relativePath, out string fullPath, out string reason)
    {
        fullPath = string.Empty;
        reason = Check(relativePath);
        if (reason.Length > 0)
        {
            return false;
        }

        try
        {
            string rootFull = Path.GetFullPath(root);
            if (!Path.EndsInDirectorySeparator(rootFull))
            {
                rootFull += Path.DirectorySeparatorChar;
            }

            string candidate = Path.GetFullPath(root + relativePath);
            if (!candidate.StartsWith(rootFull, s_PathComparison) || candidate.Length == rootFull.Length)
            {
                reason = "it leads outside the data root";
                return false;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = "it is not a usable path (" + ex.Message + ")";
            return false;
        }

        fullPath = root + relativePath;
        return true;
    }

    private static string Check(string path)
    {
        string reason = CheckText(path);
        if (reason.Length > 0 || !path.Contains('%'))
        {
            return reason;
        }

        // The same path is also a file's address below the download base, where "%2e%2e" reads as
        // "..": the decoded form must pass too, or the request would leave the base address.
        string decoded = Uri.UnescapeDataString(path);
        reason = decoded == path ? string.Empty : CheckText(decoded);
        return reason.Length > 0 ? reason + " once its percent escapes are decoded" : string.Empty;
    }

    private static string CheckText(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "it is empty";
        }

        if (path.Any(char.IsControl))
        {
            return "it contains control characters";
        }

        // A backslash is a separator on Windows and a plain character elsewhere: refused everywhere
        // so that one list means the same files on every platform.
        if (path.Contains('\\'))
        {
            return "it contains a backslash";
        }

        // Drive letters ("C:x") and alternate data streams ("a:b").
        if (path.Contains(':'))
        {
            return "it contains a colon";
        }

        if (path[0] == '/' || Path.IsPathRooted(path))
        {
            return "it is absolute";
        }

        foreach (string segment in path.Split('/'))
        {
            if (segment == "..")
            {
                return "it contains \"..\"";
            }

            if (segment.Length == 0 || segment == ".")
            {
                return "it has an empty or \".\" segment";
            }
        }

        if (string.Equals(path, ListFileName, StringComparison.OrdinalIgnoreCase)
            || string.Equals(path, VersionFileName, StringComparison.OrdinalIgnoreCase))
        {
            return "a listed file may not replace the data root's own " + path;
        }

        return string.Empty;
    }
}
