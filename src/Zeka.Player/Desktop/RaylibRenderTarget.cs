namespace Zeka.Player.Desktop;

/// <summary>The framebuffer of an engine render texture, kept in the texture's backend slot.</summary>
internal sealed class RaylibRenderTarget
{
    public RaylibRenderTarget(Raylib_cs.RenderTexture2D target)
    {
        Target = target;
    }

    public Raylib_cs.RenderTexture2D Target { get; }

    public bool Unloaded { get; set; }
}
