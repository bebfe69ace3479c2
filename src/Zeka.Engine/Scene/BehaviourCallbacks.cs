namespace Zeka.Engine.Scene;

/// <summary>Which per-frame hooks a behaviour type overrides, so that empty base hooks are never called.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
