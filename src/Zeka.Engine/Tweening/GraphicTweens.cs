using Zeka.Engine.Rendering;
using Zeka.Engine.Tweening.Values;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening;

/// <summary>Tweens of a graphic's colour (images, raw images and text labels alike); "Recycled" forms come from the world's pool.</summary>
public static class GraphicTweens
{
    /// <summary>The colour's alpha alone; red, green and blue stay free.</summary>
    public static Tweener TweenAlpha(this Graphic graphic, float end, float duration) =>
        Recycled.New<float, FloatMath, GraphicAlphaAccess>(graphic, end, duration, nameof(TweenAlpha));

    /// <summary>All four channels, alpha included.</summary>
    public static Tweener TweenColor(this Graphic graphic, Color end, float duration) =>
        Recycled.New<Color, ColorMath, GraphicColorAccess>(graphic, end, duration, nameof(TweenColor));

    public static TweenHandle TweenAlphaRecycled(this Graphic graphic, float end, float duration) =>
        Recycled.StartOrMissing<float, FloatMath, GraphicAlphaAccess>(graphic, end, duration, nameof(TweenAlphaRecycled));

    public static TweenHandle TweenColorRecycled(this Graphic graphic, Color end, float duration) =>
        Recycled.StartOrMissing<Color, ColorMath, GraphicColorAccess>(graphic, end, duration, nameof(TweenColorRecycled));
}
