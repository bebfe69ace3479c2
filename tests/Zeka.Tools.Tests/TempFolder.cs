namespace Zeka.Tools.Tests;

/// <summary>A temporary folder for one test, deleted afterwards, with small helpers for writing and listing files.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("zeka-tools-").FullName;

    public string this[string relative] => Path.Combine(Root, relative);

    public void Dispose() => Directory.Delete(Root, recursive: true);

    public string Write(string relative, string text)
    {
        string path = this[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Every file below <paramref name="relative"/>, as sorted paths with "/" separators.</summary>
    public string[] Files(string relative) =>
        Directory.GetFiles(this[relative], "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(this[relative], f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>Every file name directly in the root, folders included, to spot leftovers.</summary>
    public string[] Entries() =>
        Directory.GetFileSystemEntries(Root).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
}
