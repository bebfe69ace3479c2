namespace Zeka.Engine.Assets;

/// <summary>
/// A world's open bundles by name, the image decoder they open with, and the readers that other
/// engine pieces register for asset kinds they make themselves (audio clips, skeleton data).
/// </summary>
public sealed class LoadedBundles
{
    private readonly Dictionary<string, AssetBundle> m_Open = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<BundleAssetSource, object?>> m_Readers = new(StringComparer.Ordinal);
    private IImageDecoder m_Decoder = new StbImageDecoder();

    /// <summary>Decodes PNG and JPEG entries, on worker threads for background opens.</summary>
    public IImageDecoder ImageDecoder
    {
        get => m_Decoder;
        set => m_Decoder = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int Count => m_Open.Count;

    public IEnumerable<AssetBundle> All => m_Open.Values;

    /// <summary>The open bundle of that exact name, or null.</summary>
    public AssetBundle? Find(string name) => m_Open.GetValueOrDefault(name);

    /// <summary>
    /// Makes the assets of <paramref name="kind"/> with <paramref name="reader"/> in place of the built-in
    /// object (for "audio" an <see cref="EncodedAudioClip"/>, for "skeleton" a <see cref="Skeleton.SkeletonData"/>). The
    /// reader throws <see cref="InvalidDataException"/> or <see cref="FormatException"/> for bytes it cannot use.
    /// </summary>
    public void RegisterReader(string kind, Func<BundleAssetSource, object?> reader)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(reader);
        m_Readers[kind] = reader;
    }

    internal Func<BundleAssetSource, object?>? FindReader(string kind) => m_Readers.GetValueOrDefault(kind);

    internal void Add(AssetBundle bundle) => m_Open.Add(bundle.Name, bundle);

    internal void Remove(AssetBundle bundle)
    {
        if (m_Open.TryGetValue(bundle.Name, out AssetBundle? open) && ReferenceEquals(open, bundle))
        {
            m_Open.Remove(bundle.Name);
        }
    }
}
