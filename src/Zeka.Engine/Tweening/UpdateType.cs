namespace Zeka.Engine.Tweening;

/// <summary>Which frame hook advances a tween.</summary>
public enum UpdateType
{
    /// <summary>Once per frame, with the behaviours' per-frame hooks.</summary>
    Normal = 0,

    /// <summary>Once per frame, with the after-update hooks.</summary>
    Late = 1,

    /// <summary>With every physics step, by the fixed step.</summary>
    Fixed = 2,

    /// <summary>Only when <see cref="Tweens.ManualUpdate"/> is called.</summary>
    Manual = 3,
}
