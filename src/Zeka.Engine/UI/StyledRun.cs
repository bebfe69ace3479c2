namespace Zeka.Engine.UI;

/// <summary>A stretch of a label's visible text (tags removed) that has one style.</summary>
internal readonly record struct StyledRun(int Start, int Length, TextStyle Style)
{
    public int End => Start + Length;
}
