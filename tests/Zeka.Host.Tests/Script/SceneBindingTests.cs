/*
 * Runs Lua chunks against live scene objects and numeric values to check that the bindings read,
 * write and compute as the host does. The constructor starts the shared script manager on an idle
 * main module. The script tests then publish objects as Lua globals, run a chunk, and check both
 * what it returns and what it changed on the host side. The manager is a singleton, so Dispose
 * shuts it down before the folder with its scripts goes away.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Script;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.Script;

/// <summary>Scene objects, transforms, vectors and the math set reach scripts through generated entries.</summary>
public sealed class SceneBindingTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();

    public SceneBindingTests()
    {
        m_Folder.StartIdleMain();
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }

    [Theory]
    [InlineData(typeof(EngineObject))]
    [InlineData(typeof(SceneObject))]
    [InlineData(typeof(Component))]
    [InlineData(typeof(Behaviour))]
    [InlineData(typeof(Transform))]
    [InlineData(typeof(RectTransform))]
    [InlineData(typeof(Vector2))]
    [InlineData(typeof(Vector3))]
    [InlineData(typeof(Vector4))]
    [InlineData(typeof(Quaternion))]
    [InlineData(typeof(Color))]
    [InlineData(typeof(Math))]
    [InlineData(typeof(MathF))]
    public void TheTypeIsBound(Type type) => Assert.True(ScriptBindings.IsBound(type));

    [Fact]
    public void AScriptRenamesHidesAndMovesAnObjectWithMath()
    {
        var go = new SceneObject("hero", m_Folder.World, null);
        var env = CXLuaMgr.Instance.GetLuaEnv()!;
        env.SetGlobal("go", go);
        object?[] r = env.DoString("""
            go.Name = go.Name .. '!'
            go:SetActive(false)
            local t = go.Transform
            t.LocalPosition = Host.System.Numerics.Vector3(Host.System.Math.Abs(-1.5), 2, 3)
            return go.ActiveSelf, t.LocalPosition.Y, Host.System.MathF.Max(1, 4)
            """);

        Assert.Equal(("hero!", false), (go.Name, go.ActiveSelf));
        // Compared exactly: Abs(-1.5) gives 1.5, and 1.5, 2 and 3 all have exact float forms.
        Assert.Equal(new Vector3(1.5f, 2, 3), go.Transform.LocalPosition);
        Assert.Equal(false, r[0]);
        Assert.Equal(2.0, (double)r[1]!, 4);
        Assert.Equal(4.0, (double)r[2]!, 4);
    }

    [Fact]
    public void VectorOperatorsWorkInEitherOperandOrder()
    {
        var env = CXLuaMgr.Instance.GetLuaEnv()!;
        object?[] r = env.DoString("""
            local V = Host.System.Numerics.Vector3
            local a = V(1, 2, 3) + V(1, 1, 1)
            return a, a - V(1, 1, 1), a * 2, 2 * a, a / 2, -a, a == V(2, 3, 4), tostring(a)
            """);

        // With a = (2, 3, 4), the scalar works from both sides: a * 2 and 2 * a are both (4, 6,
        // 8). The text is compared with the host's own ToString because its number format depends
        // on the current culture.
        Assert.Equal(
            new object?[] { new Vector3(2, 3, 4), new Vector3(1, 2, 3), new Vector3(4, 6, 8), new Vector3(4, 6, 8), new Vector3(1, 1.5f, 2), new Vector3(-2, -3, -4), true, new Vector3(2, 3, 4).ToString() },
            r);
    }

    [Fact]
    public void VectorsCrossBothWaysInPlaceAndWithoutAllocating()
    {
        var go = new SceneObject("hero", m_Folder.World, null);
        var env = CXLuaMgr.Instance.GetLuaEnv()!;
        env.SetGlobal("t", go.Transform);
        var step = (Zeka.Scripting.ScriptFunction)env.DoString("""
            local V = Host.System.Numerics.Vector3
            return function(n)
              for i = 1, n do t.LocalPosition = t.LocalPosition + V(1, 0, 0) end
            end
            """)[0]!;
        // A first run keeps one-time costs, such as compiling the methods involved, out of the
        // measurement. Its 100 steps still move the object.
        step.Call(100);
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        step.Call(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Fields change the value the script holds; reflective calls take it as a copy.
        object?[] r = env.DoString("""
            local p = t.LocalPosition
            p.Y = 5
            t.LocalPosition = p
            return Host.Zeka.Engine.Scene.EulerMath.FromQuaternion(Host.Zeka.Engine.Scene.EulerMath.ToQuaternion(Host.System.Numerics.Vector3(0, 90, 0))).Y
            """);

        // Each step reads a vector, builds one, adds and writes back, so a single boxed value per
        // step would already show up here.
        Assert.Equal(0, allocated);
        // X is 100 warm-up steps plus 1000 measured ones. Y is 5 because the script changed its
        // own p and then assigned it back.
        Assert.Equal(new Vector3(1100, 5, 0), go.Transform.LocalPosition);
        Assert.Equal(90.0, (double)r[0]!, 3);
    }
}
