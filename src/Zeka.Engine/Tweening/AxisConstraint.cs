namespace Zeka.Engine.Tweening;

/// <summary>
/// Axes of a vector value. On a vector tween it names the axes that move (the others keep whatever
/// the target holds); on a path tween's position lock, the axes that stay put.
/// </summary>
[Flags]
public enum AxisConstraint
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    W = 8,
}
