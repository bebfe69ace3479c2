using System.Numerics;

namespace Zeka.Engine.Input;

/// <summary>One finger on the screen; positions in screen pixels, origin at the bottom left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
