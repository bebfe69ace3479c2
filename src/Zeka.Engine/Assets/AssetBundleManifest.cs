using Zeka.Formats;

namespace Zeka.Engine.Assets;

/// <summary>
/// The dependency manifest: every bundle with its direct dependencies. The full list of a bundle
/// is computed from them: depth first, each direct dependency before its own, each name once,
/// in the order the manifest gives; a cycle does not loop.
/// </summary>
public sealed class AssetBundleManifest
{
    private readonly Dictionary<string, string[]> m_Direct;
    private readonly List<string> m_Names;

    private AssetBundleManifest(IReadOnlyList<KeyValuePair<string, string[]>> bundles)
    {
        m_Direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        m_Names = new List<string>(bundles.Count);
        foreach (KeyValuePair<string, string[]> bundle in bundles)
        {
            if (m_Direct.TryAdd(bundle.Key, bundle.Value))
            {
                m_Names.Add(bundle.Key);
            }
        }
    }

    /// <summary>Reads the manifest's JSON; raises <see cref="FormatException"/> saying what is wrong.</summary>
    public static AssetBundleManifest Parse(string json) => new(BundleManifestFile.Parse(json));

    public string[] GetAllAssetBundles() => m_Names.ToArray();

    /// <summary>The direct dependencies of <paramref name="bundleName"/>; empty for a name the manifest does not know.</summary>
    public string[] GetDirectDependencies(string bundleName) => m_Direct.TryGetValue(bundleName, out string[]? direct) ? (string[])direct.Clone() : [];

    /// <summary>Every dependency, direct and indirect; empty for a name the manifest does not know.</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        Visit(bundleName, result, seen);
        return result.ToArray();
    }

    private void Visit(string name, List<string> result, HashSet<string> seen)
    {
        if (!m_Direct.TryGetValue(name, out string[]? direct))
        {
            return;
        }

        foreach (string dependency in direct)
        {
            if (seen.Add(dependency))
            {
                result.Add(dependency);
                Visit(dependency, result, seen);
            }
        }
    }
}
