/*
 * Checks EaseCurves.Evaluate, which maps a time from 0 to 1 to a progress value, along with the
 * numbers behind the Ease enum. General rules, such as the exact ends, run over every enum value,
 * while known points pin down single curves. The overload with two more arguments shapes some
 * curves: for back eases the first is the overshoot, for flash eases they are the number of
 * flashes and the decay.
 */
using Zeka.Engine.Tweening;

namespace Zeka.Engine.Tests.Tweening;

public sealed class EaseCurvesTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested at its ends without touching
    /// this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Fact]
    public void EaseNumbersAreTheScriptNumbers()
    {
        // The count and the sampled values pin the numbering: inserting or moving a member would
        // shift the numbers after it and fail here.
        Assert.Equal(36, Enum.GetValues<Ease>().Length);
        Assert.Equal((Ease)0, Ease.Unset);
        Assert.Equal((Ease)6, Ease.OutQuad);
        Assert.Equal((Ease)19, Ease.InOutExpo);
        Assert.Equal((Ease)25, Ease.InOutElastic);
        Assert.Equal((Ease)31, Ease.InOutBounce);
        Assert.Equal((Ease)32, Ease.Flash);
        Assert.Equal((Ease)35, Ease.InOutFlash);
        Assert.Equal(2, (int)LoopType.Incremental);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // The ends are compared exactly, without a tolerance, so a curve whose formula only comes
        // close to 0 or 1 there fails.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));

        // Close to the ends too: no jump just inside the range.
        Assert.InRange(EaseCurves.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(EaseCurves.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Most in-out curves pass through 0.5 at the middle whatever their shape, so several are
    /// sampled at a quarter instead: InOutQuad gives 2 * 0.25 * 0.25 = 0.125. Out curves mirror the
    /// in curves, as with InBack at -0.0876975 and OutBack at 1.0876975. Unset matches OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    [InlineData(Ease.Flash, 0.125f, 1f)]
    [InlineData(Ease.InOutFlash, 0.5f, 0.5f)]
    public void KnownPointsOfTheStandardCurves(Ease ease, float t, float expected)
    {
        TweenWorld.Near(expected, EaseCurves.Evaluate(ease, t), 1e-5f);
    }

    [Theory]
    [InlineData(Ease.Flash)]
    [InlineData(Ease.InFlash)]
    [InlineData(Ease.OutFlash)]
    [InlineData(Ease.InOutFlash)]
    public void FlashCurvesNeverLeaveTheRange(Ease ease)
    {
        for (int i = 0; i <= 1000; i++)
        {
            // An odd number of flashes, with NaN in the decay's place.
            Assert.InRange(EaseCurves.Evaluate(ease, i / 1000f, 5f, float.NaN), 0f, 1f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void FlashLightsUpToTheEndTheGivenNumberOfTimesAndFallsBackToTheTrend(int flashes)
    {
        for (int k = 0; k < flashes; k++)
        {
            // The peak lies midway through each flash and the trend is met at its start: with 3
            // flashes the peaks are at 1/6, 1/2 and 5/6, and the values at 0, 1/3 and 2/3 equal
            // the time itself.
            TweenWorld.Near(1f, EaseCurves.Evaluate(Ease.Flash, (k + 0.5f) / flashes, flashes, float.NaN));
            TweenWorld.Near(k / (float)flashes, EaseCurves.Evaluate(Ease.Flash, k / (float)flashes, flashes, float.NaN));
        }
    }

    [Fact]
    public void BackOvershootAndFlashDecayParametersShapeTheCurve()
    {
        // With overshoot c, OutBack at 0.6 is 0.936 + 0.096c: 0.984 for 0.5 and 1.224 for 3.
        float soft = EaseCurves.Evaluate(Ease.OutBack, 0.6f, 0.5f, float.NaN);
        float strong = EaseCurves.Evaluate(Ease.OutBack, 0.6f, 3f, float.NaN);
        Assert.True(strong > soft);

        // With decay the late flashes no longer reach the end value.
        Assert.True(EaseCurves.Evaluate(Ease.Flash, 0.875f, 4f, 2f) < 0.99f);
        // 0.875 is (3 + 0.5) / 4, the peak of the last of four flashes; with a decay of 0 it still
        // reaches 1.
        TweenWorld.Near(1f, EaseCurves.Evaluate(Ease.Flash, 0.875f, 4f, 0f));
    }

    [Fact]
    public void AnUndefinedEaseNumberIsTheDefaultCurve()
    {
        // 36 is one past InOutFlash, the highest number. Evaluate falls back to OutQuad for it
        // instead of failing, giving 0.51 at 0.3.
        Assert.False(EaseCurves.IsDefined((Ease)36));
        Assert.Equal(EaseCurves.Evaluate(Ease.OutQuad, 0.3f), EaseCurves.Evaluate((Ease)36, 0.3f));
    }
}
