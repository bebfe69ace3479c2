namespace Zeka.Engine.Tweening;

/// <summary>The line a path tween draws through its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments from point to point.</summary>
    Linear = 0,

    /// <summary>A smooth curve through every point (Catmull-Rom).</summary>
    CatmullRom = 1,
}
