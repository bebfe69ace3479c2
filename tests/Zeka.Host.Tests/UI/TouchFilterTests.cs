/*
 * Sends simulated mouse and finger input through a headless UI and checks which object receives
 * it. Buttons made by the Button helper add their name to m_Clicks, so the list shows who was
 * clicked and in what order. Objects made later lie over earlier ones, and the tests use this to
 * put a filter, a collider or a mask in front of a "back" button. Input takes effect only when a
 * frame runs, which the mouse, click and finger helpers of UiWorld do themselves.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;
using Zeka.Host.Core;
using Zeka.Host.UI;

namespace Zeka.Host.Tests.UI;

/// <summary>The components that decide where a touch lands: the alpha filter, the invisible collider, the touch-over-UI test.</summary>
public sealed class TouchFilterTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so neither the
    /// world nor the click list carries over. Dispose takes the world's log sink off the engine's
    /// log again.
    /// </summary>
    private readonly UiWorld m_Ui = new();
    private readonly List<string> m_Clicks = new();

    public void Dispose() => m_Ui.Dispose();

    private CUIButton Button(string name, float x, float y, float w, float h)
    {
        RectTransform rect = m_Ui.Box(name, x, y, w, h);
        rect.SceneObject.AddComponent<Image>();
        CUIButton button = rect.SceneObject.AddComponent<CUIButton>();
        button.AddClick(() => m_Clicks.Add(name), false);
        return button;
    }

    /// <summary>A 4 × 4 texture, clear except its bottom-right quadrant, which has the given alpha.</summary>
    private static Texture2D QuadrantTexture(byte alpha)
    {
        // Columns 2 and 3 with rows 2 and 3, counted from the top, make up the bottom-right
        // quarter. The other twelve pixels are never set and stay clear.
        var texture = new Texture2D(4, 4) { Name = "quadrant" };
        for (int x = 2; x < 4; x++)
        {
            for (int row = 2; row < 4; row++)
            {
                texture.SetPixel(x, row, new Color32(255, 255, 255, alpha)); // rows count from the top
            }
        }

        return texture;
    }

    /// <summary>A filtered image over a button behind it; returns who got a click at the image's centre.</summary>
    private string ClickFilteredCentre(Texture2D texture, Rect spriteRect)
    {
        // The back button must be made first so that the front one covers it. A touch that the
        // filter refuses then falls through to "back" and is still recorded.
        Button("back", 0, 0, 400, 400);
        CUIButton front = Button("front", 100, 100, 100, 100);
        front.GetComponent<Image>()!.Sprite = new Sprite(texture, spriteRect, new Vector2(0.5f, 0.5f));
        front.SceneObject.AddComponent<CUIAlphaIsAcceptRaycast>();
        m_Ui.Step();
        // The front image spans 100 to 200 on both axes, so 150 is its centre.
        m_Ui.Click(150, 150);
        return string.Join(",", m_Clicks);
    }

    /// <summary>
    /// The cases sit on either side of the threshold: 25 / 255 is about 0.098 and is refused, 26 /
    /// 255 is about 0.102 and passes.
    /// </summary>
    [Theory]
    [InlineData(25, "back")]
    [InlineData(26, "front")]
    [InlineData(0, "back")]
    public void TheFilterPassesOnlyAlphaAboveOneTenthOfTheSpritesPart(byte alpha, string expected)
    {
        // The sprite is the opaque quadrant; its centre is between four of its pixels, far from the clear ones.
        Assert.Equal(expected, ClickFilteredCentre(QuadrantTexture(alpha), new Rect(2, 0, 2, 2)));
        // A readable texture must give no report, whether the touch passes or not.
        Assert.Empty(m_Ui.Log.Entries);
    }

    [Fact]
    public void ATextureNotMarkedReadableIsReportedAndTouchesStillLand()
    {
        // The whole texture is clear here, so a filter that could read it would refuse the touch.
        // The click on "front" therefore shows that an unreadable texture switches the filtering
        // off and does not block touches.
        Texture2D texture = QuadrantTexture(0);
        texture.IsReadable = false;
        Assert.Equal("front", ClickFilteredCentre(texture, new Rect(0, 0, 4, 4)));
        Assert.True(m_Ui.Log.Contains(LogLevel.Error, "Texture 'quadrant' is not readable"));
        Assert.Equal(1, m_Ui.Log.Count(LogLevel.Error, "needs an image whose sprite's texture is readable"));
        // One entry comes from the texture and one from the filter. The helper runs three frames,
        // so neither report is repeated per frame or per touch.
        Assert.Equal(2, m_Ui.Log.Entries.Count);
    }

    [Fact]
    public void AnImageWithoutATextureIsReportedOnce()
    {
        RectTransform rect = m_Ui.Box("bare", 0, 0, 10, 10);
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.AddComponent<CUIAlphaIsAcceptRaycast>();
        // Three frames run and one entry is expected, so the report is not repeated each frame.
        m_Ui.Step(3);
        Assert.Equal(new[] { "CUIAlphaIsAcceptRaycast Error : bare needs an image whose sprite's texture is readable" }, m_Ui.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void TheColliderDrawsNothingAndStillCatchesTouches()
    {
        Button("back", 0, 0, 400, 400);
        RectTransform shield = m_Ui.Box("shield", 100, 100, 100, 100);
        CUICollider collider = shield.SceneObject.AddComponent<CUICollider>();
        m_Ui.Step();
        Assert.Single(m_Ui.Backend.Quads); // the back button only

        // This point lies inside the shield, which takes the click and records nothing. The next
        // one, at 300, 300, lies outside it and reaches the back button, hence a single "back".
        m_Ui.Click(150, 150);
        m_Ui.Click(300, 300);
        Assert.Equal(new[] { "back" }, m_Clicks);
        Assert.Same(shield.SceneObject, collider.cachedSceneObject);
        Assert.Same(shield, collider.cachedTransform);
    }

    /// <summary>
    /// IsTouchOnUI with null asks whether the first touch is over any UI. With an object it also
    /// compares that object with the event system's selection, not with what lies under the finger.
    /// </summary>
    [Fact]
    public void TouchOnUiAsksTheEventSystemForTheFirstTouchAndComparesTheSelection()
    {
        CUIButton button = Button("play", 0, 0, 400, 400);
        var other = new SceneObject("other", m_Ui.World, null);
        Assert.False(CUtility.IsTouchOnUI(null)); // no touch at all

        m_Ui.Mouse(100, 100, true); // the mouse is touch 0 and pointer 0
        Assert.True(CUtility.IsTouchOnUI(null));
        // The press has made the button the selected object, so the button matches and "other"
        // does not.
        Assert.True(CUtility.IsTouchOnUI(button.SceneObject));
        Assert.False(CUtility.IsTouchOnUI(other));

        // The pointer is still held but has left the 400 by 400 button, so there is a touch with
        // no UI under it.
        m_Ui.Mouse(700, 700, true);
        Assert.False(CUtility.IsTouchOnUI(null));
        m_Ui.Mouse(700, 700, false);

        // A finger over the button that is not the selected one.
        m_Ui.Events.SetSelectedObject(other);
        // The finger has id 3, so this also covers a first touch whose id is not 0.
        m_Ui.Fingers((3, 100, 100));
        // Pressing the button selects it, as the mouse press did above, so the selection has to be
        // set again after the frame with the finger.
        m_Ui.Events.SetSelectedObject(other);
        Assert.True(CUtility.IsTouchOnUI(null));
        Assert.False(CUtility.IsTouchOnUI(button.SceneObject));
        Assert.True(CUtility.IsTouchOnUI(other));
    }

    /// <summary>
    /// Adding CUIPointerUp to an object that already has an EventTrigger reuses that trigger and
    /// clears its earlier entries. Each new listener replaces the one before it, so a click records
    /// "second" alone.
    /// </summary>
    [Fact]
    public void PointerUpCallsOnlyTheLastCallbackOnceAndDropsTheEditorsEntries()
    {
        RectTransform rect = m_Ui.Box("pad", 0, 0, 200, 200);
        rect.SceneObject.AddComponent<Image>();
        EventTrigger trigger = rect.SceneObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => m_Clicks.Add("editor down"));
        CUIPointerUp up = rect.SceneObject.AddComponent<CUIPointerUp>();
        up.OnAddPointerUpListener(() => m_Clicks.Add("first"));
        up.OnAddPointerUpListener(() => m_Clicks.Add("second"));
        Assert.Same(trigger, rect.SceneObject.GetComponent<EventTrigger>());

        m_Ui.Click(100, 100);
        Assert.Equal(new[] { "second" }, m_Clicks);
        // The entry left is the one for pointer up. The "editor down" entry is gone, which is why
        // the click did not record it.
        Assert.Single(trigger.Triggers);
    }

    [Fact]
    public void AButtonInsideAMaskGetsNoClickOutsideIt()
    {
        Button("back", 0, 0, 1000, 1000);
        RectTransform window = m_Ui.Box("window", 100, 100, 200, 200);
        window.SceneObject.AddComponent<RectMask>();
        CUIButton row = Button("row", 0, 150, 200, 100);
        // Passing false keeps the local placement, so 0, 150 now counts from the window's corner
        // at 100, 100. The row then spans 250 to 350 upwards while the mask ends at 300: a click
        // at 320 goes to "back" and one at 280 to "row".
        row.Transform.SetParent(window, false); // half of it hangs out above the mask, at 250..350

        m_Ui.Click(200, 320);
        m_Ui.Click(200, 280);
        Assert.Equal(new[] { "back", "row" }, m_Clicks);
    }
}

