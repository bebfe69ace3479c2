namespace Zeka.Testing;

/// <summary>Where the player's default game, Star Catch, lies in the repository, and what its packed forms list.</summary>
public static class StarCatchSample
{
    public static string Folder { get; } = Path.Combine(Path.GetDirectoryName(HelloSample.Folder)!, "starcatch");

    public static string Shipped => Path.Combine(Folder, "src");

    /// <summary>What the hot update adds or changes; the rest of version 1.0.0.1 is <see cref="Shipped"/>'s.</summary>
    public static string HotUpdate => Path.Combine(Folder, "v1.0.0.1");

    /// <summary>
    /// The paths a pack or release of a version lists, in its order: the data and script files
    /// (not the version), then the bundles by name, then the manifest bundle. A version is its
    /// folders laid one over another (the hot update: <see cref="Shipped"/>, then <see cref="HotUpdate"/>).
    /// </summary>
    public static string[] ListedPaths(params string[] layers)
    {
        string[] files = layers
            .SelectMany(layer => Directory.GetFiles(layer, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(layer, f).Replace('\\', '/')))
            .Where(p => p != "version.txt" && !p.StartsWith("bundles/", StringComparison.Ordinal))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToArray();
        string[] bundles = layers
            .SelectMany(layer => Directory.GetDirectories(Path.Combine(layer, "bundles")))
            .Select(d => Path.GetFileName(d).ToLowerInvariant())
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToArray();
        return [.. files, .. bundles, "StreamingAssets"];
    }
}
