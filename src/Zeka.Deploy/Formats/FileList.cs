using System.Globalization;

namespace Zeka.Deploy.Formats;

/// <summary>The files.txt text: one line per data file, path|md5|size.</summary>
public static class FileList
{
    public const string FileName = "files.txt";

    /// <summary>
    /// The lines joined by line feeds, with none after the last: the player splits the server's
    /// list at line feeds and stores every piece, so a final line feed would become an empty line.
    /// </summary>
    public static string Format(IEnumerable<FileListEntry> entries) =>
        string.Join('\n', entries.Select(e => e.ToLine()));

    /// <summary>
    /// Reads a list written by <see cref="Format"/> (line feeds, with or without carriage returns);
    /// empty lines are skipped. A line that is not path|md5|size raises <see cref="FormatException"/>.
    /// </summary>
    public static IReadOnlyList<FileListEntry> Parse(string text)
    {
        var entries = new List<FileListEntry>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0)
            {
                continue;
            }

            string[] fields = line.Split('|');
            if (fields.Length != 3
                || fields[0].Length == 0
                || !long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out long size))
            {
                throw new FormatException($"line {i + 1} of {FileName} is not path|md5|size: \"{line}\"");
            }

            entries.Add(new FileListEntry(fields[0], fields[1], size));
        }

        return entries;
    }
}
