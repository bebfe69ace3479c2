namespace Zeka.Engine.Assets;

/// <summary>
/// Resolves the asset references of templates against the world's open bundles. The owner of the
/// bundles opens a template's dependencies before instantiating it; a bundle that is not open is an error.
/// </summary>
public sealed class LoadedBundleResolver : IAssetResolver
{
    private readonly LoadedBundles m_Bundles;

    public LoadedBundleResolver(LoadedBundles bundles)
    {
        m_Bundles = bundles ?? throw new ArgumentNullException(nameof(bundles));
    }

    public object? Resolve(string bundle, string name, Type type)
    {
        // Bundle names are lower case on disk; templates may spell them either way.
        AssetBundle open = m_Bundles.Find(bundle) ?? m_Bundles.Find(bundle.ToLowerInvariant())
            ?? throw new InvalidOperationException($"bundle \"{bundle}\" is not open");
        return open.LoadAsset(name, type);
    }
}
