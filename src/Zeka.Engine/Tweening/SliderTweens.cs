using Zeka.Engine.Scene;
using Zeka.Engine.Tweening.Values;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening;

public static class SliderTweens
{
    /// <summary>
    /// The slider's value, not snapped by the tween (a slider set to whole numbers still rounds it);
    /// each change reaches the slider's value-changed listeners.
    /// </summary>
    public static Tween TweenValue(this Slider slider, float end, float duration)
    {
        if (!EngineObject.IsAlive(slider))
        {
            return Tweens.Missing(nameof(TweenValue));
        }

        return Tweens.Launch(new ValueTween<float, FloatMath>(slider, () => slider.Value, v => slider.Value = v, end, duration), slider);
    }
}
