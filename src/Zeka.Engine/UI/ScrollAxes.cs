namespace Zeka.Engine.UI;

/// <summary>
/// A 2D point in double precision: a scroll view keeps its content's position in it, so that an
/// inertia step smaller than a float's spacing at a large position still moves the content.
/// </summary>
internal struct ScrollAxes
{
    public double X;
    public double Y;

    public ScrollAxes(double x, double y)
    {
        X = x;
        Y = y;
    }

    public double this[int axis]
    {
        readonly get => axis == 0 ? X : Y;
        set
        {
            if (axis == 0)
            {
                X = value;
            }
            else
            {
                Y = value;
            }
        }
    }

    public readonly System.Numerics.Vector2 ToVector2() => new((float)X, (float)Y);
}
