namespace Zeka.Engine.UI;

/// <summary>A graphic in draw order with the canvas-group state that applies to it.</summary>
internal readonly record struct UiGraphicEntry(Graphic Graphic, float Alpha, bool BlocksRaycasts);
