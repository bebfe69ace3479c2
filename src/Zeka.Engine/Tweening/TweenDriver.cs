using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening;

/// <summary>The behaviour that gives a world's tween runner its one update per frame.</summary>
internal sealed class TweenDriver : Behaviour
{
    internal TweenRunner? Runner { get; set; }

    protected internal override void Update() => Runner?.Update(World.Time.ScaledDeltaTime);

    protected internal override void OnDestroy() => Runner?.DriverDestroyed(this);
}
