namespace Zeka.Player.Desktop;

/// <summary>The uploaded copy of an engine texture, kept in the texture's backend slot.</summary>
internal sealed class RaylibTexture
{
    public RaylibTexture(Raylib_cs.Texture2D texture)
    {
        Texture = texture;
    }

    public Raylib_cs.Texture2D Texture { get; }

    public bool Unloaded { get; set; }
}
