/*
 * Exercises the script bindings for animation, geometry, 2D physics and screen sleep by running
 * Lua snippets and checking the numbers they produce. The constructor starts an idle main module,
 * which gives CXLuaMgr the environment that the tests fetch. Objects are handed to Lua as globals,
 * the script builds on them, and the results come back as return values or as changes to the
 * engine objects. Tests that depend on scene objects first make the folder's world the current
 * one.
 */
using System.Numerics;
using Zeka.Engine.Animation;
using Zeka.Engine.Geometry;
using Zeka.Engine.Physics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Script;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.Script;

/// <summary>Scripts build curves, clips and bounds, ask the 2D colliders and set screen sleep through generated entries.</summary>
public sealed class CurveAndPhysicsBindingTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();

    public CurveAndPhysicsBindingTests()
    {
        m_Folder.StartIdleMain();
    }

    /// <summary>
    /// CXLuaMgr is shared through its static Instance, so its environment is closed here, before
    /// the folder it was started from.
    /// </summary>
    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }

    [Theory]
    [InlineData(typeof(Keyframe))]
    [InlineData(typeof(WrapMode))]
    [InlineData(typeof(AnimationCurve))]
    [InlineData(typeof(AnimatedProperty))]
    [InlineData(typeof(AnimationClip))]
    [InlineData(typeof(AnimationState))]
    [InlineData(typeof(AnimationPlayer))]
    [InlineData(typeof(Ray))]
    [InlineData(typeof(Ray2D))]
    [InlineData(typeof(Bounds))]
    [InlineData(typeof(Physics2D))]
    [InlineData(typeof(Collider2D))]
    [InlineData(typeof(BoxCollider2D))]
    [InlineData(typeof(CircleCollider2D))]
    [InlineData(typeof(RaycastHit2D))]
    [InlineData(typeof(ScreenInfo))]
    [InlineData(typeof(SleepTimeout))]
    public void TheTypeIsBound(Type type) => Assert.True(ScriptBindings.IsBound(type));

    [Fact]
    public void AScriptEvaluatesALoopingCurveAndGrowsBoundsThatARayEnters()
    {
        var env = CXLuaMgr.Instance.GetLuaEnv()!;
        object?[] r = env.DoString("""
            local curve = Host.AnimationCurve()
            curve:AddKey(0, 0)
            curve:AddKey(Host.Keyframe(2, 4, 0, 0))
            curve:SmoothTangents(0, 0)
            curve.PostWrapMode = Host.WrapMode.Loop
            local b = Host.Bounds(Host.System.Numerics.Vector3(0, 0, 0), Host.System.Numerics.Vector3(2, 2, 2))
            b:Encapsulate(Host.System.Numerics.Vector3(0, 5, 0))
            local ray = Host.Ray(Host.System.Numerics.Vector3(0, 10, 0), Host.System.Numerics.Vector3(0, -3, 0))
            local hit, distance = b:IntersectRay(ray)
            return curve:Evaluate(3), curve.Length, b.Max.Y, hit, distance
            """);

        // Looping over a length of 2 maps time 3 to time 1, halfway between the keys. Smoothing
        // gives the first key the slope 4 / 2 = 2 and the last key stays flat, so the cubic yields
        // 2 + 0.125 * 2 * 2 = 2.5.
        Assert.Equal(2.5, (double)r[0]!, 4);
        Assert.Equal(2L, r[1]);
        // The box first reaches up to 1, half of its size; taking in the point at height 5 raises
        // Max.Y to 5.
        Assert.Equal(5.0, (double)r[2]!, 4);
        Assert.Equal(true, r[3]);
        // From height 10 down to the top at 5 is 5 units. The direction was given with length 3,
        // so this result also shows that distance is measured in world units. It reaches Lua as a
        // second return value.
        Assert.Equal(5.0, (double)r[4]!, 4);
    }

    [Fact]
    public void AScriptPlaysAClipThatFadesAndMovesItsObject()
    {
        World world = m_Folder.World;
        World.Current = world;
        var env = CXLuaMgr.Instance.GetLuaEnv()!;
        var target = new SceneObject("badge", world, null);
        env.SetGlobal("badge", target);
        env.DoString("""
            local clip = Host.AnimationClip('pop')
            clip:SetCurve(Host.AnimatedProperty.PositionY, Host.AnimationCurve.Linear(0, 0, 0.5, 20))
            clip:SetCurve(Host.AnimatedProperty.Alpha, Host.AnimationCurve.Linear(0, 0, 0.5, 1))
            badge:AddComponent(Host.typeof(Host.CanvasGroup))
            local player = badge:AddComponent(Host.typeof(Host.AnimationPlayer))
            player:AddClip(clip, 'pop')
            player:Play('pop')
            """);
        // 15 frames of 1/60 s make 0.25 s, half of the 0.5 s clip: the height is 10 of 20, the
        // alpha is 0.5, and the clip is still playing.
        for (int i = 0; i < 15; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.Equal(10f, target.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.5f, target.GetComponent<Zeka.Engine.UI.CanvasGroup>()!.Alpha, 3);
        Assert.True((bool)env.DoString("return badge:GetComponent(Host.typeof(Host.AnimationPlayer)):IsPlayingClip('pop')")[0]!);
    }

    [Fact]
    public void AScriptAddsCollidersRaysAtThemAndKeepsTheScreenAwake()
    {
        World world = m_Folder.World;
        // The Physics2D calls in the script name no world, so the one that holds the colliders is
        // made current first.
        World.Current = world;
        var env = CXLuaMgr.Instance.GetLuaEnv()!;
        env.SetGlobal("crate", new SceneObject("crate", world, null));
        env.SetGlobal("coin", new SceneObject("coin", world, null));
        env.SetGlobal("screen", world.Screen);
        object?[] r = env.DoString("""
            local V2 = Host.System.Numerics.Vector2
            local box = crate:AddComponent(Host.typeof(Host.BoxCollider2D))
            box.Size = V2(2, 2)
            local circle = coin:AddComponent(Host.typeof(Host.CircleCollider2D))
            circle.Offset = V2(6, 0)
            circle.Layer = 5
            local hit = Host.Physics2D.Raycast(V2(-5, 0), V2(1, 0))
            local far = Host.Physics2D.Raycast(V2(-5, 0), V2(1, 0), 100, 1 << 5)
            local missed = Host.Physics2D.Raycast(V2(-5, 0), V2(1, 0), 3)
            screen.SleepTimeout = Host.SleepTimeout.NeverSleep
            return hit.Collider == box, hit.Distance, hit.Normal.X, far.Collider == circle, far.Point.X, missed.Hit,
                Host.Physics2D.OverlapCircle(V2(6, 1), 0.6) == circle
            """);

        // The box spans -1 to 1, so a ray from -5 meets it after 4 with a normal of -1, and a ray
        // limited to 3 falls short. The mask 1 << 5 passes over the box and finds the circle's
        // near edge at 6 - 0.5 = 5.5. The overlap circle lies 1 away, less than 0.6 + 0.5.
        // Rounding hides float noise.
        Assert.Equal([true, 4.0, -1.0, true, 5.5, false, true], r.Select(v => v is double d ? Math.Round(d, 4) : v));
        Assert.Equal(SleepTimeout.NeverSleep, world.Screen.SleepTimeout);
    }
}
