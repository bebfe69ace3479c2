namespace Zeka.Engine.Tweening.Values;

/// <summary>A tween of nothing that lasts its delay: its completion is the call.</summary>
internal sealed class DelayedCallTween : Tween
{
    public DelayedCallTween(float delay)
        : base(null, delay)
    {
    }

    public override TweenType TweenType => TweenType.Callback;

    private protected override void CaptureStart()
    {
    }

    private protected override void SwapForFrom()
    {
    }

    private protected override void Apply(float eased)
    {
    }

    private protected override void Increment(int loops)
    {
    }
}
