/*
 * Checks which rows a CUIList binds to its pooled objects, where it places them and which listener
 * calls follow. Except for the bare box without children, the tests drive a ListFixture with a
 * view of 450, items of 100 and spacing of 20, so the pitch is 120. Item i covers 120i to 120i +
 * 100 from the content's leading edge, and that edge meets the view's at 225, half the view (-225
 * when horizontal). A test calls Init, moves the content, then compares the recorded "show" and
 * "hide" calls with the list's state.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Host.UI;
using static Zeka.Host.UI.CUIList.EDirection;

namespace Zeka.Host.Tests.UI;

public sealed class CUIListLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the world, its log and its
    /// objects are not shared between cases.
    /// </summary>
    private readonly UiWorld m_Ui = new();

    public void Dispose() => m_Ui.Dispose();

    [Theory]
    [InlineData(Horizontal, 6)] // ceil(450 / 100) + 1: the spacing is not in the quotient
    [InlineData(Vertical, 5)] // ceil(450 / 120) + 1
    public void ThePoolHoldsTheViewsWorthPlusOne(CUIList.EDirection direction, int pool)
    {
        var list = new ListFixture(m_Ui, direction, 450, 100, 20);
        list.Init(100);
        Assert.Equal(pool, list.List.PoolSize);
        Assert.Equal(pool, list.List.ObjectCount);
        // The pool is larger than the number of bound rows: four rows touch the view at the start,
        // and the remaining objects stay spare.
        Assert.Equal(list.Calls.Count(c => c.StartsWith("show", StringComparison.Ordinal)), list.List.activeList.Count);
    }

    [Fact]
    public void NoRowsShowNothingButStillMakeThePool()
    {
        var list = new ListFixture(m_Ui, Vertical, 450, 100, 20);
        list.Init(0);
        Assert.Equal(0f, list.ContentRect.Rect.Height);
        Assert.Empty(list.Calls);
        Assert.Empty(list.Visible);
        // The pool size follows from the view and the item size alone, so a row count of zero
        // still gives ceil(450 / 120) + 1 = 5 objects.
        Assert.Equal(5, list.List.ObjectCount);
        SceneObject content = list.ContentRect.SceneObject;
        Assert.All(content.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void FewerRowsThanFitShowOnlyThoseRows()
    {
        var list = new ListFixture(m_Ui, Vertical, 450, 100, 20);
        list.Init(2.9f); // truncated to 2
        Assert.Equal(new[] { "show 0", "show 1" }, list.Calls);
        // The content is 2 × 120 high: the gap after the last row is counted too.
        Assert.Equal(240f, list.ContentRect.Rect.Height);
    }

    [Fact]
    public void ScrollingOnePitchHidesTheFirstRowAndShowsTheNextBelowTheView()
    {
        var list = new ListFixture(m_Ui, Vertical, 450, 100, 20);
        list.Init(100);
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.Visible);
        CUIList.Item first = list.List.activeList[0];
        Assert.Equal(("item0", -50f, true), (first.go.Name, first.y, first.go.ActiveSelf));
        list.Calls.Clear();

        // Row 0 now ends at 345 - 100 = 245, above the view's top at 225, so it is hidden. The
        // call order matters here: the hide is reported before the show.
        list.MoveTo(225 + 120);
        Assert.Equal(new[] { "hide 0", "show 4" }, list.Calls);
        CUIList.Item next = list.List.activeList[4];
        Assert.Equal(("item4", -530f), (next.go.Name, next.y));

        // Its top lies inside the view, its bottom below it: 345 - 480 = -135 and 345 - 580 = -235, the view ending at -225.
        Assert.Equal(-135f, list.ContentRect.LocalPosition.Y + next.y + 50f);

        // The spare pool object took the new row; the hidden one waits for the next: no object was made.
        Assert.False(first.go.ActiveSelf);
        Assert.Equal(5, list.List.ObjectCount);
    }

    [Fact]
    public void HorizontalItemsRunRightwardsFromTheLeadingEdge()
    {
        var list = new ListFixture(m_Ui, Horizontal, 450, 100, 20);
        list.Init(100);
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.Visible);
        Assert.Equal(new[] { 50f, 170f, 290f, 410f }, list.Visible.Select(i => list.List.activeList[i].x));
        // 100 columns × 120, again with the gap after the last one.
        Assert.Equal(12000f, list.ContentRect.Rect.Width);

        list.Calls.Clear();
        // A horizontal list advances as its content moves left, so the axis falls where a vertical
        // one rises.
        list.MoveTo(-225 - 120);
        Assert.Equal(new[] { "hide 0", "show 4" }, list.Calls);
    }

    [Fact]
    public void ASecondInitKeepsThePositionRebindsSilentlyAndHooksTheScrollViewOnce()
    {
        var list = new ListFixture(m_Ui, Vertical, 450, 100, 20);
        list.Init(100);
        list.MoveTo(225 + 240);
        list.Calls.Clear();

        // At 465 the view starts 240 into the content, so rows 2 to 5 are in it. The new Init
        // reports them as shown without reporting the old bindings as hidden.
        list.Init(50);
        Assert.Equal(465f, list.Axis);
        Assert.Equal(new[] { "show 2", "show 3", "show 4", "show 5" }, list.Calls);
        Assert.Equal(6000f, list.ContentRect.Rect.Height);
        Assert.Equal(1, list.Scroll.OnValueChanged.RuntimeListenerCount);
        Assert.Equal(5, list.List.ObjectCount);

        list.Calls.Clear();
        list.MoveTo(225 + 360);
        Assert.Equal(new[] { "hide 2", "show 6" }, list.Calls);
    }

    [Fact]
    public void RefreshingItemsCallsShowAgainOnlyForVisibleOnes()
    {
        var list = new ListFixture(m_Ui, Vertical, 450, 100, 20);
        list.Init(100);
        list.Calls.Clear();
        // Row 7 is outside the view and has no bound object, so there is nothing to show again.
        list.List.RefreshItemByItem(7);
        Assert.Empty(list.Calls);
        list.List.RefreshItemByItem(2);
        Assert.Equal(new[] { "show 2" }, list.Calls);
        list.Calls.Clear();
        list.List.RefreshAllItem();
        // Cutting the five characters of "show " leaves the row number; sorting keeps the test
        // independent of the order in which the rows are refreshed.
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.Calls.Select(c => int.Parse(c[5..], System.Globalization.CultureInfo.InvariantCulture)).Order());
    }

    [Fact]
    public void ResizingKeepsThePivotInPlace()
    {
        var list = new ListFixture(m_Ui, Vertical, 450, 100, 20);
        Vector3 before = list.ContentRect.LocalPosition;
        list.List.SetRectTransformSize(list.ContentRect, new Vector2(300, 900));
        Assert.Equal(new Vector2(300, 900), list.ContentRect.Rect.Size);
        Assert.Equal(before, list.ContentRect.LocalPosition);
    }

    [Fact]
    public void AListWithoutItsPartsSaysSoAndDoesNothing()
    {
        Zeka.Engine.UI.RectTransform bare = m_Ui.Box("Bare", 0, 0, 100, 100);
        CUIList list = bare.SceneObject.AddComponent<CUIList>();
        // The cast gives the null a listener's type, which settles the overload.
        list.Init(10, (Zeka.Host.Script.Contracts.IUIListListening?)null);
        Assert.True(m_Ui.Log.Contains(Zeka.Engine.Platform.LogLevel.Error, "CUIList Error : Bare needs the children scv_view"));
        // After the failed Init a roll and a frame must still pass without an exception.
        list.RollToIndex(3, 0.1f, null);
        m_Ui.Step();
        Assert.Empty(list.activeList);
    }

    [Fact]
    public void ScrollingWithinTheBoundRowsAllocatesNothing()
    {
        m_Ui.World.RenderBackend = null; // the recording backend keeps a command per draw
        var list = new ListFixture(m_Ui, Vertical, 450, 100, 20);
        list.Init(100_000);
        float y = list.Axis;
        // Warm-up from 225 to 270. Row 4 starts 480 down and enters once the axis passes 255, so
        // its binding is paid for before the measurement.
        for (int i = 0; i < 30; i++)
        {
            list.MoveTo(y += 1.5f); // row 4 comes into view (and is named) here
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // This runs from 270 to 300 only. Row 0 would leave at 325 and row 5 enter at 375, so no
        // row changes while allocations are counted.
        for (int i = 0; i < 60; i++)
        {
            list.MoveTo(y += 0.5f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, list.Visible);
    }
}

