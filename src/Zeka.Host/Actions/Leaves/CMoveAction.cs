using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Host.Actions.Leaves;

/// <summary>Moves an object's transform to a local position, starting from wherever it is when the action is first stepped.</summary>
public sealed class CMoveAction : CTweenAction<CMoveAction>
{
    private Vector3 m_Vector3;

    internal Vector3 Point => m_Vector3;

    protected override string MissingTargetError => "CMoveAction Error : the target is missing, the move does not start";

    public static CMoveAction Allocate(SceneObject go, Vector3 point, float time)
    {
        CMoveAction action = AllocateFor(go, time);
        action.m_Vector3 = point;
        return action;
    }

    protected override Tween StartTween(SceneObject target, float time) => target.Transform.TweenLocalPosition(m_Vector3, time);
}
