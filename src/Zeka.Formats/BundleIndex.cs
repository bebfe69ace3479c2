using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zeka.Formats;

/// <summary>
/// bundle.json, the table of contents of a bundle file (a zip archive): the bundle's name, its
/// assets and its direct dependencies. Reader beside writer, so the packer and the engine agree.
/// </summary>
public sealed class BundleIndex
{
    public const string EntryName = "bundle.json";

    /// <summary>The file name of the manifest bundle, and of its one asset.</summary>
    public const string ManifestBundleName = "StreamingAssets";
    public const string ManifestAssetName = "AssetBundleManifest";

    private static readonly JsonSerializerOptions s_Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        WriteIndented = true,
    };

    public required string Name { get; init; }

    public IReadOnlyList<BundleAssetEntry> Assets { get; init; } = [];

    public IReadOnlyList<string> Dependencies { get; init; } = [];

    public string Format() => JsonSerializer.Serialize(this, s_Options);

    /// <summary>Reads bundle.json; raises <see cref="FormatException"/> saying what is wrong.</summary>
    public static BundleIndex Parse(string json)
    {
        BundleIndex? index;
        try
        {
            index = JsonSerializer.Deserialize<BundleIndex>(json, s_Options);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{EntryName} is not valid: {ex.Message}", ex);
        }

        if (index is null || string.IsNullOrEmpty(index.Name))
        {
            throw new FormatException($"{EntryName} has no bundle name");
        }

        foreach (BundleAssetEntry asset in index.Assets ?? [])
        {
            if (asset is null || string.IsNullOrEmpty(asset.Name) || string.IsNullOrEmpty(asset.Kind))
            {
                throw new FormatException($"{EntryName} of {index.Name}: an asset without a name or kind");
            }

            if (asset.Kind == BundleAssetKinds.Sprite ? string.IsNullOrEmpty(asset.Texture) : string.IsNullOrEmpty(asset.File))
            {
                throw new FormatException($"{EntryName} of {index.Name}: asset \"{asset.Name}\" ({asset.Kind}) names no {(asset.Kind == BundleAssetKinds.Sprite ? "texture" : "file")}");
            }

            if (asset.Rect is { Length: not 4 } || asset.Pivot is { Length: not 2 })
            {
                throw new FormatException($"{EntryName} of {index.Name}: sprite \"{asset.Name}\" needs a rect of 4 numbers and a pivot of 2");
            }
        }

        return new BundleIndex { Name = index.Name, Assets = index.Assets ?? [], Dependencies = index.Dependencies ?? [] };
    }
}
