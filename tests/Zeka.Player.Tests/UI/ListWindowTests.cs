/*
 * Scrolls a CUIList in the real window by wheel, drag and code, and checks which rows it keeps
 * bound and where its content comes to rest. One test covers a long plain list, the other a
 * looping list that snaps to rows. Both build the list through UiScreen, pass the test class to
 * Init as the listener, and step frames until the content, velocity or bound rows reach the
 * expected state.
 */
using System.Numerics;
using Zeka.Engine.UI;
using Zeka.Host.Script.Contracts;
using Zeka.Host.UI;
using Zeka.Player.Options;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class ListWindowTests : IUIListListening
{
    private readonly DisplayFixture m_Display;
    private int m_Shows;

    public ListWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    public void onItemShow(object item) => m_Shows++;

    public void onItemHide(object item)
    {
    }

    public void onItemRefresh(object item)
    {
    }

    [WindowFact]
    public void AHundredThousandRowsScrollByWheelAndByFlingAndRollToARow()
    {
        using var temp = new TempFolder();
        using PlayerSession session = PlayerSession.Start(new PlayerOptions { DataDir = temp["d"], FirstScene = PlayerSession.PlaceholderScenePath });
        var screen = new UiScreen(session, m_Display.Display);
        CUIList list = screen.List(vertical: true, view: 360, item: 50, spacing: 10);
        list.Init(100_000, this);
        screen.Steps(2);
        // A row takes 50 + 10 = 60 units, so the 360 unit view holds exactly six, 0 to 5.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, list.activeList.Keys.Order());
        int objects = list.ObjectCount;
        RectTransform content = list.ContentRect!;
        Vector2 viewCentre = UiScreen.Centre((RectTransform)list.ScrollView!.Transform);

        // The wheel towards the user shows what is below: the content rises and row 0 leaves.
        screen.PointerTo(viewCentre);
        float before = content.AnchoredPosition.Y;
        XInput.WheelDown(m_Display.Display, 3);
        // A rise of 120 units is two rows, enough to carry row 0 (0 to 50 from the top) out of the
        // view.
        Assert.True(screen.StepUntil(() => content.AnchoredPosition.Y >= before + 120f, 60), $"the wheel moved the content to {content.AnchoredPosition.Y} from {before}");
        screen.Steps(10);
        Assert.DoesNotContain(0, list.activeList.Keys);

        // A fling upwards keeps going after the release, then slows to a stop.
        screen.Drag(viewCentre - new Vector2(0, 120), viewCentre + new Vector2(0, 120), 6);
        // Read after Drag has seen the release, so any further rise comes from inertia and not
        // from the pointer.
        float atRelease = content.AnchoredPosition.Y;
        Assert.True(list.ScrollView.Velocity.Y > 100f, $"velocity at release {list.ScrollView.Velocity.Y}");
        screen.Steps(20);
        Assert.True(content.AnchoredPosition.Y > atRelease + 20f, "no inertia after the release");
        Assert.True(screen.StepUntil(() => list.ScrollView.Velocity == Vector2.Zero, 600), "the fling never stopped");

        // Roll to row 5000: it is bound and lies inside the view on screen.
        bool rolled = false;
        list.RollToIndex(5000, 0.3f, () => rolled = true);
        Assert.True(screen.StepUntil(() => rolled, 120), "the roll did not complete");
        screen.Steps(2);
        Assert.Contains(5000, list.activeList.Keys);
        (float rowBottom, float rowTop) = UiScreen.VerticalSpan((RectTransform)list.activeList[5000].go.Transform);
        (float viewBottom, float viewTop) = UiScreen.VerticalSpan((RectTransform)list.ScrollView.Transform);
        // Canvas y runs up: the row's top edge must be above the view's bottom and no higher than
        // its top.
        Assert.InRange(rowTop, viewBottom + 1f, viewTop);
        Assert.True(list.activeList[5000].go.ActiveInHierarchy);
        Assert.Equal("item5000", list.activeList[5000].go.Name);

        // Scrolling 100,000 rows made no more objects than the view holds, plus one.
        Assert.Equal(objects, list.ObjectCount);
        Assert.InRange(objects, 6, 8);
    }

    [WindowFact]
    public void ALoopOfAThousandRowsWrapsRoundAndSnapsOntoARowAfterALongFling()
    {
        using var temp = new TempFolder();
        using PlayerSession session = PlayerSession.Start(new PlayerOptions { DataDir = temp["d"], FirstScene = PlayerSession.PlaceholderScenePath });
        var screen = new UiScreen(session, m_Display.Display);
        CUIList list = screen.List(vertical: true, view: 360, item: 50, spacing: 10, l =>
        {
            // Both flags are set in the configure callback, which runs before List steps its frame
            // and before Init.
            l.isLoop = true;
            l.isAdsorb = true;
        });
        list.Init(1000, this);
        screen.Steps(2);
        RectTransform content = list.ContentRect!;
        const float pitch = 60f;
        const float half = 180f;
        // The loop starts one whole copy of 1000 rows down, leaving rows to scroll to in both
        // directions. The extra 180 is half the view, the offset at which the content's top meets
        // the view's top.
        Assert.Equal(half + (1000 * pitch), content.LocalPosition.Y);

        // Start a little before the end of the middle copy, then fling hard across it, several times.
        content.LocalPosition = new Vector3(0, half + (2000 * pitch) - 20 - 400, 0);
        // The content now stands at 119,760, which is 420 units short of the middle copy's end at
        // 120,180. One drag covers 300, so crossing needs inertia or another fling.
        screen.Steps(2);
        Vector2 viewCentre = UiScreen.Centre((RectTransform)list.ScrollView!.Transform);
        bool wrapped = false;
        for (int fling = 0; fling < 3 && !wrapped; fling++)
        {
            screen.Drag(viewCentre - new Vector2(0, 150), viewCentre + new Vector2(0, 150), 4);
            // Upward flings only raise the content, so a position below 90,180, the middle of the
            // copy, can come only from the jump back.
            wrapped = screen.StepUntil(() => content.LocalPosition.Y < half + (1500 * pitch), 30);
        }

        Assert.True(wrapped, $"no wrap: content at {content.LocalPosition.Y}");
        // The jump back must not be taken for movement, which would show as a huge speed.
        Assert.InRange(MathF.Abs(list.ScrollView.Velocity.Y), 0f, 1000f);

        // The row shown at the top is one of the first rows again; then the snap lands on a row edge.
        Assert.True(screen.StepUntil(() => list.ScrollView.Velocity == Vector2.Zero && !list.IsSnapping && !list.IsRolling, 60 * 30), "the list did not come to rest");
        // Distance scrolled from the content's top. A snapped list leaves a whole number of rows:
        // 60,120 / 60 = 1002, remainder 0.
        float scan = content.LocalPosition.Y - half;
        Assert.Equal(0f, scan - (MathF.Round(scan / pitch) * pitch), 2);
        // Keys run on across the copies, so key 1003 and index 3 mean the same row; only the
        // remainders are compared.
        Assert.All(list.activeList, e => Assert.Equal(e.Key % 1000, e.Value.index % 1000));
        int top = list.activeList.Keys.Min() % 1000;
        Assert.InRange(top, 0, 60);
        Assert.InRange(content.LocalPosition.Y, half + (1000 * pitch) - 400, half + (2000 * pitch));
    }
}
