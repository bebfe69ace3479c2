namespace Zeka.Engine.Tweening;

/// <summary>A custom ease: eased progress (0 at the start, 1 at the end) at <paramref name="time"/> seconds of a loop of <paramref name="duration"/> seconds.</summary>
public delegate float EaseFunction(float time, float duration);
