using Zeka.Scripting.Native;

namespace Zeka.Scripting;

/// <summary>
/// A host-held reference to a Lua value. Dispose releases it at once; one that is dropped without
/// Dispose is queued by its finalizer and released on the environment's thread at the next call into
/// the environment or the next <see cref="LuaEnv.Tick"/>. Lua is never touched from the finalizer thread.
/// </summary>
public abstract class ScriptReference : IDisposable
{
    private int m_Released;

    private protected ScriptReference(LuaEnv env, int reference)
    {
        Env = env;
        Reference = reference;
    }

    ~ScriptReference()
    {
        if (Interlocked.Exchange(ref m_Released, 1) == 0)
        {
            Env.QueueRelease(Reference);
        }
    }

    /// <summary>The environment the value lives in.</summary>
    public LuaEnv Env { get; }

    internal int Reference { get; }

    public bool IsReleased => Volatile.Read(ref m_Released) != 0 || Env.IsDisposed;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref m_Released, 1) == 0)
        {
            Env.ReleaseReference(Reference);
            GC.SuppressFinalize(this);
        }
    }

    /// <summary>Pushes the value; it must belong to <paramref name="env"/>.</summary>
    internal void PushTo(LuaEnv env, IntPtr l)
    {
        if (!ReferenceEquals(env, Env))
        {
            throw new InvalidOperationException("A script value cannot move to another Lua environment.");
        }

        CheckAlive();
        env.PushReference(l, Reference);
    }

    private protected void CheckAlive()
    {
        if (IsReleased)
        {
            throw new ObjectDisposedException(GetType().Name, "The script reference has been released.");
        }
    }

    /// <summary>Two references are equal when they refer to the same Lua value.</summary>
    public override bool Equals(object? obj)
    {
        if (obj is not ScriptReference other || !ReferenceEquals(other.Env, Env) || IsReleased || other.IsReleased)
        {
            return ReferenceEquals(this, obj);
        }

        if (other.Reference == Reference)
        {
            return true;
        }

        Env.CheckUsable();
        IntPtr l = Env.State;
        Env.PushReference(l, Reference);
        Env.PushReference(l, other.Reference);
        bool same = LuaApi.lua_rawequal(l, -1, -2) != 0;
        LuaApi.Pop(l, 2);
        return same;
    }

    public override int GetHashCode()
    {
        if (IsReleased)
        {
            return Reference;
        }

        Env.CheckUsable();
        IntPtr l = Env.State;
        Env.PushReference(l, Reference);
        IntPtr p = LuaApi.lua_topointer(l, -1);
        LuaApi.Pop(l, 1);
        return p.GetHashCode();
    }
}
