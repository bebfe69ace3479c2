using Zeka.Engine.Tweening.Values;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening;

public static class SliderTweens
{
    /// <summary>
    /// The slider's value, not snapped by the tween (a slider set to whole numbers still rounds it);
    /// each change reaches the slider's value-changed listeners.
    /// </summary>
    public static Tweener TweenValue(this Slider slider, float end, float duration) =>
        Recycled.New<float, FloatMath, SliderValueAccess>(slider, end, duration, nameof(TweenValue));

    /// <summary>As <see cref="TweenValue"/>, from the world's pool.</summary>
    public static TweenHandle TweenValueRecycled(this Slider slider, float end, float duration) =>
        Recycled.StartOrMissing<float, FloatMath, SliderValueAccess>(slider, end, duration, nameof(TweenValueRecycled));
}
