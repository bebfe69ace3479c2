namespace Zeka.Engine.Skeleton;

/// <summary>How a value goes from one key to the next.</summary>
public enum CurveKind
{
    Linear = 0,

    /// <summary>Holds the key's value until the next key.</summary>
    Stepped = 1,

    /// <summary>A cubic from (0,0) to (1,1) through two control points, eased over the span.</summary>
    Bezier = 2,
}
