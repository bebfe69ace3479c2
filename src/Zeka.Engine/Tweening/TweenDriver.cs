using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening;

/// <summary>The behaviour that gives a world's tween runner its updates: per frame, after the frame's updates, and per physics step.</summary>
internal sealed class TweenDriver : Behaviour
{
    internal TweenRunner? Runner { get; set; }

    protected internal override void Update() => Runner?.Update(UpdateType.Normal, World.Time.ScaledDeltaTime, World.Time.UnscaledDeltaTime);

    protected internal override void LateUpdate() => Runner?.Update(UpdateType.Late, World.Time.ScaledDeltaTime, World.Time.UnscaledDeltaTime);

    protected internal override void FixedUpdate() => Runner?.Update(UpdateType.Fixed, World.Time.FixedDeltaTime, World.Time.FixedDeltaTime);

    protected internal override void OnDestroy() => Runner?.DriverDestroyed(this);
}
