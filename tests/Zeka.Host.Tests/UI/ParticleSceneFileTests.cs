/*
 * Checks that a particle effect written in a screen's JSON comes to life with its settings intact.
 * The text is parsed into a template, instantiated in a fresh world and stepped once, and the test
 * then reads the system, its renderer and the graphic on the "fx" object. The world must be made
 * current before the template is instantiated.
 */
using Zeka.Engine.Assets;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Host.UI;
using Zeka.Testing;

namespace Zeka.Host.Tests.UI;

/// <summary>A UI effect as a screen file describes it.</summary>
public sealed class ParticleSceneFileTests
{
    /// <summary>
    /// The enum settings are written as numbers. The test expects simulation space 1 to read as
    /// World, animation mode 1 as SingleRow and render mode 1 as Stretch.
    /// </summary>
    private const string Screen = """
        {
          "objects": [
            {
              "name": "Canvas",
              "transform": { "type": "RectTransform" },
              "components": [ { "type": "Canvas" } ],
              "children": [
                {
                  "name": "fx",
                  "transform": { "type": "RectTransform", "sizeDelta": [10, 10] },
                  "components": [
                    { "type": "ParticleSystem", "emissionRate": 0, "maxParticles": 50, "simulationSpace": 1,
                      "bursts": [ { "time": 0, "count": 5 } ],
                      "textureSheetAnimation": { "enabled": true, "tilesX": 4, "tilesY": 2, "animationMode": 1, "rowIndex": 1 } },
                    { "type": "ParticleSystemRenderer", "renderMode": 1, "lengthScale": 3 },
                    { "type": "CUIParticleSystem" }
                  ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void AnEffectWithBurstsAndASheetComesFromAScreenFile()
    {
        var world = new World();
        World.Current = world;
        using var log = new LogCapture();

        // InstantiateAll returns the root objects, so the first is "Canvas", and "fx" is looked up
        // beneath it.
        SceneObject canvas = SceneTemplate.Parse(Screen, "screen.json").InstantiateAll()[0];
        world.Step(1f / 60f);

        Assert.Empty(log.Warnings);
        ParticleSystem system = canvas.Find("fx")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(ParticleSystemSimulationSpace.World, system.SimulationSpace);
        // The emission rate is 0, so these five particles can come only from the burst at time 0,
        // which the single step has fired.
        Assert.Equal(5, system.ParticleCount);
        Assert.Equal((4, 2, ParticleSystemAnimationMode.SingleRow, 1), (system.TextureSheetAnimation.TilesX, system.TextureSheetAnimation.TilesY, system.TextureSheetAnimation.AnimationMode, system.TextureSheetAnimation.RowIndex));
        ParticleSystemRenderer renderer = canvas.Find("fx")!.GetComponent<ParticleSystemRenderer>()!;
        Assert.Equal((ParticleSystemRenderMode.Stretch, 3f), (renderer.RenderMode, renderer.LengthScale));
        // The file names no material, so this one is supplied when the effect comes up.
        Assert.Equal(ShaderLibrary.UiParticlesHidden, renderer.SharedMaterial!.Shader.Name);
        Assert.True(canvas.Find("fx")!.GetComponent<CUIParticleSystem>()!.Enabled);
    }
}
