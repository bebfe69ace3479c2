/*
 * Runs scrolling, masking, a dropdown, an event trigger and automatic layout in a real window and
 * checks component state and screenshots together. Each test builds its objects under the root
 * returned by WindowUiScene.Start and steps once so that they are laid out before any input or
 * picture. UI positions are y-up while desktop points and PNG rows are y-down, so each conversion
 * goes through Size. Input is sent to the fixture's display, and RaylibBackendTests.StepUntil
 * waits for its effect.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;
using Zeka.Player.Desktop;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;
using EngineColor = Zeka.Engine.Rendering.Color;

namespace Zeka.Player.Tests.Desktop;

/// <summary>The UI toolkit in the real window, driven by real X input.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiWindowTests
{
    /// <summary>
    /// Used as the window's width and height and for every y flip, so the fixed coordinates in the
    /// tests depend on it.
    /// </summary>
    private const int Size = 400;

    private readonly DisplayFixture m_Display;

    public UiWindowTests(DisplayFixture display)
    {
        m_Display = display;
    }

    [WindowFact]
    public void AMaskedListScrollsByWheelAndByADragWithInertiaAndDrawsNoRowOutsideItsMask()
    {
        using var temp = new TempFolder();
        string shot = temp["list.png"];
        using PlayerSession session = WindowUiScene.Start(temp, Size, shot, out RectTransform root);

        // A 200 × 200 view at (100, 100) (y up) over a 2000-high content of red and green rows.
        (RectTransform view, RectTransform content) = WindowUiScene.MaskedRows(session.World, root, 20, i => i % 2 == 0 ? EngineColor.Red : EngineColor.Green);

        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        session.Step();
        Vector2 origin = ((RaylibWindow)session.Window).Position;
        // Turns a y-up window point into a desktop point: (200, 280) lies 400 - 280 = 120 below
        // the window's top.
        Vector2 Desktop(float x, float y) => origin + new Vector2(x, Size - y);

        XInput.MoveTo(m_Display.Display, Desktop(200, 200));
        RaylibBackendTests.StepUntil(session, () => session.World.Input.PointerPosition == new Vector2(200, 200), "pointer in the view");
        XInput.WheelDown(m_Display.Display, 3);
        // Wheeling down raises the content, which brings lower rows into view. The exact
        // comparison means that each of the three steps adds one full ScrollSensitivity.
        RaylibBackendTests.StepUntil(session, () => content.AnchoredPosition.Y == 3 * scroll.ScrollSensitivity, "three wheel steps");

        // A fling upwards: the content follows, then keeps moving after the release.
        XInput.ButtonDown(m_Display.Display);
        // Lets the press arrive at (200, 200) before the pointer moves, so the drag starts from
        // there.
        session.Step();
        // The first target is the press point itself, so the pointer travels 80 units in eight
        // moves. One frame per move spreads the motion over time, which gives the release a
        // velocity.
        for (int y = 200; y <= 280; y += 10)
        {
            XInput.MoveTo(m_Display.Display, Desktop(200, y));
            session.Step();
        }

        XInput.ButtonUp(m_Display.Display);
        RaylibBackendTests.StepUntil(session, () => !scroll.IsDragging, "the end of the drag");
        float released = content.AnchoredPosition.Y;
        // Asks for more than 40 of the 80 units, so a drag that takes hold a little late still
        // passes.
        Assert.True(released > 3 * scroll.ScrollSensitivity + 40, $"content at {released} after the drag");
        Assert.True(scroll.Velocity.Y > 0, $"velocity {scroll.Velocity} at the release");
        // Stops as soon as the velocity is exactly zero. The limit of 600 frames keeps a fling
        // that never settles from hanging the test; the assertion after the loop then fails.
        for (int i = 0; i < 600 && scroll.Velocity != Vector2.Zero; i++)
        {
            session.Step(); // a fling of a few hundred units a second decays for some seconds
        }

        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.True(content.AnchoredPosition.Y > released, "inertia moved the content on");

        Assert.True(session.WriteScreenshot());
        PngPixels png = PngPixels.Load(shot);
        int inside = 0;
        int outside = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                Color32 c = png[x, y];
                // Accepts strong red or strong green only, so blended pixels where two rows meet
                // are not counted on either side.
                bool row = (c.R > 200 && c.G < 60) || (c.G > 200 && c.R < 60);
                bool inView = x >= 100 && x < 300 && y >= 100 && y < 300; // y down: the same box
                if (row && inView)
                {
                    inside++;
                }
                else if (row)
                {
                    outside++;
                }
            }
        }

        // The view covers 200 x 200 = 40,000 pixels, so a quarter of it must show rows. This also
        // keeps the check for zero outside from passing on an empty picture.
        Assert.True(inside > 10_000, $"row pixels in the view: {inside}");
        Assert.Equal(0, outside);
    }

    [WindowFact]
    public void ADropdownPicksAnOptionByMouseAndATriggerGetsPointerUp()
    {
        using var temp = new TempFolder();
        using PlayerSession session = WindowUiScene.Start(temp, Size, null, out RectTransform root);
        // Covers x 50 to 250 and y 300 to 340, so the click at (150, 320) hits its centre.
        RectTransform rect = WindowUiScene.Box(session.World, "dropdown", root, 50, 300, 200, 40);
        rect.SceneObject.AddComponent<Image>().Color = new EngineColor(0.5f, 0.5f, 0.5f, 1f);
        Dropdown dropdown = rect.SceneObject.AddComponent<Dropdown>();
        dropdown.AddOptions(new List<string> { "one", "two", "three" });

        // Covers x 300 to 380 and y 20 to 100, clear of the dropdown and its rows; (340, 60) is
        // its centre.
        RectTransform pad = WindowUiScene.Box(session.World, "pad", root, 300, 20, 80, 80);
        pad.SceneObject.AddComponent<Image>();
        var ups = new List<Vector2>();
        pad.SceneObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerUp, d => ups.Add(((PointerEventData)d).Position));
        session.Step();
        Vector2 origin = ((RaylibWindow)session.Window).Position;
        Vector2 Desktop(float x, float y) => origin + new Vector2(x, Size - y);

        ClickAt(session, Desktop(150, 320));
        RaylibBackendTests.StepUntil(session, () => dropdown.IsExpanded, "the list to open");

        // Rows of 40 below the dropdown's bottom (300): "three" spans 180 to 220.
        ClickAt(session, Desktop(150, 200));
        RaylibBackendTests.StepUntil(session, () => !dropdown.IsExpanded, "the list to close");
        // Values count from zero: "one" is the row from 260 to 300, "two" 220 to 260 and "three"
        // 180 to 220, so a click at y 200 gives 2.
        Assert.Equal(2, dropdown.Value);

        ClickAt(session, Desktop(340, 60));
        RaylibBackendTests.StepUntil(session, () => ups.Count == 1, "pointer-up on the trigger");
        // The event carries y-up window pixels, not the desktop point that was sent to X.
        Assert.Equal(new Vector2(340, 60), ups[0]);
    }

    [WindowFact]
    public void AFitterGrowsALabelWithItsTextAndARebuildPlacesChildrenAtOnce()
    {
        using var temp = new TempFolder();
        string shot = temp["layout.png"];
        using PlayerSession session = WindowUiScene.Start(temp, Size, shot, out RectTransform root);

        // A blue badge at (20, 300) sized by its fitter to the label inside it.
        RectTransform badge = WindowUiScene.Box(session.World, "badge", root, 20, 300, 10, 40);
        badge.SceneObject.AddComponent<Image>().Color = EngineColor.Blue;
        HorizontalLayoutGroup row = badge.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        row.ChildForceExpandHeight = true;
        // The width comes up from the text: the label's preferred width feeds the row group, and
        // the fitter applies the group's result to the badge, replacing the initial 10. Only the
        // width is fitted, so the height stays 40.
        badge.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var labelRect = new RectTransform();
        _ = new SceneObject("label", session.World, labelRect);
        labelRect.SetParent(badge, false);
        Text label = labelRect.SceneObject.AddComponent<Text>();
        label.FontSize = 24;
        // Without wrapping, the whole text stays on one line and a longer text needs a wider
        // badge.
        label.WrapWords = false;
        label.Content = "Hi";

        // Three yellow bars under a vertical group, placed only by the rebuild below.
        RectTransform column = WindowUiScene.Box(session.World, "column", root, 20, 20, 200, 200);
        // Moving the pivot to the top-left corner changes what the position means, so the position
        // is set again below. (20, 220) with a height of 200 keeps the column between y 20 and
        // 220.
        column.Pivot = new Vector2(0, 1);
        column.AnchoredPosition = new Vector2(20, 220);
        VerticalLayoutGroup group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 20;
        var bars = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            // All three bars start at the same place; only the layout group separates them.
            RectTransform bar = WindowUiScene.Box(session.World, $"bar{i}", column, 0, 0, 150, 30);
            bar.SceneObject.AddComponent<Image>().Color = new EngineColor(1f, 1f, 0f, 1f);
            bars.Add(bar);
        }

        session.Step();
        int shortWidth = BlueWidth(session, shot);
        label.Content = "Hello, a longer label";
        session.Step();
        int longWidth = BlueWidth(session, shot);
        Assert.True(shortWidth > 10 && longWidth > shortWidth + 100, $"badge {shortWidth} then {longWidth} pixels wide");

        // Moved out of place, then rebuilt and drawn without a frame in between.
        foreach (RectTransform bar in bars)
        {
            // Far outside the 400 x 400 window, so if the rebuild did nothing the samples below
            // would find black where bars belong.
            bar.AnchoredPosition = new Vector2(1000, 1000);
        }

        // Must come before the screenshot, because no Step follows that could run the layout.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        Assert.True(session.WriteScreenshot());
        PngPixels png = PngPixels.Load(shot);

        // The column's top is 180 px from the window's top (y down); bars of 30, 20 apart.
        foreach (int top in new[] { 180, 230, 280 })
        {
            // top + 15 is the middle of a 30-high bar and top + 40 the middle of the 20-high gap
            // after it. For the last bar, row 320 is empty space below the column's content.
            Assert.True(png.IsNear(100, top + 15, new Color32(255, 255, 0)), $"bar at {top}: {png[100, top + 15]}");
            Assert.True(png.IsNear(100, top + 40, new Color32(0, 0, 0)), $"gap below {top}: {png[100, top + 40]}");
        }
    }

    /// <summary>The width of the blue badge's row of pixels through its middle.</summary>
    private static int BlueWidth(PlayerSession session, string shot)
    {
        Assert.True(session.WriteScreenshot());
        PngPixels png = PngPixels.Load(shot);
        int width = 0;
        for (int x = 0; x < png.Width; x++)
        {
            // Row 400 - 302 = 98 is near the badge's lower edge, as the badge fills rows 60 to 99.
            // Pixels covered by letters would not be blue and would be missing from the width.
            Color32 c = png[x, Size - 302];
            if (c.B > 200 && c.R < 60 && c.G < 60)
            {
                width++;
            }
        }

        return width;
    }

    /// <summary>
    /// Gives the move, the press and the release a frame each, so the engine can see them one after
    /// the other. X events may arrive later than the Step that follows them, so callers still wait
    /// for the result with StepUntil.
    /// </summary>
    private void ClickAt(PlayerSession session, Vector2 desktopPoint)
    {
        XInput.MoveTo(m_Display.Display, desktopPoint);
        session.Step();
        XInput.ButtonDown(m_Display.Display);
        session.Step();
        XInput.ButtonUp(m_Display.Display);
        session.Step();
    }
}
