using System.Text;

namespace Zeka.Formats;

/// <summary>
/// A files.txt: one line per data file, path|md5|size. Lines without "|" name no file the version
/// check looks at and are kept as they are; a line with "|" that is not path|md5|size is refused
/// on its own; a list that contradicts itself is refused whole, as no data root can match it.
/// </summary>
public sealed partial class FileList
{
    public const string FileName = "files.txt";

    private FileList(IReadOnlyList<string> lines, IReadOnlyList<FileListEntry> entries, IReadOnlyList<RefusedLine> refused)
    {
        Lines = lines;
        Entries = entries;
        Refused = refused;
    }

    /// <summary>The lines to record, as received: all but the refused ones.</summary>
    public IReadOnlyList<string> Lines { get; }

    /// <summary>The entries of the lines with "|", in list order.</summary>
    public IReadOnlyList<FileListEntry> Entries { get; }

    /// <summary>The lines with "|" that are not path|md5|size, each with the reason.</summary>
    public IReadOnlyList<RefusedLine> Refused { get; }

    /// <summary>
    /// Reads a list split at line feeds only, the way a list comes from the update server: a carriage
    /// return stays at the end of the size, where the size reading allows it, and a final line feed
    /// ends the last line rather than starting an empty one. A list in which one path is both a file
    /// and a folder of other files, or is listed twice with different MD5s or sizes, is refused and
    /// <paramref name="error"/> names the paths.
    /// </summary>
    public static bool TryRead(string text, out FileList list, out string error)
    {
        var lines = new List<string>();
        var entries = new List<FileListEntry>();
        var refused = new List<RefusedLine>();
        string[] pieces = text.Split('\n');
        int count = pieces.Length > 0 && pieces[^1].Length == 0 ? pieces.Length - 1 : pieces.Length;
        for (int i = 0; i < count; i++)
        {
            string line = pieces[i];
            if (!line.Contains(FileListEntry.Separator))
            {
                lines.Add(line);
                continue;
            }

            if (!FileListEntry.TryParse(line, out FileListEntry entry, out string lineError))
            {
                refused.Add(new RefusedLine(i + 1, line, lineError));
                continue;
            }

            lines.Add(line);
            entries.Add(entry);
        }

        error = FindContradiction(entries);
        list = new FileList(lines, entries, refused);
        return error.Length == 0;
    }

    /// <summary>
    /// Empty when every path names one file, and no file path is also the folder of another; otherwise
    /// which paths clash. A path listed twice with the same MD5 and size is no clash.
    /// </summary>
    public static string FindContradiction(IEnumerable<FileListEntry> entries)
    {
        var files = new Dictionary<string, FileListEntry>(StringComparer.Ordinal);
        foreach (FileListEntry entry in entries)
        {
            if (files.TryGetValue(entry.Path, out FileListEntry earlier))
            {
                if (earlier.Md5 != entry.Md5 || earlier.Size != entry.Size)
                {
                    return $"\"{QuotedText.Of(entry.Path)}\" is listed twice, with {QuotedText.Of(earlier.Md5)}|{earlier.Size} and {QuotedText.Of(entry.Md5)}|{entry.Size}";
                }

                continue;
            }

            files.Add(entry.Path, entry);
        }

        foreach (string path in files.Keys)
        {
            for (int slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1))
            {
                string folder = path[..slash];
                if (files.ContainsKey(folder))
                {
                    return $"\"{QuotedText.Of(folder)}\" is listed as a file and as the folder of \"{QuotedText.Of(path)}\"";
                }
            }
        }

        return string.Empty;
    }

    /// <summary>
    /// The list as a packager writes it: lines joined by line feeds, none after the last, so that
    /// a reader that splits at line feeds sees exactly these lines.
    /// </summary>
    public static string Format(IEnumerable<FileListEntry> entries) =>
        string.Join('\n', entries.Select(e => e.ToLine()));

    /// <summary>Lines as the host stores a list: each followed by the platform's line end, in UTF-8 without a BOM.</summary>
    public static byte[] Store(IEnumerable<string> lines)
    {
        var builder = new StringBuilder();
        foreach (string line in lines)
        {
            builder.Append(line).Append(Environment.NewLine);
        }

        return new UTF8Encoding(false).GetBytes(builder.ToString());
    }

    /// <summary>The lines of a stored list as the file system's line reader gives them (LF, CRLF or CR; a BOM is dropped).</summary>
    public static string[] ReadStoredLines(byte[] bytes)
    {
        var lines = new List<string>();
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return lines.ToArray();
    }

    /// <summary>
    /// The path-to-MD5 map of a stored list, read leniently (a damaged size does not matter here):
    /// each line with "|" gives the text before the first "|" and the field after it; a later line wins.
    /// </summary>
    public static Dictionary<string, string> ReadStoredMd5s(IEnumerable<string> lines)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in lines)
        {
            if (line.Contains(FileListEntry.Separator))
            {
                map[FileListEntry.PathOf(line)] = FileListEntry.Md5Of(line);
            }
        }

        return map;
    }
}
