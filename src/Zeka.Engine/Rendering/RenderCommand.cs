namespace Zeka.Engine.Rendering;

/// <summary>One drawing call recorded by <see cref="HeadlessRenderBackend"/>.</summary>
public abstract record RenderCommand
{
    /// <summary>The clip rectangle in force when it was drawn (screen pixels, y down), or null.</summary>
    public Rect? Clip { get; init; }

    /// <summary>The material in force when it was drawn, or null for the UI default.</summary>
    public Material? Material { get; init; }
}
