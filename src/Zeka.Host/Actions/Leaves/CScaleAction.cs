using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Host.Actions.Leaves;

/// <summary>Scales an object's transform to a local scale, starting from its scale when the action is first stepped.</summary>
public sealed class CScaleAction : CTweenAction<CScaleAction>
{
    private Vector3 m_Vector3;

    internal Vector3 Point => m_Vector3;

    protected override string MissingTargetError => "CScaleAction Error : the target is missing, the scale does not start";

    public static CScaleAction Allocate(SceneObject go, Vector3 point, float time)
    {
        CScaleAction action = AllocateFor(go, time);
        action.m_Vector3 = point;
        return action;
    }

    protected override Tween StartTween(SceneObject target, float time) => target.Transform.TweenLocalScale(m_Vector3, time);
}
