/*
 * Checks how a CUIList moves over time: wrapping in loop mode, snapping to the pitch, scaling near
 * the centre and rolling to an index. A test places the content or sets the scroll velocity, lets
 * UiWorld step frames of 1/60 s, then reads the axis, the speed and the bound rows. The pitch is
 * 120 throughout, and an axis of 225 puts the first item on the leading edge of a 450 view. A loop
 * over 10 rows lays out three copies of 1200 each, so indices 10 to 19 are the middle copy.
 */
using System.Numerics;
using Zeka.Host.UI;
using static Zeka.Host.UI.CUIList.EDirection;

namespace Zeka.Host.Tests.UI;

public sealed class CUIListMotionTests : IDisposable
{
    private readonly UiWorld m_Ui = new();

    public void Dispose() => m_Ui.Dispose();

    /// <summary>
    /// Builds a looping list of 10 rows. The flags go in through the fixture's callback, ahead of
    /// Init, because Init lays out the copies and picks the starting position from them.
    /// </summary>
    private ListFixture Loop(CUIList.EDirection direction, bool adsorb = false)
    {
        var list = new ListFixture(m_Ui, direction, 450, 100, 20, l =>
        {
            l.isLoop = true;
            l.isAdsorb = adsorb;
        });
        list.Init(10);
        return list;
    }

    [Fact]
    public void AVerticalLoopStartsOnTheMiddleCopyAndJumpsBackByACopyWithTheSpeedClamped()
    {
        ListFixture list = Loop(Vertical);
        Assert.Equal(3600f, list.ContentRect.Rect.Height);
        Assert.Equal(225f + 1200f, list.Axis);
        Assert.Equal(new[] { 10, 11, 12, 13 }, list.Visible);

        // Past the end of the middle copy (less its last gap), flung hard.
        list.ContentRect.LocalPosition = new Vector3(0, 225 + 2390, 0);
        list.Scroll.Velocity = new Vector2(0, 3000);
        m_Ui.Step();
        // The landing point is the start of the middle copy itself, 1425, and not 2615 - 1200 =
        // 1415.
        Assert.Equal(225f + 1200f, list.Axis);
        Assert.Equal(1000f, list.Scroll.Velocity.Y);
        Assert.Equal(new[] { 10, 11, 12, 13 }, list.Visible);
        // Taken modulo 10, the bound indices name the same rows in whichever copy they lie.
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.Visible.Select(i => list.List.activeList[i].index % 10));

        // Above the start of the middle copy, flung the other way: forward by a copy.
        list.ContentRect.LocalPosition = new Vector3(0, 225 + 700, 0);
        list.Scroll.Velocity = new Vector2(0, -3000);
        m_Ui.Step();
        // 2175 puts the view from 1950 to 2400 in the content, so its bottom meets the end of the
        // middle copy; this mirrors the landing point of the backward jump.
        Assert.Equal(3600f - 1425f, list.Axis);
        Assert.Equal(-1000f, list.Scroll.Velocity.Y);
        // Jumps must reuse the pool: its 5 objects may grow by one at most.
        Assert.True(list.List.ObjectCount <= 6);
    }

    [Fact]
    public void AViewAcrossTheSeamOfTwoCopiesKeepsItsItemsBound()
    {
        ListFixture list = Loop(Vertical);
        // The view covers 1170 to 1620. Row 9 ends at 1180 and row 13 starts at 1560, so both are
        // just inside.
        list.MoveTo(1425 - 30); // rows 9, 0, 1, 2, 3 of the first and middle copies
        Assert.Equal(new[] { 9, 10, 11, 12, 13 }, list.Visible);
        list.Calls.Clear();

        list.MoveTo(1425 - 35);
        list.MoveTo(1425 - 40);
        Assert.Empty(list.Calls);
        // The view now covers 1081 to 1531, which drops row 13 but still touches row 9, so nothing
        // new is shown.
        list.MoveTo(1425 - 120 + 1); // row 3 leaves at the bottom
        Assert.Equal(new[] { "hide 13" }, list.Calls);
    }

    [Fact]
    public void AHorizontalLoopWrapsThroughTheNormalisedPosition()
    {
        ListFixture list = Loop(Horizontal);
        Assert.Equal(-(225f + 1200f), list.Axis);
        // Past the end of the middle copy by the view's trailing edge (2n × 120 - 20 + 225).
        list.ContentRect.LocalPosition = new Vector3(-2700, 0, 0);
        list.Scroll.Velocity = new Vector2(-3000, 0);
        m_Ui.Step();

        // The jump goes through the normalised position and lands near, not on, one copy back.
        Assert.Equal(-1000f, list.Scroll.Velocity.X);
        // -2750 is -2700 less the 50 units that a speed of 3000 covers in one frame. One copy back
        // is 1200, and the range allows 50 either side of it.
        Assert.InRange(list.Axis, -2750f + 1150f, -2750f + 1250f);
        Assert.Contains(list.Visible, i => i is >= 10 and < 20);
    }

    /// <summary>
    /// 130 lies between the pitches at 120 and 240. The sign of the velocity picks the target, not
    /// the distance: 400 goes on to 240 although 120 is nearer.
    /// </summary>
    [Theory]
    [InlineData(400f, 240f)]
    [InlineData(-400f, 120f)]
    public void ASnapListSnapsToThePitchInTheDirectionOfTravel(float velocity, float target)
    {
        var list = new ListFixture(m_Ui, Vertical, 200, 100, 20, l => l.isAdsorb = true);
        list.Init(20);
        Assert.Equal(Zeka.Engine.UI.ScrollMovementType.Clamped, list.Scroll.MovementType);
        list.ContentRect.LocalPosition = new Vector3(0, 130, 0);
        // 400 is below the speed of 500 at which snapping may start, so two frames are enough to
        // see it begin.
        list.Scroll.Velocity = new Vector2(0, velocity);
        m_Ui.Step(2);
        Assert.True(list.List.IsSnapping);
        Assert.Equal(target, list.List.SnapTarget.Y);
        Assert.True(m_Ui.Log.Contains(Zeka.Engine.Platform.LogLevel.Info, "List"));

        m_Ui.Step(60 * 4);
        Assert.Equal(target, list.Axis, 3);
        Assert.False(list.List.IsRolling);
    }

    [Fact]
    public void AVerticalLoopSnapsARowEdgeOntoTheViewsTop()
    {
        ListFixture list = Loop(Vertical, adsorb: true);
        list.ContentRect.LocalPosition = new Vector3(0, 1425 + 130, 0);
        list.Scroll.Velocity = new Vector2(0, 400);
        m_Ui.Step(2);
        // The view's top is 1330 into the content, between row 11 at 1320 and row 12 at 1440, and
        // the travel is towards row 12. Half the view is added here, unlike in the list without a
        // loop, whose targets are plain multiples of 120.
        Assert.Equal(225f + (12 * 120), list.List.SnapTarget.Y);
        m_Ui.Step(60 * 20);
        // The remainder is checked instead of the position, so the test holds in whichever copy
        // the list comes to rest.
        Assert.Equal(0f, (list.Axis - 225f) % 120f, 2);
    }

    [Fact]
    public void AFlingSnapsOnlyAfterReleaseOnceSlowerThanTheRollSpeed()
    {
        var list = new ListFixture(m_Ui, Vertical, 450, 100, 20, l => l.isAdsorb = true);
        list.Init(200);
        m_Ui.Mouse(500, 400, true);
        for (int i = 1; i <= 10; i++)
        {
            m_Ui.Mouse(500, 400 + (i * 40), true); // 2400 units a second
            Assert.False(list.List.IsSnapping);
        }

        m_Ui.Step(30); // held still: slow, but no snap while held
        Assert.False(list.List.IsSnapping);
        Assert.True(MathF.Abs(list.Scroll.Velocity.Y) < 500f);
        // Dragging back by 40 a frame builds up speed again, so the release starts a fling well
        // above the snapping speed.
        for (int i = 1; i <= 5; i++)
        {
            m_Ui.Mouse(500, 800 - (i * 40), true);
        }

        m_Ui.Mouse(500, 560, false);
        Assert.True(list.Scroll.Velocity.Y < -1000f);

        float lastSpeed = float.MaxValue;
        float speedBefore = float.MaxValue;
        int frames = 0;
        // Each pass notes the speed before stepping. On exit lastSpeed is the speed going into the
        // frame that began the snap and speedBefore the one a frame earlier, so the two checks
        // below pin the start to the first frame entered below 500. The cap of 600 frames ends the
        // loop if no snap comes.
        while (!list.List.IsSnapping && frames++ < 600)
        {
            speedBefore = lastSpeed;
            lastSpeed = MathF.Abs(list.Scroll.Velocity.Y);
            m_Ui.Step();
        }

        Assert.True(speedBefore >= 500f);

        Assert.True(list.List.IsSnapping, $"speed {list.Scroll.Velocity.Y} at {list.Axis}, rolling {list.List.IsRolling}");
        Assert.InRange(lastSpeed, 0f, 500f);
    }

    [Fact]
    public void ScaleModeEnlargesItemsNearTheViewsCentre()
    {
        var list = new ListFixture(m_Ui, Vertical, 450, 100, 20, l =>
        {
            l.isScale = true;
            l.adsorbRange = 100;
            l.adsorbSize = new Vector2(0.2f, 0.2f);
        });
        list.Init(20);
        list.MoveTo(240 + 50); // item 2's centre 50 above the view's centre, item 3's 70 below, item 1's 170 above

        // The scale is 1 + 0.2 × (1 - d / 100), where d is |290 - 120 × index|. Item 2 has d = 50
        // and gets 1.1, item 3 has 70 and gets 1.06, and item 1 with 170 is out of range. The z
        // scale stays 1.
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), list.List.activeList[2].go.Transform.LocalScale);
        Vector3 three = list.List.activeList[3].go.Transform.LocalScale;
        Assert.Equal(1.06f, three.X, 4);
        Assert.Equal(Vector3.One, list.List.activeList[1].go.Transform.LocalScale);

        list.MoveTo(240 + 100); // exactly at the range: not enlarged
        Assert.Equal(Vector3.One, list.List.activeList[2].go.Transform.LocalScale);
    }

    [Theory]
    [InlineData(Vertical, 0, 225f)] // b = V/2: the first row on the view's top
    [InlineData(Vertical, 40, 4800f)] // b = 120 × 40
    [InlineData(Vertical, 5000, 12000f - 450f)] // b = C - V
    [InlineData(Horizontal, 0, -225f)] // b = V/2, the anchored x goes to -b: the first column on the view's left
    [InlineData(Horizontal, 40, -4800f)]
    [InlineData(Horizontal, 5000, -(12000f - 225f))] // b = C - V/2: the content's right edge on the view's right
    public void RollingToAnIndexIsClampedToTheContent(CUIList.EDirection direction, int index, float anchored)
    {
        var list = new ListFixture(m_Ui, direction, 450, 100, 20);
        list.Init(100);
        list.List.RollToIndex(index, 0.5f, null);
        // A roll of 0.5 s takes 30 frames; the other 10 are margin.
        m_Ui.Step(40);
        Vector2 position = list.ContentRect.AnchoredPosition;
        Assert.Equal(anchored, direction == Horizontal ? position.X : position.Y, 2);
        // Index 5000 does not exist in a list of 100, so for it only the clamped position can be
        // checked.
        if (index < 100)
        {
            Assert.Contains(index, list.Visible);
        }
    }

    [Fact]
    public void OnlyTheLastRollCallsBack()
    {
        var list = new ListFixture(m_Ui, Vertical, 450, 100, 20);
        list.Init(100);
        var done = new List<string>();
        list.List.RollToIndex(30, 0.5f, () => done.Add("first"));
        // Three frames leave the first roll under way, so the second replaces it before its
        // callback is due.
        m_Ui.Step(3);
        list.List.RollToIndex(60, 0.5f, () => done.Add("second"));
        m_Ui.Step(60);
        Assert.Equal(new[] { "second" }, done);
        Assert.Contains(60, list.Visible);
        Assert.False(list.List.IsRolling); // a roll never starts a snap
    }
}
