namespace Zeka.Engine.UI.EventSystems;

public enum PointerButton
{
    /// <summary>The primary button; every touch.</summary>
    Left = 0,
    Right = 1,
    Middle = 2,
}
