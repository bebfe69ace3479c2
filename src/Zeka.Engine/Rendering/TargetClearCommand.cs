namespace Zeka.Engine.Rendering;

/// <summary>A recorded fill of a whole render texture with one colour (depth cleared too).</summary>
public sealed record TargetClearCommand(RenderTexture Target, Color Color) : RenderCommand;
