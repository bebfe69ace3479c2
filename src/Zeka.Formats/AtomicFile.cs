using System.Text.RegularExpressions;

namespace Zeka.Formats;

/// <summary>
/// Writes a whole file so that a reader (or the next start, after a crash) sees either the old
/// content or the new, never a part: the bytes go to a temporary file in the same folder, are
/// flushed to disk, and the temporary file is then moved over the target in one step.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>
    /// Removes the temporary files that a run stopped between writing and moving left in
    /// <paramref name="folder"/> (not below it), and only those: "." + name + "." + 32 hex digits + ".tmp".
    /// Returns how many went; one that cannot be removed is left for the next start.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        int removed = 0;
        foreach (string file in Directory.EnumerateFiles(folder, ".*.tmp"))
        {
            if (LeftoverName().IsMatch(Path.GetFileName(file)) && TryDelete(file))
            {
                removed++;
            }
        }

        return removed;
    }

    /// <summary>Creates the folder if needed and replaces <paramref name="path"/>; IO failures reach the caller, the target untouched.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);

        // A name no list would use, so that the temporary file never clobbers a neighbour.
        string temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the target was not touched.
            return false;
        }
    }

    // The name WriteAllBytes gives its temporary file.
    [GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex LeftoverName();
}
