/*
 * Checks that rendering types are bound for scripts, then drives real objects from Lua and
 * inspects the results in C#. The constructor starts an idle main script, after which the tests
 * take the Lua state from the shared CXLuaMgr instance, hand engine objects over as globals and
 * run a chunk. Dispose shuts that shared instance down so the next test starts anew.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Host.Render;
using Zeka.Host.Script;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.Script;

/// <summary>Scripts reach cameras, renderers, materials and the painting canvas through generated entries.</summary>
public sealed class RenderBindingTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();

    public RenderBindingTests()
    {
        m_Folder.StartIdleMain();
    }

    public void Dispose()
    {
        // The manager is a singleton that outlives this object, so it is closed here, before the
        // folder it was started with.
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }

    [Theory]
    [InlineData(typeof(Camera))]
    [InlineData(typeof(Renderer))]
    [InlineData(typeof(SpriteRenderer))]
    [InlineData(typeof(MeshRenderer))]
    [InlineData(typeof(SkinnedMeshRenderer))]
    [InlineData(typeof(Sprite))]
    [InlineData(typeof(Material))]
    [InlineData(typeof(Shader))]
    [InlineData(typeof(Painting))]
    [InlineData(typeof(CPictureStore))]
    public void TheTypeIsBound(Type type) => Assert.True(ScriptBindings.IsBound(type));

    [Fact]
    public void AScriptSortsARendererClipsAMaterialAndFeedsThePaintingCanvas()
    {
        World world = m_Folder.World;
        SpriteRenderer sprite = new SceneObject("hero", world, null).AddComponent<SpriteRenderer>();
        Painting painting = new SceneObject("board", world, null).AddComponent<Painting>();
        painting.brushTypeTexture = new Texture2D(4, 4);
        var env = CXLuaMgr.Instance.GetLuaEnv()!;
        env.SetGlobal("sprite", sprite);
        env.SetGlobal("painting", painting);
        // The chunk changes the sprite and material through properties and methods, then returns
        // three values that arrive as r[0] to r[2].
        object?[] r = env.DoString("""
            sprite.SortingLayerName = 'Normal'
            sprite.SortingOrder = 4350
            local m = Host.Material(Host.Shader.Find('UI/Particles/Clip'))
            m:SetInt('_IsClip', 1)
            m:SetVector('_Area', Host.System.Numerics.Vector4(-100, -50, 100, 50))
            sprite.SharedMaterial = m
            painting:OnMouseMove(Host.System.Numerics.Vector3(10, 20, 0))
            painting:OnMouseUp()
            return m:HasProperty('_Area'), m:GetInt('_IsClip'), painting:SetScale(50)
            """);

        Assert.Equal(true, r[0]);
        // Lua integers come back as long, hence 1L.
        Assert.Equal(1L, r[1]);
        Assert.Equal(0.55, (double)r[2]!, 4);
        Assert.Equal(("Normal", 4350), (sprite.SortingLayerName, sprite.SortingOrder));
        // Reads the vector from the sprite's own material, which shows that the assignment made in
        // Lua reached the C# object.
        Assert.Equal(new Vector4(-100, -50, 100, 50), sprite.SharedMaterial!.GetVector("_Area"));
    }

    [Fact]
    public void AScriptSavesAPaintingAndShowsItAsTheAvatar()
    {
        World world = m_Folder.World;
        // Set before the first step, so that the frames below run against a backend without a
        // display.
        world.RenderBackend = new HeadlessRenderBackend();
        // The board's size decides the size of the saved picture, checked as 16 by 16 below.
        var board = new SceneObject("board", world, new Zeka.Engine.UI.RectTransform { SizeDelta = new Vector2(16, 16) });
        Painting painting = board.AddComponent<Painting>();
        painting.raw = board.AddComponent<Zeka.Engine.UI.RawImage>();
        var avatar = new SceneObject("avatar", world, new Zeka.Engine.UI.RectTransform()).AddComponent<Zeka.Engine.UI.RawImage>();
        world.Step(1f / 60f);
        var env = CXLuaMgr.Instance.GetLuaEnv()!;
        env.SetGlobal("painting", painting);
        env.SetGlobal("avatar", avatar);
        // The callback loads the picture under the name it was saved with, so saving must be
        // finished when it runs.
        env.DoString("""
            painting:SavePicture('avatar', function(ok)
              saved = ok
              avatar.Texture = Host.CPictureStore.Load('avatar')
            end)
            """);

        // The callback is not expected at once: the test gives the world two frames before it
        // reads saved.
        world.Step(1f / 60f);
        world.Step(1f / 60f);

        Assert.True(env.GetGlobal<bool>("saved"));
        Texture2D shown = avatar.Texture!;
        Assert.Equal((16, 16), (shown.Width, shown.Height));
        // Nothing was painted, so the centre pixel is plain white.
        Assert.Equal(new Color32(255, 255, 255), shown.GetPixel(8, 8));
    }
}
