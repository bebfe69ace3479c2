/*
 * Checks the tweens for UI components: rect layout, colours, group alpha, slider value and label
 * text. Rect makes a bare UI object in a TweenWorld, tests add the component they need, and Step
 * moves the tweens on by 0.125 s a frame. Most expected values are fractions that binary floats
 * hold exactly, so they are compared without tolerance. The last two tests cover components that
 * are destroyed or were never there.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.Tweening;

public sealed class UiTweenTests
{
    /// <summary>
    /// The cast holds because the RectTransform passed to the constructor becomes the object's
    /// transform.
    /// </summary>
    private static RectTransform Rect(TweenWorld w, string name = "ui") => (RectTransform)new SceneObject(name, w.World, new RectTransform()).Transform;

    [Fact]
    public void RectTweensMoveAnchoredPositionSizeAndScaleWithoutSnapping()
    {
        using var w = new TweenWorld();
        RectTransform rect = Rect(w);
        rect.AnchoredPosition = new Vector2(1f, 2f);
        rect.LocalScale = new Vector3(1f, 1f, 1f);

        rect.TweenAnchoredPosition(new Vector2(2f, 3f), 1f).SetEase(Ease.Linear);
        rect.TweenSizeDelta(new Vector2(101f, 50f), 1f).SetEase(Ease.Linear);
        rect.TweenScale(new Vector3(2f, 3f, 0f), 1f).SetEase(Ease.Linear);
        // Three steps give a progress of 0.375. SizeDelta starts at 100 by 100, so Y is 100 - 50 *
        // 0.375 = 81.25, and scale Z is 1 - 0.375 = 0.625.
        w.Step(3);

        Assert.Equal(new Vector2(1.375f, 2.375f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(100.375f, 81.25f), rect.SizeDelta);
        Assert.Equal(new Vector3(1.375f, 1.75f, 0.625f), rect.LocalScale);
        w.Step(5);
        Assert.Equal(0f, rect.LocalScale.Z);
    }

    [Fact]
    public void AnchoredXAndYTweensLeaveTheOtherAxisFree()
    {
        using var w = new TweenWorld();
        RectTransform content = Rect(w, "content");
        content.AnchoredPosition = new Vector2(0f, 40f);

        // Two tweens drive the same property at once, so neither may write back the other axis.
        // After four steps X is done at -300, while Y is halfway from 40 to 300, at 170.
        content.TweenAnchoredPositionX(-300f, 0.5f).SetEase(Ease.Linear);
        content.TweenAnchoredPositionY(300f, 1f).SetEase(Ease.Linear);
        w.Step(4);

        Assert.Equal(new Vector2(-300f, 170f), content.AnchoredPosition);
        w.Step(4);
        Assert.Equal(new Vector2(-300f, 300f), content.AnchoredPosition);
    }

    [Fact]
    public void ImageAndTextAlphaAndColourTweens()
    {
        using var w = new TweenWorld();
        Image image = Rect(w, "image").SceneObject.AddComponent<Image>();
        Text label = Rect(w, "label").SceneObject.AddComponent<Text>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        label.Color = Color.Black;

        // One fade out and one back at 1 s each: alpha is 0.75 after two steps and 1 again after
        // sixteen. The red, green and blue parts must stay as they were.
        image.TweenAlpha(0f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        label.TweenColor(new Color(1f, 0.5f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        w.Step(2);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.75f), image.Color);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), label.Color);
        w.Step(14);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), label.Color);
    }

    [Fact]
    public void CanvasGroupAlphaFadesFromAValue()
    {
        using var w = new TweenWorld();
        CanvasGroup group = Rect(w, "group").SceneObject.AddComponent<CanvasGroup>();

        // From() makes 0 the start and the group's current alpha of 1 the end, and applies the 0
        // before a step is taken.
        group.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear).From();
        Assert.Equal(0f, group.Alpha);
        w.Step(2);
        Assert.Equal(0.5f, group.Alpha);
        w.Step(2);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void SliderValueIsNotSnappedAndReachesTheListeners()
    {
        using var w = new TweenWorld();
        Slider slider = Rect(w, "slider").SceneObject.AddComponent<Slider>();
        // Raises the limit so that the target of 5 lies within the slider's range.
        slider.MaxValue = 10f;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.TweenValue(5f, 1f).SetEase(Ease.Linear);
        w.Step(8);

        // Eight steps of 5 / 8 = 0.625. The fractions show that nothing is rounded, and the exact
        // list shows one event per step and none at creation.
        Assert.Equal(new[] { 0.625f, 1.25f, 1.875f, 2.5f, 3.125f, 3.75f, 4.375f, 5f }, heard);
    }

    [Fact]
    public void ALabelWritesOutWithSpacesForTheCharactersNotYetReached()
    {
        using var w = new TweenWorld();
        Text label = Rect(w, "label").SceneObject.AddComponent<Text>();
        label.Content = "stale";
        int done = 0;

        // With rich text on, tags are not counted: four visible characters over 0.5 s make one per
        // step. Tags are written whole from the first frame so the markup stays balanced, and
        // characters still to come appear as the scramble character, here a space.
        label.TweenText("<b>你好</b>!!", 0.5f, richText: true, scrambleChars: " ").SetEase(Ease.Linear).OnComplete(() => done++);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            w.Step();
            seen.Add(label.Content);
        }

        Assert.Equal(new[] { "<b>你 </b>  ", "<b>你好</b>  ", "<b>你好</b>! ", "<b>你好</b>!!" }, seen);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ADestroyedComponentStopsItsTweenWhileTheObjectLivesOn()
    {
        using var w = new TweenWorld();
        RectTransform rect = Rect(w, "image");
        Image image = rect.SceneObject.AddComponent<Image>();
        bool completed = false;
        Tween fade = image.TweenAlpha(0f, 1f).OnComplete(() => completed = true);
        w.Step();

        SceneObject.Destroy(image);
        // Ten steps are more than the fade had left, so it would have completed here had it
        // survived the component.
        w.Step(10);

        Assert.False(fade.IsActive);
        Assert.False(completed);
        // Scene objects convert to bool, and a live one gives true: only the component is gone.
        Assert.True(rect.SceneObject);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void UiTweensOnAMissingComponentGiveInactiveHandles()
    {
        using var w = new TweenWorld();
        SceneObject plain = Rect(w, "plain").SceneObject;

        // GetComponent finds nothing here, and the exclamation marks only quiet the compiler. The
        // tween methods therefore get a null target and must answer with an inactive handle and
        // one warning each, five in total, instead of throwing.
        Tween[] tweens =
        [
            plain.GetComponent<Image>()!.TweenAlpha(0f, 1f),
            plain.GetComponent<CanvasGroup>()!.TweenAlpha(0f, 1f),
            plain.GetComponent<Slider>()!.TweenValue(1f, 1f),
            plain.GetComponent<Text>()!.TweenText("x", 1f),
            w.Transform.GetComponent<RectTransform>()!.TweenSizeDelta(Vector2.One, 1f),
        ];
        w.Step(10);

        Assert.All(tweens, t => Assert.False(t.IsActive));
        Assert.Equal(5, w.Log.Count(LogLevel.Warning, "Tween not started"));
    }
}
