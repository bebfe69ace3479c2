/*
 * Pins down how AnimationCurve evaluates between, at and beyond its keys, how it keeps keys
 * ordered when they are added, moved or removed, and how it smooths tangents. Each test builds its
 * own curve, so none depends on another.
 */
using Zeka.Engine.Animation;

namespace Zeka.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// With flat tangents the cubic gives 3t² - 2t³, which is 0.1875 - 0.03125 = 0.15625 at 0.25.
    /// An out tangent of 2 adds 2 * 0.125 at the middle, hence 0.75. An infinite tangent makes a
    /// step: the first value holds until the next key's time.
    /// </summary>
    [Theory]
    // out tangent of (0, 0), in tangent of (1, 1), time, expected
    [InlineData(0f, 0f, 0.25f, 0.15625f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 0.25f, 0.25f)]
    [InlineData(2f, 0f, 0.5f, 0.75f)]
    [InlineData(float.PositiveInfinity, 0f, 0.99f, 0f)]
    public void BetweenKeysTheCurveFollowsTheirValuesAndTangents(float outTangent, float inTangent, float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, outTangent), new Keyframe(1f, 1f, inTangent, 0f));

        Assert.Equal(expected, curve.Evaluate(time), 5);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
    }

    /// <summary>
    /// The keys span 2, so Loop takes 2.5 to 0.5, and PingPong runs back from 2 to reach 1.5.
    /// PingPong repeats after 4, so 5 lands on 1. The row with Clamp and Loop shows that only the
    /// pre mode counts before the first key.
    /// </summary>
    [Theory]
    // pre, post, time, expected, on the line from (0, 0) to (2, 2)
    [InlineData(WrapMode.Clamp, WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Clamp, WrapMode.Clamp, 3f, 2f)]
    [InlineData(WrapMode.Loop, WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, WrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, WrapMode.PingPong, 5f, 1f)]
    [InlineData(WrapMode.PingPong, WrapMode.PingPong, -0.5f, 0.5f)]
    [InlineData(WrapMode.Clamp, WrapMode.Loop, -0.5f, 0f)]
    [InlineData(WrapMode.Loop, WrapMode.Loop, 1000000.5f, 0.5f)]
    public void OutsideItsKeysTheCurveWrapsAsSet(WrapMode pre, WrapMode post, float time, float expected)
    {
        AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        curve.PreWrapMode = pre;
        curve.PostWrapMode = post;

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void KeysStayInTimeOrderAndTwoNeverShareATime()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(2f, 20f));
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(2, curve.AddKey(3f, 30f));
        // A time already taken, or one that is not a number, is refused with -1; otherwise the
        // result is the key's index after sorting.
        Assert.Equal(-1, curve.AddKey(2f, 99f));
        Assert.Equal(-1, curve.AddKey(float.NaN, 1f));

        // The times 1, 2, 3 become 2, 3, 4, so the moved key ends at index 2. The next move is
        // refused because 3 is taken, while a key may be moved to its own time to change its
        // value.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(4f, 40f)));
        Assert.Equal(-1, curve.MoveKey(0, new Keyframe(3f, 0f)));
        Assert.Equal(1, curve.MoveKey(1, new Keyframe(3f, 33f)));
        Assert.Equal([2f, 3f, 4f], curve.Keys.Select(k => k.Time));
        Assert.Equal([20f, 33f, 40f], curve.Keys.Select(k => k.Value));

        curve.RemoveKey(0);
        Assert.Equal(33f, curve.Evaluate(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(2));
    }

    /// <summary>
    /// The slopes beside the middle key are 1 and 2. Weight 0 averages them to 1.5, -1 takes the
    /// left one and 1 the right one; NaN counts as 0. An end key has one neighbour and takes that
    /// slope.
    /// </summary>
    [Theory]
    // key, weight, expected slope on both sides, through (0, 0), (1, 1), (2, 3)
    [InlineData(1, 0f, 1.5f)]
    [InlineData(1, -1f, 1f)]
    [InlineData(1, 1f, 2f)]
    [InlineData(1, float.NaN, 1.5f)]
    [InlineData(0, 0f, 1f)]
    [InlineData(2, 0f, 2f)]
    public void SmoothingGivesAKeyOneSlopeFromItsNeighbours(int index, float weight, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 3f));
        curve.SmoothTangents(index, weight);

        Assert.Equal(expected, curve[index].InTangent, 5);
        Assert.Equal(expected, curve[index].OutTangent, 5);
    }

    /// <summary>
    /// An empty curve gives 0 and a single key its value at a time far from it. On the falling
    /// line, NaN gives the first key's value and positive infinity the last one's.
    /// </summary>
    [Fact]
    public void ACurveWithFewKeysOrABadTimeStillGivesAValue()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(5f, 7f)).Evaluate(-100f));
        Assert.Equal(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f).Evaluate(float.NaN));
        Assert.Equal(0f, AnimationCurve.Linear(0f, 1f, 1f, 0f).Evaluate(float.PositiveInfinity));
    }
}
