/*
 * Drives the bundle registry of CResourceMgr through a ResourceWorld, whose small packed bundles
 * have known dependencies. Loading raises counts along the dependency chain and releasing lowers
 * them; a bundle at zero leaves the registry at once but waits in DelGameAssetNames until a task
 * closes it on a later frame. The tests therefore alternate manager calls with m_World.Frame() and
 * look at both the counts and IsUnloaded. ClosedInOrder turns per-frame snapshots into an order of
 * closing.
 */
using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Host.Resources;

namespace Zeka.Host.Tests.Resources;

/// <summary>Reference counts, release and the delayed, one-per-frame closing of bundles.</summary>
public sealed class CResourceMgrRegistryTests : IDisposable
{
    private readonly ResourceWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private CResourceMgr Mgr => m_World.Mgr;

    [Fact]
    public void LoadingAChainCountsDependenciesRecursivelyAndReleasingGivesEveryCountBack()
    {
        Assert.NotNull(Mgr.LoadGameObject("a", "panel"));
        // Only b's row prefab refers to c, yet c ends at 2 while b ends at 1: c is counted once
        // through b and once more for a, which reaches it through b.
        Assert.Equal("a=1 b=1 c=2", m_World.Counts());

        Mgr.UnloadAssetBundle("a");

        Assert.Equal(string.Empty, m_World.Counts());
        // The dependencies are queued ahead of the bundle that was released.
        Assert.Equal(["b", "c", "a"], Mgr.DelGameAssetNames);
        Assert.Empty(m_World.Log.Entries);
    }

    [Fact]
    public void TwoLoadsAndOneReleaseKeepTheBundleAndTheSecondReleaseClosesItAFrameAfterTheTaskStarts()
    {
        AssetBundle bundle = Mgr.LoadAssetBundle("snd")!;
        Mgr.LoadAssetBundle("snd");
        Mgr.UnloadAssetBundle("snd");
        Assert.Equal(1, Mgr.GetAssetBundleDontAddRef("snd")!.refCount);

        Mgr.UnloadAssetBundle("snd");
        // At zero the bundle is still open: the first frame merely starts the closing task, and
        // the second closes the bundle.
        Assert.False(bundle.IsUnloaded);
        m_World.Frame();
        Assert.True(Mgr.IsDeleting);
        Assert.False(bundle.IsUnloaded);
        m_World.Frame();
        Assert.True(bundle.IsUnloaded);
        Assert.Empty(Mgr.DelGameAssetNames);
    }

    [Fact]
    public void ThreeReleasesInOneFrameCloseOnThreeSuccessiveFrames()
    {
        AssetBundle[] bundles = new[] { "x", "y", "snd" }.Select(n => Mgr.LoadAssetBundle(n)!).ToArray();
        // Nothing asks for c by name; it was opened as a dependency of x and y, so it is looked up
        // among the world's open bundles.
        AssetBundle c = m_World.World.Bundles.Find("c")!;
        Mgr.UnloadAssetBundle("snd");
        Mgr.UnloadAssetBundle("x");
        Mgr.UnloadAssetBundle("y");

        var closedPerFrame = new List<string>();
        AssetBundle[] all = [.. bundles, c];
        // One frame starts the task, four close a bundle each, and the sixth shows that nothing
        // more changes.
        for (int frame = 0; frame < 6; frame++)
        {
            m_World.Frame();
            closedPerFrame.Add(string.Join(",", all.Where(b => b.IsUnloaded).Select(b => b.Name)));
        }

        // The release queue keeps the order of release: snd, x, then c (x and y both released it), y.
        Assert.Equal(["", "snd", "snd,x", "snd,x,c", "snd,x,c,y", "snd,x,c,y"], ClosedInOrder(closedPerFrame));
    }

    [Fact]
    public void ABundleAskedForAgainBeforeItsTurnIsReusedAndTheClosingTaskSkipsIt()
    {
        AssetBundle snd = Mgr.LoadAssetBundle("snd")!;
        AssetBundle x = Mgr.LoadAssetBundle("x")!;
        AssetBundle c = m_World.World.Bundles.Find("c")!;
        Mgr.UnloadAssetBundle("snd");
        Mgr.UnloadAssetBundle("x");
        m_World.Frame();

        // The upper-case name finds the queued bundle: the same object comes back with a count of
        // 1, not a second copy opened beside it.
        Assert.Same(snd, Mgr.LoadAssetBundle("SND"));
        Assert.Equal(1, Mgr.GetAssetBundleDontAddRef("snd")!.refCount);
        m_World.Frame();

        // snd was skipped at once, so c (x's dependency, next in the queue) closed in the first closing frame.
        Assert.False(snd.IsUnloaded);
        Assert.True(c.IsUnloaded);
        Assert.False(x.IsUnloaded);
        m_World.Frame();
        Assert.True(x.IsUnloaded);
        Assert.False(snd.IsUnloaded);
    }

    [Fact]
    public void ReleasingFindsTheLowerCaseNameAndAQueuedOrUnknownNameLogsNonExistent()
    {
        Mgr.LoadAssetBundle("snd");
        Mgr.UnloadAssetBundle("SND");
        // The entry is gone as soon as the count reaches zero, even though no frame has run to
        // close the bundle.
        Assert.Null(Mgr.GetAssetBundleDontAddRef("snd"));

        Mgr.UnloadAssetBundle("Snd");
        Mgr.UnloadAssetBundle("nothing");

        Assert.Equal(
            ["CResourceMgr Error : snd non - existent", "CResourceMgr Error : nothing non - existent"],
            m_World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void InitWithoutTheManifestSaysSoAndLoadsBundlesWithoutDependencies()
    {
        using var world = new ResourceWorld(init: false);
        File.Delete(ResourceWorld.Root + "StreamingAssets");
        world.Mgr.Init();

        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error
            && e.Message.StartsWith("CResourceMgr Error : the manifest bundle ", StringComparison.Ordinal)
            && e.Message.EndsWith("did not open; bundles load without their dependencies", StringComparison.Ordinal));
        Assert.NotNull(world.Mgr.LoadSprite("b", "star"));
        // With the manifest, c would be listed here too; the star sprite needs nothing from c, so
        // it loads without it.
        Assert.Equal("b=1", world.Counts());
    }

    /// <summary>
    /// Snapshots list names in array order, so "snd" may be followed by "x,snd". Names are kept in
    /// the order first seen, which gives "snd" and then "snd,x"; two bundles closing in one frame
    /// would make an entry grow by two names and fail the comparison.
    /// </summary>
    private static List<string> ClosedInOrder(List<string> closedPerFrame)
    {
        var order = new List<string>();
        var result = new List<string>();
        foreach (string frame in closedPerFrame)
        {
            foreach (string name in frame.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(n => !order.Contains(n)))
            {
                order.Add(name);
            }

            result.Add(string.Join(",", order));
        }

        return result;
    }
}
