namespace Zeka.Engine.Rendering;

/// <summary>One drawing call recorded by <see cref="HeadlessRenderBackend"/>.</summary>
public abstract record RenderCommand;
