/*
 * Checks a Slider's value rules, the layout of its fill and handle, and its response to the
 * pointer. MakeSlider builds a track with stretched fill and handle children and hands them to the
 * slider, which then moves their anchors as the value or direction changes. Tests that don't set
 * MaxValue work in the default range of 0 to 1.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class SliderTests
{
    private readonly UiScene m_Scene = new(1000, 1000);

    /// <summary>A 400 × 40 track at (100, 100) with a fill area and a handle area filling it.</summary>
    private Slider MakeSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        RectTransform track = m_Scene.Box("slider", 100, 100, 400, 40);
        m_Scene.Add<Image>(track);
        RectTransform fill = Stretched("fill", track);
        m_Scene.Add<Image>(fill);
        RectTransform handle = Stretched("handle", track);
        // Stretched leaves a size delta of zero; once the slider brings both x anchors together,
        // this 20 is the handle's whole width.
        handle.SizeDelta = new Vector2(20, 0);
        m_Scene.Add<Image>(handle);
        Slider slider = m_Scene.Add<Slider>(track);
        slider.Direction = direction;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    private RectTransform Stretched(string name, RectTransform parent)
    {
        RectTransform rect = m_Scene.Child(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    public static TheoryData<bool, float, float> ClampCases => new()
    {
        // whole numbers, value set, value read (range 0 to 10)
        { false, 15f, 10f },
        { false, -3f, 0f },
        { false, 2.25f, 2.25f },
        { true, 3.5f, 4f },
        { true, 3.4f, 3f },
        { true, 12.7f, 10f },
    };

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void ValueIsKeptInRange(bool wholeNumbers, float set, float expected)
    {
        Slider slider = MakeSlider();
        slider.MaxValue = 10f;
        slider.WholeNumbers = wholeNumbers;

        // With whole numbers 3.5 becomes 4 and 3.4 becomes 3, while 12.7 ends at the maximum of
        // 10. The minimum is 0, so the normalized value is simply the result divided by 10.
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected / 10f, slider.NormalizedValue, 4);
    }

    [Fact]
    public void ChangesAreReportedOnceAndNarrowingTheRangeClampsTheValue()
    {
        Slider slider = MakeSlider();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.MaxValue = 100f;
        slider.Value = 80f;
        slider.Value = 80f;
        slider.MaxValue = 50f;
        slider.SetValueWithoutNotify(10f);
        // Of all these writes only two are reported: the first 80, and the 50 that the narrower
        // range forces. The repeated 80 and the silent 10 add nothing, and NaN is refused, leaving
        // 10.
        slider.Value = float.NaN;

        Assert.Equal(new[] { 80f, 50f }, seen);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void AValueStoredBeforeWakingIsNotLostToTheDefaultRange()
    {
        var holder = new SceneObject("holder", m_Scene.World, new RectTransform());
        // Inactive before the slider is added, so the slider has not woken when its fields are
        // written, as happens when stored data is loaded.
        holder.SetActive(false);
        Slider slider = holder.AddComponent<Slider>();
        // Set before the maximum on purpose: clamping at once to the default range would turn 45
        // into 1. Once awake, the slider clamps again, so 500 becomes 120.
        slider.Value = 45f;
        slider.MaxValue = 120f;

        holder.SetActive(true);

        Assert.Equal(45f, slider.Value);
        slider.Value = 500f;
        Assert.Equal(120f, slider.Value);
    }

    [Fact]
    public void FillAndHandleFollowTheNormalisedValue()
    {
        Slider slider = MakeSlider(SliderDirection.RightToLeft);
        slider.Value = 0.25f;

        // Right to left, the fill runs from 1 - 0.25 = 0.75 to the right edge, a quarter of 400 =
        // 100 wide, and the handle sits on its moving edge.
        Assert.Equal(new Vector2(0.75f, 0f), slider.FillRect!.AnchorMin);
        Assert.Equal(Vector2.One, slider.FillRect.AnchorMax);
        Assert.Equal(0.75f, slider.HandleRect!.AnchorMin.X);
        Assert.Equal(0.75f, slider.HandleRect.AnchorMax.X);
        Assert.Equal(100f, slider.FillRect.Rect.Width, 3);

        // Changing the direction must lay out the fill again without a new value.
        slider.Direction = SliderDirection.BottomToTop;
        Assert.Equal(new Vector2(1f, 0.25f), slider.FillRect.AnchorMax);
    }

    [Fact]
    public void PressingAndDraggingTheTrackSetsTheValue()
    {
        Slider slider = MakeSlider();
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;

        // The handle sits at 0 (x 100..110 on screen); press the track away from it.
        m_Scene.Mouse(300, 120, true);
        // The track runs from x 100 to 500: (300 - 100) / 400 = 0.5, so 50 of 100. At 304 the
        // share is 0.51, giving 51, and 900 lies past the end and stops at 100.
        Assert.Equal(50f, slider.Value);

        m_Scene.Mouse(304, 120, true); // below the click drag threshold: sliders drag at once
        Assert.Equal(51f, slider.Value);

        m_Scene.Mouse(900, 120, true);
        Assert.Equal(100f, slider.Value);
        m_Scene.Mouse(900, 120, false);

        slider.Interactable = false;
        // If the slider still reacted, this press would set 25.
        m_Scene.Mouse(200, 120, true);
        m_Scene.Mouse(250, 120, true);
        Assert.Equal(100f, slider.Value);
    }
}
