/*
 * Tests the inspector model without any window: each scene test builds a small world, changes it
 * through the engine's own calls, refreshes the model and compares the lines, details or version
 * numbers it gives. BuildScene makes its new world the current one, so a test must use the world,
 * model and objects returned by its own call. Versions matter as much as text here, because they
 * have to stay equal while nothing changes and differ once something does. The last test needs no
 * world and feeds FrameStats directly.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;
using Zeka.Host.Pool;
using Zeka.Player.Inspector;

namespace Zeka.Player.Tests.Inspector;

public sealed class InspectorModelTests
{
    /// <summary>Canvas (Title, Panel off with Deep), Camera: the tree the tests read.</summary>
    private static (World World, InspectorModel Model, SceneObject Title, SceneObject Panel) BuildScene()
    {
        var world = new World(new LogSinkSet());
        World.Current = world;
        var canvasRect = new RectTransform();
        var canvas = new SceneObject("Canvas", world, canvasRect);
        canvas.AddComponent<Canvas>();
        SceneObject title = Child(world, "Title", canvasRect);
        title.AddComponent<Text>();
        var titleRect = (RectTransform)title.Transform;
        // With both anchors on the same point, the size delta is the rectangle's whole size, which
        // is why the details can be expected to read 120 x 30.
        titleRect.AnchorMin = titleRect.AnchorMax = titleRect.Pivot = Vector2.Zero;
        titleRect.SizeDelta = new Vector2(120f, 30f);
        titleRect.AnchoredPosition = new Vector2(10f, 20f);
        SceneObject panel = Child(world, "Panel", canvasRect);
        panel.AddComponent<Image>();
        Child(world, "Deep", (RectTransform)panel.Transform);
        // Only Panel itself is switched off. Deep keeps its own active flag but is inactive
        // through its parent, so its row is dimmed without the "(off)" mark.
        panel.SetActive(false);
        new SceneObject("Camera", world, null).AddComponent<Camera>();
        var log = new LogTail();
        // The model reads the log through this tail, so the tail must be among the world's sinks
        // before a test logs anything.
        world.LogSinks.Add(log);
        return (world, new InspectorModel(world, log, new FrameStats()), title, panel);
    }

    [Fact]
    public void TheScenePageListsTheTreeWithActiveStateAndComponentsAndFollowsCollapse()
    {
        (_, InspectorModel model, _, SceneObject panel) = BuildScene();
        model.Refresh();
        // A row is indented two spaces per level, then has two characters for the fold mark, blank
        // on an object without children: Deep, at level 2, gets 4 + 2 = 6 spaces. The flag beside
        // each text is the brightness of its colour, bright for objects active in the tree.
        Assert.Equal(
            new[]
            {
                ("- Canvas  [Canvas]", true),
                ("    Title  [Text]", true),
                ("  - Panel (off)  [Image]", false),
                ("      Deep", false),
                ("  Camera  [Camera]", true),
            },
            model.Lines(InspectorTab.Scene).Select(l => (l.Text, l.Color.R > 0.7f)));

        // Collapsing shows in the lines at once, with no Refresh between. Deep's row goes and
        // Camera moves up, while row 2 must still lead to the Panel object.
        model.SetCollapsed(panel, true);
        Assert.Equal(
            new[] { "- Canvas  [Canvas]", "    Title  [Text]", "  + Panel (off)  [Image]", "  Camera  [Camera]" },
            model.Lines(InspectorTab.Scene).Select(l => l.Text));
        Assert.Same(panel, model.Lines(InspectorTab.Scene)[2].Object);
    }

    [Fact]
    public void TheSelectedObjectsDetailsShowItsPathTransformRectangleAndComponentsAndFollowChanges()
    {
        (_, InspectorModel model, SceneObject title, _) = BuildScene();
        model.Refresh();
        Assert.Equal("Click a row to select an object.", Assert.Single(model.Details));

        // Rows count from 0: Canvas 0, Title 1, Panel 2. One step down from Title therefore lands
        // on row 2, and one step up returns to it.
        model.Select(title);
        model.MoveSelection(1);
        Assert.Equal(2, model.SelectedRow);
        model.MoveSelection(-1);
        Assert.Same(title, model.Selected);
        string details = string.Join('\n', model.Details);
        Assert.Contains("Canvas/Title", details, StringComparison.Ordinal);
        Assert.Contains("rect 120 x 30  anchored (10, 20)", details, StringComparison.Ordinal);
        Assert.Contains("components: Text", details, StringComparison.Ordinal);

        // The version is the sign that the details text changed: a refresh of the same state must
        // keep it, and moving the title from x 10 to x 40 must change it.
        long version = model.DetailsVersion;
        model.Refresh();
        Assert.Equal(version, model.DetailsVersion);
        ((RectTransform)title.Transform).AnchoredPosition = new Vector2(40f, 20f);
        model.Refresh();
        Assert.NotEqual(version, model.DetailsVersion);
        Assert.Contains("anchored (40, 20)", string.Join('\n', model.Details), StringComparison.Ordinal);

        // The selection must not outlive its object: the first refresh after the destroy clears
        // it, without a world step.
        SceneObject.Destroy(title);
        model.Refresh();
        Assert.Null(model.Selected);
    }

    [Fact]
    public void TheOtherPagesShowTweensPoolsLogAndSoundsOfTheWorld()
    {
        (World world, InspectorModel model, SceneObject title, _) = BuildScene();
        // After 30 steps of 1/60 s the two-second tween stands at 0.5 s of its first loop, hence
        // "0.5/2.0 s" and "loop 1/3".
        Tweens.To(0f, 1f, 2f, _ => { }, title).SetLoops(3);
        SceneObject template = new("Bullet", world, null);
        // Of the two numbers, 4 is the pool's limit and 2 the objects it makes in advance, as the
        // "cached 2  max 4" line shows.
        CKelvaneObjectPoolMgr.Instance.CreateKelvaneObjectPool(template, "bullets", 4, 2);
        EngineLog.Warning("low on bullets");
        // A message of several lines must take one row: the page keeps the first line and puts "
        // ..." for the rest.
        EngineLog.Error("out of bullets\n  at the gun");
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
        }

        model.Refresh();
        IReadOnlyList<InspectorLine> animations = model.Lines(InspectorTab.Tweens);
        Assert.Equal(["tween ValueTween on Title  0.5/2.0 s  OutQuad  loop 1/3", "no actions"], animations.Select(l => l.Text));
        Assert.Equal(["bullets  cached 2  max 4"], model.Lines(InspectorTab.Pools).Select(l => l.Text));
        Assert.Equal(["WARN  low on bullets", "ERROR out of bullets ..."], model.Lines(InspectorTab.Log).Select(l => l.Text).TakeLast(2));
        Assert.Equal(["no sounds playing"], model.Lines(InspectorTab.Sounds).Select(l => l.Text));
        Assert.Equal(["no resource manager"], model.Lines(InspectorTab.Bundles).Select(l => l.Text));
    }

    [Fact]
    public void ARefreshOfAnUnchangedWorldAllocatesNothingAndKeepsEveryPageVersion()
    {
        (World world, InspectorModel model, SceneObject title, _) = BuildScene();
        // This refresh and one read of each page come before the measuring, so that the cost of
        // building the lines for the first time is not counted.
        model.Refresh();
        InspectorTab[] tabs = Enum.GetValues<InspectorTab>();
        foreach (InspectorTab tab in tabs)
        {
            _ = model.Lines(tab);
        }

        // Enum values come sorted, and the later comparison with versions[0] relies on Scene being
        // the lowest of them.
        long[] versions = tabs.Select(model.Version).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            model.Refresh();
        }

        // Taken before the assertions, whose own allocations would otherwise be counted. The
        // counter covers this thread only, so tests on other threads do not disturb it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(versions, tabs.Select(model.Version));

        // A rename is enough to make the page stale; it shows that the equal versions above did
        // not come from a model that had stopped looking.
        title.Name = "Heading";
        model.Refresh();
        Assert.NotEqual(versions[0], model.Version(InspectorTab.Scene));
        Assert.Equal("    Heading  [Text]", model.Lines(InspectorTab.Scene)[1].Text);
        _ = world;
    }

    [Fact]
    public void FrameStatsKeepTheLastSamplesOldestFirst()
    {
        // Room for three samples and four recorded: 0.01 s is pushed out, index 0 becomes 0.02 s,
        // and the newest sample gives LastBytes.
        var stats = new FrameStats(3);
        foreach ((float s, long b) in new[] { (0.01f, 10L), (0.02f, 20L), (0.03f, 30L), (0.04f, 40L) })
        {
            stats.Record(s, b);
        }

        Assert.Equal(3, stats.Count);
        Assert.Equal([0.02f, 0.03f, 0.04f], Enumerable.Range(0, 3).Select(stats.Seconds));
        Assert.Equal(40, stats.LastBytes);
        Assert.Equal(0.04f, stats.MaxSeconds());
        // 1/60 s is 16.67 ms, shown as 16.7, and 1536 bytes / 1024 = 1.5 KB.
        Assert.Equal("16.7 ms  1.5 KB/frame", InspectorModel.FrameText(1f / 60f, 1536));
    }

    /// <summary>
    /// The rect is handed to the object as its transform, so parenting the rect is what puts the
    /// object into the tree.
    /// </summary>
    private static SceneObject Child(World world, string name, RectTransform parent)
    {
        var rect = new RectTransform();
        var obj = new SceneObject(name, world, rect);
        rect.SetParent(parent, false);
        return obj;
    }
}
