/*
 * Turns load requests into registered bundles, either before the call returns or through a queue
 * that opens one file at a time. Both routes walk the bundle's dependencies first, then reuse a
 * registered bundle, take one back or open the file, and a successful load ends in
 * DoLoadInfoCompleted, which takes the reference and runs the callback. The typed loaders use the
 * direct route and then read the asset from the registry. Queued requests advance only when
 * StepAsyncQueue is called, and a direct load may register a bundle while a queued request for it
 * is still pending.
 */
using System.Collections;
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Skeleton;
using Zeka.Formats;
using Zeka.Host.Core;

namespace Zeka.Host.Resources;

public sealed partial class CResourceMgr
{
    /// <summary>Runs a load request now (<paramref name="isAsync"/> false) or through the background queue.</summary>
    public void LoadResObject(CLoadInfo loadInfo, bool isAsync)
    {
        ArgumentNullException.ThrowIfNull(loadInfo);
        // Even with isAsync true, loadCompleted can run before this returns, when the bundle is
        // already registered.
        if (isAsync)
        {
            AsynchroLoad(loadInfo);
        }
        else
        {
            SynchroLoad(loadInfo);
        }
    }

    /// <summary>Any object of that name in the bundle; one reference on the bundle and its dependencies.</summary>
    public object? LoadObject(string abName, string resName) => LoadResOfAssetBundle<object>(abName, resName);

    public Sprite? LoadSprite(string abName, string spriteName) => LoadResOfAssetBundle<Sprite>(abName, spriteName);

    /// <summary>The scene-object template of that name, to instantiate.</summary>
    public SceneTemplate? LoadGameObject(string abName, string objName) => LoadResOfAssetBundle<SceneTemplate>(abName, objName);

    /// <summary>The audio clip of that name: what the audio layer reads bundle audio as (an <see cref="EncodedAudioClip"/> unless it registered its own).</summary>
    public object? LoadAudio(string abName, string audioName) => LoadResOfKind(abName, audioName, BundleAssetKinds.Audio);

    /// <summary>The skeleton data asset of that name, its attachments' sprites found in the same bundle.</summary>
    public SkeletonData? LoadSkeletonData(string abName, string skeletonName) => LoadResOfKind(abName, skeletonName, BundleAssetKinds.Skeleton) as SkeletonData;

    /// <summary>The bundle itself (null if it did not open), with one reference.</summary>
    public AssetBundle? LoadAssetBundle(string abName)
    {
        CLoadInfo loadInfo = TypedRequest(abName, string.Empty);
        SynchroLoad(loadInfo);
        return GetAssetBundleDontAddRef(loadInfo.assetBundleName)?.assetBundle;
    }

    /// <summary>The text asset at <paramref name="resPath"/> among the built-in resources; no bundle, no reference.</summary>
    public TextAsset? ResLoadTextAsset(string resPath) => BuiltInResources.LoadTextAsset(resPath);

    private static CLoadInfo TypedRequest(string abName, string resName)
    {
        // The lower-cased name is both registry key and file path: "UI/Main" gives key "ui/main"
        // and that same name under the bundle root.
        string name = (abName ?? string.Empty).ToLowerInvariant();
        return new CLoadInfo
        {
            assetBundleName = name,
            assetBundlePath = CAppConst.AssetBundleRootPath + name,
            resName = resName ?? string.Empty,
        };
    }

    private T? LoadResOfAssetBundle<T>(string abName, string resName) where T : class
    {
        CLoadInfo loadInfo = TypedRequest(abName, resName);
        SynchroLoad(loadInfo);
        // SynchroLoad has already taken this load's reference, so the lookup must not add another.
        // The reference stays even when the result is null.
        return GetAssetBundleDontAddRef(loadInfo.assetBundleName)?.assetBundle?.LoadAsset<T>(loadInfo.resName);
    }

    private object? LoadResOfKind(string abName, string resName, string kind)
    {
        CLoadInfo loadInfo = TypedRequest(abName, resName);
        SynchroLoad(loadInfo);
        return GetAssetBundleDontAddRef(loadInfo.assetBundleName)?.assetBundle?.LoadAssetOfKind(loadInfo.resName, kind);
    }

    private void LoadDependencies(string abName, bool isSync)
    {
        // m_Walking holds the names on the current dependency chain, not all those visited, so two
        // branches may share a dependency. The name is added before the try, so a detected cycle
        // does not remove the outer call's entry.
        if (!m_Walking.Add(abName))
        {
            EngineLog.Error("CResourceMgr Error : " + abName + " depends on itself through the manifest; the cycle is not followed");
            return;
        }

        try
        {
            foreach (string dependency in GetDependencies(abName))
            {
                // Without a callback, this request only gets the dependency registered and
                // referenced.
                var loadInfo = new CLoadInfo
                {
                    assetBundleName = dependency,
                    assetBundlePath = CAppConst.AssetBundleRootPath + dependency,
                };
                if (isSync)
                {
                    SynchroLoad(loadInfo);
                }
                else
                {
                    AsynchroLoad(loadInfo);
                }
            }
        }
        finally
        {
            m_Walking.Remove(abName);
        }
    }

    private void DoLoadInfoCompleted(CLoadInfo loadInfo)
    {
        // The reference is taken before the callback runs, and also when there is no callback. The
        // bundle passed on can be null if its opening failed.
        CGameAsset? gameAsset = GetAssetBundleAddRef(loadInfo.assetBundleName);
        if (gameAsset is not null && loadInfo.loadCompleted is not null)
        {
            loadInfo.loadCompleted(loadInfo.resName, gameAsset.assetBundle, loadInfo.resType, loadInfo.otherInfo);
        }
    }

    private void SynchroLoad(CLoadInfo loadInfo)
    {
        string name = loadInfo.assetBundleName;
        LoadDependencies(name, true);
        if (!m_GameAssets.ContainsKey(name) && !TryTakeBack(loadInfo))
        {
            LoadAssetBundleFromFile(loadInfo);
        }

        DoLoadInfoCompleted(loadInfo);
    }

    private void AsynchroLoad(CLoadInfo loadInfo)
    {
        // Registry, queue and waiting list are searched by exact name, so the request is
        // normalised in place before any lookup.
        loadInfo.assetBundleName = (loadInfo.assetBundleName ?? string.Empty).ToLowerInvariant();
        string name = loadInfo.assetBundleName;
        // Dependencies join the first-in-first-out queue ahead of their bundle: if A needs B, the
        // queue becomes B, A.
        LoadDependencies(name, false);
        if (m_GameAssets.ContainsKey(name) || TryTakeBack(loadInfo))
        {
            DoLoadInfoCompleted(loadInfo);
        }
        else if (m_AsyncLoadingList.ContainsKey(name) || m_AsyncLoadInfos.Exists(l => l.assetBundleName == name))
        {
            // The file is already queued or opening, so this request waits for that result. Three
            // requests for one unopened bundle cause one open and three completions.
            if (!m_WaitingLoadInfos.TryGetValue(name, out List<CLoadInfo>? waiting))
            {
                waiting = new List<CLoadInfo>();
                m_WaitingLoadInfos[name] = waiting;
            }

            waiting.Add(loadInfo);
        }
        else
        {
            m_AsyncLoadInfos.Add(loadInfo);
        }
    }

    private void StepAsyncQueue()
    {
        if (m_CurLoadInfoTask is not null || m_AsyncLoadInfos.Count == 0)
        {
            return;
        }

        CLoadInfo head = m_AsyncLoadInfos[0];
        m_AsyncLoadInfos.RemoveAt(0);
        if (m_GameAssets.ContainsKey(head.assetBundleName) || TryTakeBack(head))
        {
            // Opened by a synchronous load while it waited: complete it rather than drop it.
            DoLoadInfoCompleted(head);
            CompleteWaiting(head.assetBundleName);
            return;
        }

        // Both marks are set before the task starts, because its finally block clears them. The
        // loading mark also keeps the name visible to AsynchroLoad now that it has left the queue.
        m_CurLoadInfoTask = head;
        m_AsyncLoadingList[head.assetBundleName] = 1;
        StartTask(LoadAssetBundleByAsync(head));
    }

    private IEnumerator LoadAssetBundleByAsync(CLoadInfo loadInfo)
    {
        string name = loadInfo.assetBundleName;
        try
        {
            AssetBundleOpenRequest request = AssetBundle.LoadFromFileAsync(loadInfo.assetBundlePath);
            yield return request;

            m_AsyncLoadingList.Remove(name);
            if (m_GameAssets.ContainsKey(name) || TryTakeBack(loadInfo))
            {
                // A synchronous load opened it meanwhile; that open is the one registered.
                DoLoadInfoCompleted(loadInfo);
                CompleteWaiting(name);
            }
            else if (request.AssetBundle is { } bundle)
            {
                // The entry starts with a count of zero; each completion below adds its own
                // reference.
                m_GameAssets[name] = new CGameAsset
                {
                    assetBundle = bundle,
                    assetBundleName = name,
                    resName = loadInfo.resName,
                    resType = loadInfo.resType,
                };
                DoLoadInfoCompleted(loadInfo);
                CompleteWaiting(name);
            }
            else
            {
                EngineLog.Error("CResourceMgr Error : " + name + " non-existent");
                // The ones waiting for it fail with it; a later request tries the file again.
                m_WaitingLoadInfos.Remove(name);
            }
        }
        finally
        {
            // Also covers an exception before the earlier removal. Until m_CurLoadInfoTask is null
            // again, StepAsyncQueue starts nothing.
            m_AsyncLoadingList.Remove(name);
            m_CurLoadInfoTask = null;
        }
    }

    private void CompleteWaiting(string abName)
    {
        // The list is detached before any callback runs, so a callback that makes new requests
        // cannot change the list being enumerated.
        if (!m_WaitingLoadInfos.Remove(abName, out List<CLoadInfo>? waiting))
        {
            return;
        }

        foreach (CLoadInfo loadInfo in waiting)
        {
            DoLoadInfoCompleted(loadInfo);
        }
    }
}
