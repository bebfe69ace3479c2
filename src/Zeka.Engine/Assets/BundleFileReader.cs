using System.IO.Compression;
using Zeka.Engine.Rendering;
using Zeka.Formats;

namespace Zeka.Engine.Assets;

/// <summary>
/// Reads a bundle file (a zip with bundle.json) whole and decodes its images. Runs on a worker
/// thread for background opens, so it logs nothing: failures are thrown, per-asset problems collected.
/// </summary>
internal static class BundleFileReader
{
    // Bounds what one entry may inflate to, so a crafted archive cannot take all memory.
    internal const long MaxEntryBytes = 256L * 1024 * 1024;
    internal const long MaxTotalBytes = 1024L * 1024 * 1024;

    /// <summary>The bundle's contents; throws <see cref="BundleFileException"/> when the file is missing or not a bundle.</summary>
    public static BundleContents Read(string path, IImageDecoder decoder)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new BundleFileException(ex is FileNotFoundException or DirectoryNotFoundException ? "no such file" : ex.Message, ex);
        }

        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        long total = 0;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(file, writable: false), ZipArchiveMode.Read);
            foreach (ZipArchiveEntry entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/'))
                {
                    continue;
                }

                if (entry.Length > MaxEntryBytes)
                {
                    throw new BundleFileException($"entry {entry.FullName} is {entry.Length} bytes, more than a bundle entry may hold");
                }

                total += entry.Length;
                if (total > MaxTotalBytes)
                {
                    throw new BundleFileException($"its entries come to more than {MaxTotalBytes} bytes, more than a bundle may hold");
                }

                using Stream stream = entry.Open();
                var bytes = new byte[entry.Length];
                stream.ReadExactly(bytes);
                entries[entry.FullName] = bytes;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or EndOfStreamException)
        {
            throw new BundleFileException("not a readable bundle (damaged or truncated zip): " + ex.Message, ex);
        }

        if (!entries.TryGetValue(BundleIndex.EntryName, out byte[]? indexBytes))
        {
            throw new BundleFileException($"not a bundle: it has no {BundleIndex.EntryName}");
        }

        BundleIndex index;
        try
        {
            index = BundleIndex.Parse(new TextAsset(BundleIndex.EntryName, indexBytes).Text);
        }
        catch (FormatException ex)
        {
            throw new BundleFileException(ex.Message, ex);
        }

        var problems = new List<string>();
        var textures = new Dictionary<string, Texture2D>(StringComparer.OrdinalIgnoreCase);
        foreach (BundleAssetEntry asset in index.Assets)
        {
            if (asset.File is not null && !entries.ContainsKey(asset.File))
            {
                problems.Add($"asset \"{asset.Name}\" ({asset.Kind}): its entry {asset.File} is not in the file");
                continue;
            }

            if (asset.Kind != BundleAssetKinds.Texture || textures.ContainsKey(asset.Name))
            {
                continue;
            }

            try
            {
                Texture2D texture = decoder.Decode(entries[asset.File!]);
                texture.Name = asset.Name;
                texture.IsReadable = asset.Readable;
                textures[asset.Name] = texture;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A decoder may be another engine part's; whatever it throws, only this image is lost.
                problems.Add($"texture \"{asset.Name}\" ({asset.File}) does not decode: {ex.Message}");
            }
        }

        return new BundleContents(index, entries, textures, problems);
    }
}
