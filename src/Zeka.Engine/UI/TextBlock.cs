namespace Zeka.Engine.UI;

/// <summary>A label's text laid out in lines of styled segments; filled again on each layout.</summary>
internal sealed class TextBlock
{
    public List<TextLine> Lines { get; } = new();

    public List<TextSegment> Segments { get; } = new();

    public void Clear()
    {
        Lines.Clear();
        Segments.Clear();
    }
}
