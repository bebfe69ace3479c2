/*
 * Drives a UI particle effect through Lua functions and checks the result on the C# side. The
 * script world builds the UI world inside its set-up callback, so both share one World. The test
 * then calls start, place, clip and stop in turn, stepping the world where the effect needs time
 * to react.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;
using Zeka.Host.Render;
using Zeka.Host.Tests.Actions;
using Zeka.Host.UI;
using Zeka.Scripting;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.UI;

/// <summary>UI effects as scripts use them: start, stop, position, clip.</summary>
public sealed class ParticleScriptTests
{
    private const string Script = """
        function start(fx, graphic) fx:Play(); graphic.particleRenderer.LengthScale = 3 end
        function stop(fx) fx:Stop(true) end
        function place(fx, x, y) fx.Transform.Position = Host.System.Numerics.Vector3(x, y, 0) end
        function clip(c, mask) c:SetParticleClip(mask) end
        """;

    [Fact]
    public void ScriptsStartStopPlaceAndClipAnEffect()
    {
        UiWorld? ui = null;
        using var w = new ScriptedWorld(Script, world => ui = new UiWorld(world));
        ui!.Canvas.Name = "staticCanvas";
        RectTransform mask = ui.Box("mask", 500, 500, 200, 100);
        // With its pivot at the centre, the 200 by 100 mask reaches 100 to the left and right and
        // 50 up and down, which gives the clip area of -100, -50, 100, 50 expected below.
        mask.Pivot = new Vector2(0.5f, 0.5f);
        RectTransform box = ui.Box("fx", 0, 0, 10, 10, mask);
        ParticleSystem system = box.SceneObject.AddComponent<ParticleSystem>();
        // Without this the effect could start by itself, and the particle count would not show
        // that the script's Play worked.
        system.PlayOnAwake = false;
        system.EmissionRate = 60f;
        CUIParticleSystem graphic = box.SceneObject.AddComponent<CUIParticleSystem>();
        CParticleClip clipper = box.SceneObject.AddComponent<CParticleClip>();

        w.Env.GetGlobal<ScriptFunction>("start")!.Call(system, graphic);
        w.Env.GetGlobal<ScriptFunction>("place")!.Call(system, 123.0, 45.0);
        w.Step(10);
        // The rate of 60 a second comes to about one particle a step over these ten steps. The
        // range leaves room for a first step that emits none.
        Assert.InRange(system.ParticleCount, 9, 10);
        Assert.Equal(new Vector3(123f, 45f, 0f), box.Position);
        Assert.Equal(3f, graphic.particleRenderer!.LengthScale);

        w.Env.GetGlobal<ScriptFunction>("clip")!.Call(clipper, mask);
        Assert.Equal(new Vector4(-100f, -50f, 100f, 50f), graphic.Material!.GetVector("_Area"));

        w.Env.GetGlobal<ScriptFunction>("stop")!.Call(system);
        w.Step();
        // One step after the stop no particle is left, so the live ones are removed too instead of
        // living out their time.
        Assert.Equal(0, system.ParticleCount);
        Assert.True(ScriptBindings.IsBound(typeof(CUIParticleSystem)));
        Assert.True(ScriptBindings.IsBound(typeof(ParticleSystem)));
        Assert.True(ScriptBindings.IsBound(typeof(ParticleSystemRenderer)));
        Assert.True(ScriptBindings.IsBound(typeof(CParticleClip)));
    }
}
