namespace Zeka.Engine.Tweening;

/// <summary>How a path tween turns its target to face the way it travels (with a look-ahead set).</summary>
public enum PathMode
{
    /// <summary>The rotation is left alone.</summary>
    Ignore = 0,

    /// <summary>The forward axis (+Z) points along the path, +Y kept up.</summary>
    Full3D = 1,

    /// <summary>Turned about Y only, so +Z points along the path's course on the ground plane (x, z).</summary>
    TopDown2D = 2,

    /// <summary>Turned about Z only, so +X points along the path's course in the screen plane (x, y).</summary>
    Sidescroller2D = 3,
}
