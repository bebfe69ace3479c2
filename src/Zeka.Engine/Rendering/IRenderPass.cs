namespace Zeka.Engine.Rendering;

/// <summary>Something the world draws at the end of each frame (the UI canvases, renderers).</summary>
public interface IRenderPass
{
    /// <summary>Passes draw in ascending order.</summary>
    int Order { get; }

    void Render(Scene.World world, IRenderBackend backend);
}
