using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zeka.Deploy.Packaging;

/// <summary>
/// The optional assets.json of a bundle source folder: per image, whether it is readable, its
/// pixels per unit and pivot, and the sprites cut from it (a sprite sheet).
/// </summary>
internal sealed class BundleSourceSettings
{
    public const string FileName = "assets.json";

    private static readonly JsonSerializerOptions s_Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public Dictionary<string, ImageSettings> Images { get; init; } = new(StringComparer.Ordinal);

    public static BundleSourceSettings Read(string path)
    {
        if (!File.Exists(path))
        {
            return new BundleSourceSettings();
        }

        try
        {
            BundleSourceSettings? settings = JsonSerializer.Deserialize<BundleSourceSettings>(File.ReadAllText(path), s_Options);
            return settings is null
                ? new BundleSourceSettings()
                : new BundleSourceSettings { Images = new Dictionary<string, ImageSettings>(settings.Images ?? [], StringComparer.Ordinal) };
        }
        catch (JsonException ex)
        {
            throw new PackageException($"{path}: {ex.Message}");
        }
    }

    internal sealed class ImageSettings
    {
        public bool Readable { get; init; }

        public float PixelsPerUnit { get; init; } = 100f;

        public float[]? Pivot { get; init; }

        /// <summary>Sprites cut from the image; without them the image gives one sprite of its own name.</summary>
        public List<SpriteSettings>? Sprites { get; init; }
    }

    internal sealed class SpriteSettings
    {
        public string Name { get; init; } = string.Empty;

        /// <summary>x, y, width, height in pixels from the image's bottom-left corner.</summary>
        public float[]? Rect { get; init; }

        public float[]? Pivot { get; init; }
    }
}
