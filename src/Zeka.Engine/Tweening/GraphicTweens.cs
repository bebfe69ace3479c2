using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening.Values;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening;

/// <summary>Tweens of a graphic's colour (images, raw images and text labels alike).</summary>
public static class GraphicTweens
{
    /// <summary>The colour's alpha alone; red, green and blue stay free.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float end, float duration)
    {
        if (!EngineObject.IsAlive(graphic))
        {
            return Tweens.Missing(nameof(TweenAlpha));
        }

        return Tweens.Launch(new ValueTween<float, FloatMath>(graphic, () => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, end, duration), graphic);
    }

    /// <summary>All four channels, alpha included.</summary>
    public static Tween TweenColor(this Graphic graphic, Color end, float duration)
    {
        if (!EngineObject.IsAlive(graphic))
        {
            return Tweens.Missing(nameof(TweenColor));
        }

        return Tweens.Launch(new ValueTween<Color, ColorMath>(graphic, () => graphic.Color, c => graphic.Color = c, end, duration), graphic);
    }
}
