using Zeka.Formats;

namespace Zeka.Deploy.Packaging;

/// <summary>What a pack or release wrote: the folder, the data version and the list it holds.</summary>
public sealed record PackResult(string OutputFolder, DataVersion Version, IReadOnlyList<FileListEntry> Entries)
{
    public long TotalBytes => Entries.Sum(e => e.Size);
}
