namespace Zeka.Engine.UI;

/// <summary>Places its children from top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 1;
}
