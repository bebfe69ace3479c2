using System.Runtime.CompilerServices;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>Picks the text metrics of a world: its backend's, or the fixed advance without a backend.</summary>
internal static class FontMetricsSource
{
    private static readonly ConditionalWeakTable<IRenderBackend, RenderBackendFontMetrics> s_Adapters = new();

    public static IFontMetrics For(World world) => world.RenderBackend switch
    {
        IFontMetrics metrics => metrics,
        IRenderBackend backend => s_Adapters.GetValue(backend, static b => new RenderBackendFontMetrics(b)),
        _ => FixedAdvanceFontMetrics.Instance,
    };
}
