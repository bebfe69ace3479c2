/*
 * Binds a sprite renderer's colour to the shared tween code, choosing ColorMath and
 * SpriteColorAccess as type arguments to Recycled.New.
 */
using Zeka.Engine.Rendering;
using Zeka.Engine.Tweening.Values;

namespace Zeka.Engine.Tweening;

public static class RendererTweens
{
    /// <summary>A sprite renderer's colour, alpha included.</summary>
    public static Tweener TweenColor(this SpriteRenderer renderer, Color end, float duration) =>
        Recycled.New<Color, ColorMath, SpriteColorAccess>(renderer, end, duration, nameof(TweenColor));
}
