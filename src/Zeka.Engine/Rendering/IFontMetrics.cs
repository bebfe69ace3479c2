using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>Measures text for layout. Render backends that know their font implement it.</summary>
public interface IFontMetrics
{
    /// <summary>Width and height of one line of text at this size, in the same units as the size.</summary>
    Vector2 MeasureText(string text, float fontSize);
}
