using System.Collections;
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Formats;
using Zeka.Host.Core;
using Zeka.Scripting;

namespace Zeka.Host.Resources;

/// <summary>
/// The registry of open bundles: each bundle file is opened once, counted per load, and closed
/// some frames after its count falls to zero, one bundle per frame, unless it is asked for again
/// first. Loads open a bundle's dependencies (from the manifest) before the bundle itself, and
/// asynchronous loads open one bundle file at a time in the background.
/// </summary>
/// <remarks>
/// An asynchronous request for a bundle that is already queued or being opened, or that was
/// registered while its request waited, is completed (callback and one reference) once the bundle
/// is open; otherwise two bundles sharing a dependency and loaded together would leave the
/// dependency with fewer references than the releases that come for it.
/// </remarks>
public sealed partial class CResourceMgr : CMgrBase
{
    private static CResourceMgr? s_Instance;

    private readonly Dictionary<string, CGameAsset> m_GameAssets = new(StringComparer.Ordinal);

    // The closing task walks it in the order the names came in.
    private readonly OrderedDictionary<string, CGameAsset> m_DelGameAssets = new(StringComparer.Ordinal);
    private readonly List<CLoadInfo> m_AsyncLoadInfos = new();
    private readonly Dictionary<string, int> m_AsyncLoadingList = new(StringComparer.Ordinal);

    // Requests for a bundle that was queued or in flight when they came, completed when it opens.
    private readonly Dictionary<string, List<CLoadInfo>> m_WaitingLoadInfos = new(StringComparer.Ordinal);

    // Names whose dependencies are being walked, so a cycle in the manifest ends instead of recursing for ever.
    private readonly HashSet<string> m_Walking = new(StringComparer.Ordinal);

    private AssetBundle? m_ManifestBundle;
    private AssetBundleManifest? m_ABManifest;
    private bool m_IsDeleting;
    private CLoadInfo? m_CurLoadInfoTask;

    /// <summary>The one manager, on the node "CResourceMgr" under "MgrRoot"; made on first use, not initialised.</summary>
    public static CResourceMgr Instance => GetOrCreateNode(ref s_Instance, "CResourceMgr");

    internal IReadOnlyDictionary<string, CGameAsset> GameAssets => m_GameAssets;

    /// <summary>The open bundles' records, walked without allocating.</summary>
    internal Dictionary<string, CGameAsset>.ValueCollection BundleRecords => m_GameAssets.Values;

    /// <summary>Bundles whose reference count fell to zero, waiting in the close queue.</summary>
    internal int ClosingCount => m_DelGameAssets.Count;

    internal CGameAsset ClosingAt(int index) => m_DelGameAssets.GetAt(index).Value;

    /// <summary>The manager of <paramref name="world"/> if something made it there, without making it.</summary>
    internal static CResourceMgr? ExistingIn(World world) => s_Instance != null && s_Instance.World == world ? s_Instance : null;

    internal IEnumerable<string> DelGameAssetNames => m_DelGameAssets.Keys;

    internal int AsyncQueueCount => m_AsyncLoadInfos.Count;

    internal bool IsLoadingAsync => m_CurLoadInfoTask is not null;

    internal bool IsDeleting => m_IsDeleting;

    /// <summary>
    /// Opens the manifest bundle "StreamingAssets" of the data root and loads its manifest. Without
    /// either, the error says so and bundles load without their dependencies.
    /// </summary>
    public void Init()
    {
        World.AssetResolver ??= new LoadedBundleResolver(World.Bundles);
        if (m_ManifestBundle is { IsUnloaded: false } && m_ABManifest is not null)
        {
            return;
        }

        string path = CAppConst.AssetBundleRootPath + BundleIndex.ManifestBundleName;
        m_ManifestBundle = World.Bundles.Find(BundleIndex.ManifestBundleName) ?? AssetBundle.LoadFromFile(path);
        m_ABManifest = m_ManifestBundle?.LoadAsset<AssetBundleManifest>(BundleIndex.ManifestAssetName);
        if (m_ManifestBundle is null)
        {
            EngineLog.Error("CResourceMgr Error : the manifest bundle " + path + " did not open; bundles load without their dependencies");
        }
        else if (m_ABManifest is null)
        {
            EngineLog.Error("CResourceMgr Error : the manifest bundle " + path + " has no " + BundleIndex.ManifestAssetName + "; bundles load without their dependencies");
        }
    }

    /// <summary>
    /// Opens a bundle again from its file after the file was rebuilt (a game played from its folder):
    /// later loads read the new file, while what was loaded from the old one stays as it is. The
    /// manifest bundle reloads the dependency lists. False when the bundle is not open.
    /// </summary>
    [ScriptHidden]
    public bool ReopenAssetBundle(string abName)
    {
        string name = (abName ?? string.Empty).ToLowerInvariant();
        string path = CAppConst.AssetBundleRootPath + name;
        if (name == BundleIndex.ManifestBundleName.ToLowerInvariant())
        {
            m_ManifestBundle?.Unload(false);
            m_ManifestBundle = null;
            m_ABManifest = null;
            Init();
            return m_ABManifest is not null;
        }

        CGameAsset? gameAsset = m_GameAssets.GetValueOrDefault(name) ?? m_DelGameAssets.GetValueOrDefault(name);
        if (gameAsset is null)
        {
            return false;
        }

        gameAsset.assetBundle?.Unload(false);
        gameAsset.assetBundle = AssetBundle.LoadFromFile(path);
        return gameAsset.assetBundle is not null;
    }

    /// <summary>Releases one reference of a bundle (its name lower-cased) and of each of its dependencies.</summary>
    public void UnloadAssetBundle(string abName)
    {
        string name = (abName ?? string.Empty).ToLowerInvariant();
        if (!m_GameAssets.TryGetValue(name, out CGameAsset? gameAsset))
        {
            EngineLog.Error("CResourceMgr Error : " + name + " non - existent");
            return;
        }

        if (m_Walking.Add(name))
        {
            try
            {
                foreach (string dependency in GetDependencies(name))
                {
                    UnloadAssetBundle(dependency);
                }
            }
            finally
            {
                m_Walking.Remove(name);
            }
        }

        if (gameAsset.SubRef() <= 0 && m_GameAssets.Remove(name))
        {
            m_DelGameAssets[name] = gameAsset;
        }
    }

    /// <summary>The registered bundle with one more reference, or null when the name is not registered.</summary>
    public CGameAsset? GetAssetBundleAddRef(string abName)
    {
        CGameAsset? gameAsset = GetAssetBundleDontAddRef(abName);
        gameAsset?.AddRef();
        return gameAsset;
    }

    /// <summary>The registered bundle, not counted, or null.</summary>
    public CGameAsset? GetAssetBundleDontAddRef(string abName) => m_GameAssets.GetValueOrDefault(abName ?? string.Empty);

    /// <summary>Opens a bundle file now and registers it, also when the open fails (with no bundle).</summary>
    public CGameAsset LoadAssetBundleFromFile(CLoadInfo loadInfo)
    {
        ArgumentNullException.ThrowIfNull(loadInfo);
        var gameAsset = new CGameAsset
        {
            assetBundle = AssetBundle.LoadFromFile(loadInfo.assetBundlePath),
            assetBundleName = loadInfo.assetBundleName,
            resName = loadInfo.resName,
            resType = loadInfo.resType,
        };
        m_GameAssets[loadInfo.assetBundleName] = gameAsset;
        return gameAsset;
    }

    protected override void Update()
    {
        StepAsyncQueue();
        if (!m_IsDeleting && m_DelGameAssets.Count > 0)
        {
            m_IsDeleting = true;
            StartTask(CloseReleasedBundles());
        }
    }

    /// <summary>The manifest's full dependency list of a bundle; empty without a manifest.</summary>
    private string[] GetDependencies(string abName) => m_ABManifest?.GetAllDependencies(abName) ?? [];

    private bool TryTakeBack(CLoadInfo loadInfo)
    {
        if (!m_DelGameAssets.Remove(loadInfo.assetBundleName, out CGameAsset? gameAsset))
        {
            return false;
        }

        gameAsset.resName = loadInfo.resName;
        gameAsset.resType = loadInfo.resType;
        m_GameAssets[loadInfo.assetBundleName] = gameAsset;
        return true;
    }

    private IEnumerator CloseReleasedBundles()
    {
        try
        {
            yield return null;
            var names = new List<string>(m_DelGameAssets.Keys);
            foreach (string name in names)
            {
                if (m_DelGameAssets.Remove(name, out CGameAsset? gameAsset))
                {
                    gameAsset.Unload();
                    yield return null;
                }
            }
        }
        finally
        {
            m_IsDeleting = false;
        }
    }
}
