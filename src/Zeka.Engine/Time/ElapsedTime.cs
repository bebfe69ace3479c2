namespace Zeka.Engine.Time;

/// <summary>
/// When a timer is done: every tween, delay and wait counts its elapsed time in double and is done
/// once that reaches the duration within <see cref="Tolerance"/>.
/// </summary>
/// <remarks>
/// Frame times are floats and their sums fall a hair short of decimal durations (sixty frames of
/// 1/60 s add up to 0.99999994 in float); without the margin a 1 s timer at 60 frames per second
/// would end on frame 61.
/// </remarks>
public static class ElapsedTime
{
    /// <summary>How far short of its duration a timer may be and still count as done, in seconds.</summary>
    public const double Tolerance = 1e-5;

    /// <summary>True once <paramref name="elapsed"/> seconds have reached <paramref name="duration"/>.</summary>
    public static bool Reaches(double elapsed, double duration) => IsUp(duration - elapsed);

    /// <summary>True once a countdown is down to <paramref name="remaining"/> seconds that no longer count.</summary>
    public static bool IsUp(double remaining) => remaining <= Tolerance;

    /// <summary>How many whole spans of <paramref name="span"/> seconds (greater than 0) <paramref name="elapsed"/> has reached.</summary>
    public static double WholeSpans(double elapsed, double span) => Math.Floor((elapsed + Tolerance) / span);
}
