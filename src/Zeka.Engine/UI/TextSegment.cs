namespace Zeka.Engine.UI;

/// <summary>A piece of one laid-out line in one style, <see cref="X"/> units from the line's start.</summary>
internal readonly record struct TextSegment(string Text, float X, float Width, TextStyle Style);
