namespace Zeka.Engine.Tweening;

/// <summary>Which new tweens start playing by themselves; the others wait for <see cref="Tween.Play"/>.</summary>
public enum AutoPlay
{
    None = 0,
    Sequences = 1,
    Tweeners = 2,
    All = 3,
}
