namespace Zeka.Engine.UI;

/// <summary>One laid-out line: its visible text, its segments in the block's list, and its size.</summary>
internal readonly record struct TextLine(string Text, int FirstSegment, int SegmentCount, float Width, float Height);
