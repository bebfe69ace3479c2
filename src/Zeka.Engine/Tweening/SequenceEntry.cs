namespace Zeka.Engine.Tweening;

/// <summary>One thing placed in a sequence: a tween, or a callback, at a position in seconds.</summary>
internal readonly record struct SequenceEntry(double Start, Tween? Tween, Action? Callback);
