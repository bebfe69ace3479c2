/*
 * Tweens the Y of a RectTransform's anchored position as a float; Set copies the vector with Y
 * replaced, so X stays as it is.
 */
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct AnchoredYAccess : ITweenAccess<float>
{
    public static float Get(EngineObject target) => ((RectTransform)target).AnchoredPosition.Y;

    public static void Set(EngineObject target, float value)
    {
        var t = (RectTransform)target;
        t.AnchoredPosition = t.AnchoredPosition with { Y = value };
    }
}
