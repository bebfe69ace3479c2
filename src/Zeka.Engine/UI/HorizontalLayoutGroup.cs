namespace Zeka.Engine.UI;

/// <summary>Places its children from left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 0;
}
