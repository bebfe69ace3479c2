namespace Zeka.Engine.Rendering;

/// <summary>
/// A texture the renderer draws into (see <see cref="ImmediateDrawing"/>). Its pixels live with the
/// backend; <see cref="Texture2D.Pixels"/> holds what a headless backend draws, for tests.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height, int depthBits = 24)
        : base(width, height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(depthBits);
        DepthBits = depthBits;
        IsReadable = false;
    }

    public int DepthBits { get; }

    public override string ToString() => $"{Name} (RenderTexture {Width}x{Height})";
}
