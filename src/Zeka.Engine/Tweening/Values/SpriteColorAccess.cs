/*
 * Lets a tween read and write a sprite renderer's colour; a target of another type fails the cast.
 */
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct SpriteColorAccess : ITweenAccess<Color>
{
    public static Color Get(EngineObject target) => ((SpriteRenderer)target).Color;

    public static void Set(EngineObject target, Color value)
    {
        var t = (SpriteRenderer)target;
        t.Color = value;
    }
}
