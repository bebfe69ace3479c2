/*
 * Exercises the lifetime of Lua tables and functions held by host code, mostly by comparing
 * LiveReferenceCount before and after. A reference can be let go by garbage collection, by Dispose
 * on the owner thread or by Dispose on another thread; only the second lowers the count at once,
 * the others wait for Tick. xUnit builds a new instance for each test, so no test sees another's
 * m_Env.
 */
using System.Runtime.CompilerServices;

namespace Zeka.Scripting.Tests;

public class ReferenceTests : IDisposable
{
    private readonly LuaEnv m_Env = new();

    public void Dispose() => m_Env.Dispose();

    /// <summary>
    /// Kept out of line so that no local or temporary in the calling test's frame can keep a
    /// returned object reachable when it collects.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DropReferences(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _ = m_Env.DoString("return {}, function() end");
        }
    }

    [Fact]
    public void DroppedReferencesAreReleasedOnTheOwnerThreadAtTheNextTick()
    {
        int before = m_Env.LiveReferenceCount;
        DropReferences(50);
        // Each run returns a table and a function, so 50 runs add 2 * 50 = 100.
        Assert.Equal(before + 100, m_Env.LiveReferenceCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(before + 100, m_Env.LiveReferenceCount);
        m_Env.Tick();
        Assert.Equal(before, m_Env.LiveReferenceCount);
    }

    [Fact]
    public void DisposeReleasesAtOnceAndUseAfterwardsFails()
    {
        int before = m_Env.LiveReferenceCount;
        var t = (ScriptTable)m_Env.DoString("return {}")[0]!;
        t.Dispose();
        // The second call must not lower the count again, or it would end below its starting
        // value.
        t.Dispose();
        Assert.Equal(before, m_Env.LiveReferenceCount);
        Assert.Throws<ObjectDisposedException>(() => t.Get<int>("x"));
    }

    [Fact]
    public void ReleaseFromAnotherThreadWaitsForTheOwner()
    {
        int before = m_Env.LiveReferenceCount;
        var t = (ScriptTable)m_Env.DoString("return {}")[0]!;
        var thread = new Thread(t.Dispose);
        thread.Start();
        thread.Join();
        Assert.Equal(before + 1, m_Env.LiveReferenceCount);
        m_Env.Tick();
        Assert.Equal(before, m_Env.LiveReferenceCount);
    }

    [Fact]
    public void TableFieldsAndIdentity()
    {
        object?[] r = m_Env.DoString("shared = {} return { n = 1, list = { 'a', 'b' } }, shared, shared");
        var t = (ScriptTable)r[0]!;
        t.Set("n", 5);
        t.Set(10, "ten");
        Assert.Equal(5, t.Get<int>("n"));
        Assert.Equal("ten", t.Get<string>(10));
        Assert.Equal(2, t.Get<ScriptTable>("list")!.Length);
        Assert.Equal(new[] { "a", "b" }, t.Get<string[]>("list"));
        Assert.Equal(r[1], r[2]);
        Assert.Equal(r[1]!.GetHashCode(), r[2]!.GetHashCode());
        Assert.NotEqual(r[0], r[1]);
        // Setting n replaced a value and 10 added a key, leaving n, list and 10.
        Assert.Equal(3, t.ToPairs().Count);
    }

    [Fact]
    public void AReferenceCannotMoveToAnotherEnvironment()
    {
        using var other = new LuaEnv();
        var t = (ScriptTable)m_Env.DoString("return {}")[0]!;
        Assert.Throws<InvalidOperationException>(() => other.SetGlobal("t", t));
    }
}
