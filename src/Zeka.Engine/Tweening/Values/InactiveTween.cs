namespace Zeka.Engine.Tweening.Values;

/// <summary>The handle given back when a tween could not be made: it is already inactive and never calls back.</summary>
internal sealed class InactiveTween : Tweener
{
    public InactiveTween()
        : base(null, 0f)
    {
        Kill();
    }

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
