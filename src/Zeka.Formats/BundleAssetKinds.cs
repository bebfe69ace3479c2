/*
 * Names each asset kind by a lower-case string that is matched by exact ordinal comparison, so
 * "Texture" is unknown; a new constant must also join All, or IsKnown returns false for it.
 */
namespace Zeka.Formats;

/// <summary>The asset kinds a bundle file may hold.</summary>
public static class BundleAssetKinds
{
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string Audio = "audio";
    public const string Text = "text";
    public const string Template = "template";
    public const string Skeleton = "skeleton";
    public const string Manifest = "manifest";

    public static IReadOnlyList<string> All { get; } = [Texture, Sprite, Audio, Text, Template, Skeleton, Manifest];

    public static bool IsKnown(string kind) => All.Contains(kind, StringComparer.Ordinal);
}
