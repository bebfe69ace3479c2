namespace Zeka.Formats;

/// <summary>
/// One asset of a bundle file as bundle.json lists it. <see cref="File"/> names the zip entry of
/// the asset's bytes; a sprite has none and names its <see cref="Texture"/> instead.
/// </summary>
public sealed record BundleAssetEntry
{
    public required string Name { get; init; }

    /// <summary>One of <see cref="BundleAssetKinds"/>.</summary>
    public required string Kind { get; init; }

    public string? File { get; init; }

    /// <summary>Textures: whether scripts and hit tests may read the pixels back.</summary>
    public bool Readable { get; init; }

    /// <summary>Sprites: the texture asset they cut from.</summary>
    public string? Texture { get; init; }

    /// <summary>Sprites: x, y, width, height in texture pixels, bottom-left origin; null for the whole texture.</summary>
    public float[]? Rect { get; init; }

    /// <summary>Sprites: the pivot as a fraction of the rectangle.</summary>
    public float[]? Pivot { get; init; }

    public float PixelsPerUnit { get; init; } = 100f;
}
