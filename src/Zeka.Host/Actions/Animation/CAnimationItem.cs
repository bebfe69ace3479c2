using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Host.Actions.Animation;

/// <summary>One node of an animation configuration: a leaf step or a group of child items.</summary>
[Serializable]
public sealed class CAnimationItem
{
    public EAnimType itemType = EAnimType.Move;

    /// <summary>The object a leaf animates; when empty, the component's own object.</summary>
    public SceneObject? target;

    /// <summary>End position for Move, end scale for Scale, end Euler angles (degrees) for Rotate.</summary>
    public Vector3 targetPoint;

    /// <summary>Duration of the leaf, in seconds.</summary>
    public float time;

    /// <summary>Wait before the leaf, in seconds; used only where the item stands in a sequence.</summary>
    public float delayTime;

    /// <summary>Repeat count; used only where the item is a child of a Repeat item.</summary>
    public int repeatNum;

    /// <summary>End alpha for Alpha.</summary>
    public float targetAlpha;

    /// <summary>The children of a Sequence, Spawn or Repeat item.</summary>
    public CAnimationItem[] cAnimationItems = [];
}
