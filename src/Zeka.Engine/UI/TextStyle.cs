using Zeka.Engine.Rendering;

namespace Zeka.Engine.UI;

/// <summary>
/// How a run of a label's text is drawn: its size in the label's units, its colour (null: the
/// label's own) and whether it is bold or italic.
/// </summary>
internal readonly record struct TextStyle(float Size, Color? Color, bool Bold, bool Italic);
