using Zeka.Engine.Assets;

namespace Zeka.Host.Resources;

/// <summary>One load request, filled in by the caller and handed to <see cref="CResourceMgr.LoadResObject"/>.</summary>
public sealed class CLoadInfo
{
    /// <summary>Carried for the caller; the manager neither reads nor writes it.</summary>
    public AssetBundle? assetBundle;

    /// <summary>The bundle's registry name.</summary>
    public string assetBundleName = string.Empty;

    /// <summary>The object the caller wants; passed to the callback.</summary>
    public string resName = string.Empty;

    /// <summary>The full path of the bundle file.</summary>
    public string assetBundlePath = string.Empty;

    public EResType resType = EResType.None;

    public LoadCompletedDelegate? loadCompleted;

    /// <summary>The caller's own context, passed to the callback untouched.</summary>
    public object?[]? otherInfo;
}
