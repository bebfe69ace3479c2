using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;

namespace Zeka.Host.Actions.Leaves;

/// <summary>
/// Fades the colour alpha of an object's image and of its text label. With both, the action
/// follows the label's fade; with neither, nothing fades and the action never reports done.
/// </summary>
public sealed class CAlphaAction : CTweenAction<CAlphaAction>
{
    private float m_Alpha;

    internal float Alpha => m_Alpha;

    // A missing target is like one with nothing to fade: no error, and never done.
    protected override string? MissingTargetError => null;

    public static CAlphaAction Allocate(SceneObject go, float m_Alpha, float time)
    {
        CAlphaAction action = AllocateFor(go, time);
        action.m_Alpha = m_Alpha;
        return action;
    }

    protected override Tween? StartTween(SceneObject target, float time)
    {
        Tween? followed = null;
        if (target.GetComponent<Image>() is { } image)
        {
            followed = image.TweenAlpha(m_Alpha, time);
        }

        if (target.GetComponent<Text>() is { } label)
        {
            followed = label.TweenAlpha(m_Alpha, time);
        }

        return followed;
    }
}
