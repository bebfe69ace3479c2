using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>Picks the text metrics of a world: its backend's, or the fixed advance without a backend.</summary>
internal static class FontMetricsSource
{
    public static IFontMetrics For(World world) => world.RenderBackend switch
    {
        IFontMetrics metrics => metrics,
        IRenderBackend backend => new RenderBackendFontMetrics(backend),
        _ => FixedAdvanceFontMetrics.Instance,
    };
}
