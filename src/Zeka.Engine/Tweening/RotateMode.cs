namespace Zeka.Engine.Tweening;

/// <summary>How a rotation tween reads its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>To the given angles, the shortest way: never more than half a turn.</summary>
    Fast = 0,

    /// <summary>To the given angles, angle by angle from the current ones, so 0 to 720 turns twice.</summary>
    FastBeyond360 = 1,

    /// <summary>The angles are added to the current rotation about the world axes, however large.</summary>
    WorldAxisAdd = 2,

    /// <summary>The angles are added to the current rotation about the object's own axes, however large.</summary>
    LocalAxisAdd = 3,
}
