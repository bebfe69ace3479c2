using Zeka.Engine.Rendering;
using Zeka.Formats;

namespace Zeka.Engine.Assets;

/// <summary>
/// A bundle file read into memory: its index, the bytes of its entries and its images already
/// decoded, with the problems found on the way. Made on any thread; turned into an
/// <see cref="AssetBundle"/> on the main thread.
/// </summary>
internal sealed class BundleContents
{
    public BundleContents(BundleIndex index, Dictionary<string, byte[]> entries, Dictionary<string, Texture2D> textures, List<string> problems)
    {
        Index = index;
        Entries = entries;
        Textures = textures;
        Problems = problems;
    }

    public BundleIndex Index { get; }

    /// <summary>Entry bytes by entry name (ordinal).</summary>
    public Dictionary<string, byte[]> Entries { get; }

    /// <summary>Decoded textures by asset name (case-insensitive).</summary>
    public Dictionary<string, Texture2D> Textures { get; }

    /// <summary>Assets that will not load, each with its reason, to be logged on the main thread.</summary>
    public List<string> Problems { get; }
}
