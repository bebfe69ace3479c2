/*
 * Drives CResourceMgr's immediate and queued loads and judges them by three things: the callbacks
 * noted in m_Calls, the reference counts that Counts() prints as "name=count", and the log. An
 * immediate load finishes inside the call. A queued one for an unopened bundle first opens the
 * bundle's dependencies and needs frames, so tests run FramesUntil with Idle as the condition. The
 * bundles form a small graph: a needs b and c, while b, x and y each need c.
 */
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Resources;

namespace Zeka.Host.Tests.Resources;

/// <summary>Synchronous and queued background load requests, driven frame by frame over packed bundles.</summary>
public sealed class CResourceMgrLoadTests : IDisposable
{
    private readonly ResourceWorld m_World = new();
    private readonly List<string> m_Calls = new();

    public void Dispose() => m_World.Dispose();

    private CResourceMgr Mgr => m_World.Mgr;

    /// <summary>
    /// Both parts are needed: one covers an open that is running, the other requests that still
    /// wait their turn.
    /// </summary>
    private bool Idle => !Mgr.IsLoadingAsync && Mgr.AsyncQueueCount == 0;

    [Fact]
    public void AnAsynchronousRequestForAnOpenBundleCompletesBeforeItReturnsWithTheRequestsValues()
    {
        AssetBundle snd = Mgr.LoadAssetBundle("snd")!;
        object?[] other = ["ctx", 3];
        var got = new List<object?>();
        var request = ResourceWorld.Request("SND", resName: "beep", type: EResType.Sprite, other: other);
        request.loadCompleted = (res, ab, type, info) => got.AddRange([res, ab, type, info]);

        Mgr.LoadResObject(request, isAsync: true);

        Assert.Equal(["beep", snd, EResType.Sprite, other], got);
        Assert.Equal("snd", request.assetBundleName);
        // One reference from LoadAssetBundle above and one from the request, which completed
        // inside the call without any frame being run.
        Assert.Equal(2, Mgr.GetAssetBundleDontAddRef("snd")!.refCount);
    }

    [Fact]
    public void AsynchronousNamesAreLowerCasedAndSynchronousOnesKeptAsGiven()
    {
        Mgr.LoadResObject(ResourceWorld.Request("SND", m_Calls), isAsync: true);
        m_World.FramesUntil(() => Idle);
        Mgr.LoadResObject(ResourceWorld.Request("Snd", m_Calls), isAsync: false);

        Assert.Equal(["SND:snd", "Snd:none"], m_Calls);
        // The queued "SND" is registered as "snd". The immediate "Snd" becomes a separate key that
        // finds no bundle, yet still counts one reference.
        Assert.Equal("Snd=1 snd=1", m_World.Counts());
    }

    [Fact]
    public void DependenciesOpenInTheBackgroundFirstOneAtATimeDeepestFirst()
    {
        var order = new List<string>();
        Mgr.LoadResObject(ResourceWorld.Request("a", m_Calls), isAsync: true);
        // The entries are a itself and its dependencies b and c; c is queued once although both a
        // and b need it.
        Assert.Equal(3, Mgr.AsyncQueueCount);

        // The condition also records: it is evaluated as frames pass and notes the counts whenever
        // they differ from the last ones, which gives the order in which bundles became
        // registered.
        int frames = m_World.FramesUntil(() =>
        {
            string counts = m_World.Counts();
            if (order.LastOrDefault() != counts)
            {
                order.Add(counts);
            }

            return Idle && Mgr.GameAssets.ContainsKey("a");
        });

        // c is completed twice: once as b's dependency, once as a's own (held back while it was queued).
        Assert.Equal(["", "c=2", "b=1 c=2", "a=1 b=1 c=2"], order);
        Assert.Equal(["a:a"], m_Calls);
        Assert.True(frames >= 3);
        // Releasing a gives back everything below it: b, one reference on c held through b, and
        // one held by a directly.
        Mgr.UnloadAssetBundle("a");
        Assert.Equal(string.Empty, m_World.Counts());
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TwoRequestsForOneUnopenedBundleInOneFrameBothCompleteOnItsOneOpen()
    {
        // As the open point is settled: the second request is completed when the bundle opens, not ignored.
        Mgr.LoadResObject(ResourceWorld.Request("snd", m_Calls), isAsync: true);
        Mgr.LoadResObject(ResourceWorld.Request("snd", m_Calls), isAsync: true);
        // The second request joins the one already waiting for this name and adds no entry, but it
        // still gets its own callback and reference.
        Assert.Equal(1, Mgr.AsyncQueueCount);

        m_World.FramesUntil(() => Idle && m_Calls.Count == 2);

        Assert.Equal(["snd:snd", "snd:snd"], m_Calls);
        Assert.Equal("snd=2", m_World.Counts());
    }

    [Fact]
    public void TwoBundlesSharingADependencyLoadedTogetherLeaveItEnoughReferencesForBothReleases()
    {
        Mgr.LoadResObject(ResourceWorld.Request("x", m_Calls), isAsync: true);
        Mgr.LoadResObject(ResourceWorld.Request("y", m_Calls), isAsync: true);
        m_World.FramesUntil(() => Idle && m_Calls.Count == 2);
        Assert.Equal("c=2 x=1 y=1", m_World.Counts());
        AssetBundle c = m_World.World.Bundles.Find("c")!;

        Mgr.UnloadAssetBundle("x");
        // Gives a pending deletion two frames to happen. Releasing x took c from 2 to 1, so c must
        // stay open for y.
        m_World.Frame();
        m_World.Frame();
        Assert.False(c.IsUnloaded);
        Mgr.UnloadAssetBundle("y");

        Assert.Equal(string.Empty, m_World.Counts());
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ARequestQueuedWhileASynchronousLoadOpensItsBundleIsCompletedAtTheHeadOfTheQueue()
    {
        // As the open point is settled: completed (callback and reference), not dropped.
        Mgr.LoadResObject(ResourceWorld.Request("snd", m_Calls), isAsync: true);
        AssetBundle opened = Mgr.LoadAssetBundle("snd")!;
        // Just the immediate load's reference so far; the queued request takes its own when the
        // queue reaches it in the next frame.
        Assert.Equal("snd=1", m_World.Counts());

        m_World.Frame();

        Assert.Equal(["snd:snd"], m_Calls);
        Assert.Equal("snd=2", m_World.Counts());
        // The queued request was completed on the bundle that was already open, not on a second
        // copy of it.
        Assert.Same(opened, m_World.World.Bundles.Find("snd"));
        Assert.False(Mgr.IsLoadingAsync);
    }

    [Fact]
    public void AFailedBackgroundOpenLogsNonExistentAndALaterRequestTriesTheFileAgain()
    {
        File.Move(ResourceWorld.Root + "snd", ResourceWorld.Root + "snd.away");
        Mgr.LoadResObject(ResourceWorld.Request("snd", m_Calls), isAsync: true);
        Mgr.LoadResObject(ResourceWorld.Request("snd", m_Calls), isAsync: true);
        m_World.FramesUntil(() => Idle);

        // After a failed background open neither callback runs and no count is kept, unlike a
        // failed immediate load, which is registered without a bundle.
        Assert.Empty(m_Calls);
        Assert.Equal(string.Empty, m_World.Counts());
        Assert.Contains("CResourceMgr Error : snd non-existent", m_World.Log.Entries.Select(e => e.Message));
        Assert.Contains(m_World.Log.Entries, e => e.Message.Contains("snd could not be opened: no such file", StringComparison.Ordinal));

        File.Move(ResourceWorld.Root + "snd.away", ResourceWorld.Root + "snd");
        Mgr.LoadResObject(ResourceWorld.Request("snd", m_Calls), isAsync: true);
        // The failure must have cleared the name from the waiting list, or this request would not
        // be queued for a new open.
        Assert.Equal(1, Mgr.AsyncQueueCount);
        m_World.FramesUntil(() => Idle);

        Assert.Equal(["snd:snd"], m_Calls);
        Assert.Equal("snd=1", m_World.Counts());
    }

    [Fact]
    public void TypedLoadersReturnTheirObjectsAndAMissingNameStillTakesAReference()
    {
        Assert.Equal("star", Mgr.LoadSprite("B", "Star")!.Name);
        Assert.Equal("wav", Assert.IsType<EncodedAudioClip>(Mgr.LoadAudio("snd", "BEEP")).Format);
        Assert.Null(Mgr.LoadAudio("snd", "nothing"));
        Assert.Null(Mgr.LoadObject("snd", "nothing"));

        // All three calls on snd count, including the two that found no asset, so a caller has to
        // release after a null result too. Loading from b also took the reference on c.
        Assert.Equal("b=1 c=1 snd=3", m_World.Counts());
    }

    [Fact]
    public void ATemplateFromABundleInstantiatesWithTheSpriteOfItsDependency()
    {
        SceneTemplate template = Mgr.LoadGameObject("A", "Panel")!;
        SceneObject panel = template.Instantiate()!;

        Sprite star = panel.Find("Star")!.GetComponent<Image>()!.Sprite!;
        // Same object, not merely an equal one: the template's sprite is resolved to the asset
        // held by bundle b.
        Assert.Same(m_World.World.Bundles.Find("b")!.LoadAsset<Sprite>("star"), star);
        Assert.Equal(new Color32(255, 255, 0, 255), star.Texture!.GetPixel(0, 0));
        Assert.Empty(m_World.Log.Entries);
    }

    [Fact]
    public void BadBundlesGiveClearErrorsAndLoadsReturnNothing()
    {
        byte[] whole = File.ReadAllBytes(ResourceWorld.Root + "snd");
        // Keeps the first third of the bytes, so the file exists and opens but its zip structure
        // is cut short.
        File.WriteAllBytes(ResourceWorld.Root + "snd", whole[..(whole.Length / 3)]);

        Assert.Null(Mgr.LoadSprite("missing", "logo"));
        Assert.Null(Mgr.LoadAudio("snd", "beep"));
        var got = new List<AssetBundle?>();
        var request = ResourceWorld.Request("missing");
        request.loadCompleted = (_, ab, _, _) => got.Add(ab);
        Mgr.LoadResObject(request, isAsync: false);

        // Registered without a bundle, as a failed synchronous open is; the callback gets none.
        Assert.Equal([null], got);
        // Failed immediate loads count as well: two for "missing", from LoadSprite and the
        // request, and one for "snd" from LoadAudio.
        Assert.Equal("missing=2 snd=1", m_World.Counts());
        Assert.Contains(m_World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("missing could not be opened: no such file", StringComparison.Ordinal));
        Assert.Contains(m_World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("snd could not be opened: not a readable bundle (damaged or truncated zip)", StringComparison.Ordinal));
        // One release for each of the two references; the loop after them lets the deletion work
        // finish, which must cope with an entry that has no bundle.
        Mgr.UnloadAssetBundle("missing");
        Mgr.UnloadAssetBundle("missing");
        m_World.FramesUntil(() => !Mgr.IsDeleting && !Mgr.DelGameAssetNames.Any());
    }

    [Fact]
    public void ASynchronousLoadWhileTheBackgroundOpenRunsIsTheOneRegisteredAndTheRequestCompletesOnIt()
    {
        // Created on the test's thread, so that thread's id marks the decodes that must not be
        // held.
        var decoder = new WorkerGate(Environment.CurrentManagedThreadId);
        m_World.World.Bundles.ImageDecoder = decoder;
        Mgr.LoadResObject(ResourceWorld.Request("b", m_Calls), isAsync: true);
        // b's dependency c has to be open before the gate is armed; then the held decode belongs
        // to b.
        m_World.FramesUntil(() => Mgr.GameAssets.ContainsKey("c"));
        decoder.Armed = true;
        m_World.FramesUntil(() => Mgr.IsLoadingAsync);
        Assert.Null(m_World.World.Bundles.Find("b"));

        // Decodes on the main thread and so passes the gate while the background open of the same
        // bundle is still held. The worker is released only afterwards, which makes its result the
        // late one.
        AssetBundle opened = Mgr.LoadAssetBundle("b")!;
        decoder.Open.Set();
        m_World.FramesUntil(() => Idle);

        Assert.Equal(["b:b"], m_Calls);
        Assert.Same(opened, Mgr.GetAssetBundleDontAddRef("b")!.assetBundle);
        // b is counted once for the immediate load and once for the request, and c once along with
        // each of them.
        Assert.Equal("b=2 c=2", m_World.Counts());
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>Once armed, holds decodes on worker threads until opened; decodes on the main thread at once.</summary>
    private sealed class WorkerGate(int mainThread) : IImageDecoder
    {
        private readonly StbImageDecoder m_Inner = new();

        public ManualResetEventSlim Open { get; } = new();

        /// <summary>
        /// Volatile because the test's thread sets it while worker threads read it.
        /// </summary>
        public volatile bool Armed;

        public Texture2D Decode(byte[] data)
        {
            if (Armed && Environment.CurrentManagedThreadId != mainThread)
            {
                // The limit keeps a worker from hanging if the test fails before it opens the
                // gate; after ten seconds the decode goes on anyway.
                Open.Wait(TimeSpan.FromSeconds(10));
            }

            return m_Inner.Decode(data);
        }
    }
}
