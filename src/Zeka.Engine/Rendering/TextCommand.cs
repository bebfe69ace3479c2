using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>A recorded line of text with its top-left corner in screen pixels (y down).</summary>
public sealed record TextCommand(string Text, Vector2 TopLeft, float FontSize, Color Color) : RenderCommand;
