namespace Zeka.Engine.Animation;

/// <summary>What a curve of an <see cref="AnimationClip"/> drives on its scene object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local Euler angles, in degrees.</summary>
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>The alpha of the object's canvas group, or else of its UI graphic's colour.</summary>
    Alpha,
}
