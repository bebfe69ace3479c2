namespace Zeka.Testing;

/// <summary>Where the player's default game, Star Catch, lies in the repository, and what its packed forms list.</summary>
public static class StarCatchSample
{
    public static string Folder { get; } = Path.Combine(Path.GetDirectoryName(HelloSample.Folder)!, "starcatch");

    public static string Shipped => Path.Combine(Folder, "src");

    public static string HotUpdate => Path.Combine(Folder, "v1.0.0.1");

    /// <summary>
    /// The paths a pack or release of a version lists, in its order: the data and script files
    /// (not the version), then the bundles by name, then the manifest bundle.
    /// </summary>
    public static string[] ListedPaths(string version)
    {
        string[] files = Directory.GetFiles(version, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(version, f).Replace('\\', '/'))
            .Where(p => p != "version.txt" && !p.StartsWith("bundles/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToArray();
        string[] bundles = Directory.GetDirectories(Path.Combine(version, "bundles"))
            .Select(d => Path.GetFileName(d).ToLowerInvariant())
            .Order(StringComparer.Ordinal)
            .ToArray();
        return [.. files, .. bundles, "StreamingAssets"];
    }
}
