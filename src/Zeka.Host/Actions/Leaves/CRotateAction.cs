using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Host.Actions.Leaves;

/// <summary>Turns an object's transform (its world rotation) to Euler angles in degrees, the shortest way.</summary>
public sealed class CRotateAction : CTweenAction<CRotateAction>
{
    // Three components despite its name: Euler angles in degrees.
    private Vector3 m_Vector2;

    internal Vector3 Point => m_Vector2;

    protected override string MissingTargetError => "CRotateAction Error : the target is missing, the rotation does not start";

    public static CRotateAction Allocate(SceneObject go, Vector3 point, float time)
    {
        CRotateAction action = AllocateFor(go, time);
        action.m_Vector2 = point;
        return action;
    }

    protected override Tween StartTween(SceneObject target, float time) => target.Transform.TweenRotation(m_Vector2, time);
}
