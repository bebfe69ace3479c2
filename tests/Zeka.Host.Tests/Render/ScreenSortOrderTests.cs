/*
 * Pins the sorting orders that ScreenSortOrder computes from screen shape and height, and the
 * moments at which the mesh, sprite and particle components write them to their renderers. Each
 * component sets layer "Normal" and its order on being enabled, so a test that changes a field or
 * the position afterwards switches Enabled off and on to have it applied. The particle component
 * can also refresh its order while frames run.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Host.Render;

namespace Zeka.Host.Tests.Render;

public sealed class ScreenSortOrderTests
{
    /// <summary>
    /// The cases fit height / width × 360 rounded up: 1334 / 750 × 360 = 640.32 gives 641. For 1080
    /// × 2400 the exact result is 800, but the float steps land just above it and round up to 801,
    /// so reordering the arithmetic would change the result.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 640)]
    [InlineData(720, 1280, 640)]
    [InlineData(1080, 2340, 780)]
    [InlineData(1080, 2400, 801)] // 800 if the constants cancelled
    [InlineData(1536, 2048, 481)] // 480 likewise
    [InlineData(750, 1334, 641)]
    public void TheBaseOrderFollowsTheFloatSteps(int width, int height, int expected) =>
        Assert.Equal(expected, ScreenSortOrder.BaseDeltaOrder(width, height));

    /// <summary>
    /// The cases fit 4990 - base - (y × 100 rounded up) + extra. For y = 1.234 that is 4990 - 640 -
    /// 124 = 4226; a negative y raises the order, so lower objects draw later.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 4350)]
    [InlineData(1.234f, 0, 4226)] // 123.4 rounds up
    [InlineData(-0.5f, 0, 4400)]
    [InlineData(0f, 10, 4360)]
    [InlineData(0f, -10, 4340)]
    public void OrdersFallWithHeight(float y, int extra, int expected) =>
        Assert.Equal(expected, ScreenSortOrder.Order(640, y, extra));

    [Fact]
    public void MeshAndSpriteVariantsSetLayerAndOrderWhenEnabledKeepingTheFirstBaseOrder()
    {
        var world = new World { Screen = { Width = 1080, Height = 1920 } };
        World.Current = world;
        var mesh = new SceneObject("mesh", world, null);
        // Set before the sort component is added, because adding it enables it and the order is
        // computed then.
        mesh.Transform.Position = new Vector3(0f, 1.234f, 0f);
        MeshRenderer meshRenderer = mesh.AddComponent<MeshRenderer>();
        CMeshRendererSortLayer meshSort = mesh.AddComponent<CMeshRendererSortLayer>();
        var sprite = new SceneObject("sprite", world, null);
        SpriteRenderer spriteRenderer = sprite.AddComponent<SpriteRenderer>();
        CSpriteRendererSortLayer spriteSort = sprite.AddComponent<CSpriteRendererSortLayer>();
        spriteSort.extraAdditionLayer = 10;
        spriteSort.Enabled = false;
        spriteSort.Enabled = true;

        Assert.Equal(("Normal", 4226), (meshRenderer.SortingLayerName, meshRenderer.SortingOrder));
        // The sprite variant takes its extra layer away, 4350 - 10 = 4340, whereas the particle
        // variant adds it.
        Assert.Equal(("Normal", 4340), (spriteRenderer.SortingLayerName, spriteRenderer.SortingOrder));

        // This shape has a base of 481 and would give 4990 - 481 = 4509 if the base were computed
        // again on enabling.
        world.Screen.Width = 1536;
        world.Screen.Height = 2048;
        mesh.Transform.Position = Vector3.Zero;
        meshSort.Enabled = false;
        meshSort.Enabled = true;
        Assert.Equal(4350, meshRenderer.SortingOrder); // the base order of the first enable stays
    }

    [Fact]
    public void TheParticleVariantAddsItsExtraLayerAndRefreshesOnlyWhenAsked()
    {
        var world = new World { Screen = { Width = 1080, Height = 1920 } };
        World.Current = world;
        var fx = new SceneObject("fx", world, null);
        ParticleSystemRenderer renderer = fx.AddComponent<ParticleSystemRenderer>();
        CParticleSystemSortLayer sort = fx.AddComponent<CParticleSystemSortLayer>();
        sort.extraAdditionLayer = 10;
        sort.Enabled = false;
        sort.Enabled = true;
        Assert.Equal("Normal", renderer.SortingLayerName);
        Assert.Equal(4360, renderer.SortingOrder);

        fx.Transform.Position = new Vector3(0f, 1.234f, 0f);
        Step(world, 10);
        Assert.Equal(4360, renderer.SortingOrder); // not refreshing

        sort.isUpdateSortLayer = true;
        // A different name put in by hand shows whether a refresh writes the layer as well as the
        // order.
        renderer.SortingLayerName = "Default";
        // With the flag on, four frames leave the old order in place and the fifth refreshes it,
        // so a moved effect can keep a stale order for a few frames.
        Step(world, 4);
        Assert.Equal(4360, renderer.SortingOrder);
        Step(world, 1);
        Assert.Equal(4990 - 640 - 124 + 10, renderer.SortingOrder);
        Assert.Equal("Default", renderer.SortingLayerName); // the layer is set only when enabled
    }

    private static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(1f / 60f);
        }
    }
}
