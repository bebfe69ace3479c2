using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>Text metrics taken from a render backend that does not offer <see cref="IFontMetrics"/> itself.</summary>
public sealed class RenderBackendFontMetrics : IFontMetrics
{
    private readonly IRenderBackend m_Backend;

    public RenderBackendFontMetrics(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        m_Backend = backend;
    }

    public Vector2 MeasureText(string text, float fontSize) => m_Backend.MeasureText(text, fontSize);
}
