using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>
/// Draws every active root canvas in hierarchy order, and inside each its active, enabled graphics
/// parent first, earlier siblings first, so later ones cover earlier ones. Canvas groups fade subtrees;
/// rect masks clip them through the backend's clip rectangle; each draws with its own material, and a graphic masked away entirely is skipped.
/// </summary>
public sealed class UiRenderPass : IRenderPass
{
    /// <summary>After world renderers: the UI is drawn over the scene.</summary>
    public const int DefaultOrder = 1000;

    private readonly List<Canvas> m_Canvases = new();
    private readonly List<UiGraphicEntry> m_Graphics = new();
    private UiDrawContext? m_Context;

    public int Order => DefaultOrder;

    public void Render(World world, IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(backend);
        IFontMetrics metrics = FontMetricsSource.For(world);
        if (m_Context is null || !ReferenceEquals(m_Context.Backend, backend) || !ReferenceEquals(m_Context.FontMetrics, metrics))
        {
            m_Context = new UiDrawContext(backend, metrics, world.Screen.Height);
        }

        // Kept from frame to frame, so that drawing allocates nothing.
        UiDrawContext context = m_Context;
        context.BeginPass(world.Screen.Height);
        UiTree.CollectRootCanvases(world, m_Canvases);
        foreach (Canvas canvas in m_Canvases)
        {
            canvas.ApplyScreen();
            UiTree.CollectGraphics(canvas, m_Graphics);
            foreach (UiGraphicEntry entry in m_Graphics)
            {
                Rect? clip = entry.Graphic is MaskableGraphic { Maskable: false } ? null : entry.Clip;
                if (entry.Alpha <= 0f || clip is { Width: <= 0f } or { Height: <= 0f })
                {
                    continue;
                }

                context.SetClip(clip);
                context.Alpha = entry.Alpha;
                backend.SetMaterial(entry.Graphic.Material);
                try
                {
                    entry.Graphic.Draw(context);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex, $"Drawing {entry.Graphic.GetType().Name} on {entry.Graphic.Name} failed");
                }
            }
        }

        context.SetClip(null);
        backend.SetMaterial(null);
    }
}
