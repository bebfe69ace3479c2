using Zeka.Engine.Assets;

namespace Zeka.Host.Resources;

/// <summary>One registered bundle with the number of loads that hold it.</summary>
public sealed class CGameAsset
{
    internal int m_RefCount;

    public string assetBundleName = string.Empty;

    /// <summary>The resource of the request that opened the bundle or last took it back; information only.</summary>
    public string resName = string.Empty;

    public EResType resType = EResType.None;

    /// <summary>The open bundle; null when opening failed, and after <see cref="Unload"/>.</summary>
    public AssetBundle? assetBundle;

    public int refCount => m_RefCount;

    public int AddRef() => ++m_RefCount;

    public int SubRef() => --m_RefCount;

    /// <summary>Closes the bundle, destroying what was loaded from it.</summary>
    public void Unload()
    {
        if (assetBundle is not null)
        {
            assetBundle.Unload(true);
            assetBundle = null;
        }
    }
}
