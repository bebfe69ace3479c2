namespace Zeka.Host.Boot;

/// <summary>
/// Writes a whole file so that a reader (or the next start, after a crash) sees either the old
/// content or the new, never a part: the bytes go to a temporary file in the same folder, are
/// flushed to disk, and the temporary file is then moved over the target in one step.
/// </summary>
internal static class AtomicFile
{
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the target was not touched.
        }
    }
}
