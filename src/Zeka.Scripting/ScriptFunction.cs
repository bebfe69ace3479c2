/*
 * Calls a Lua function from host code, with typed forms for up to three arguments and Invoke for
 * any number. Begin pushes the function, the arguments follow in order, ExecuteCall gets their
 * count, and EndCall closes the call in a finally block. Results have to be read from the stack
 * before EndCall runs.
 */
using Zeka.Scripting.Marshalling;

namespace Zeka.Scripting;

/// <summary>A host-held reference to a Lua function. Errors inside it come back as <see cref="ScriptException"/>.</summary>
public sealed class ScriptFunction : ScriptReference
{
    internal ScriptFunction(LuaEnv env, int reference)
        : base(env, reference)
    {
    }

    /// <summary>
    /// Results are dropped: the count from ExecuteCall goes unused.
    /// </summary>
    public void Call()
    {
        LuaEnv env = Env;
        IntPtr l = Begin(env, out int top);
        try
        {
            env.ExecuteCall(l, top, 0);
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    public void Call<T1>(T1 a1)
    {
        LuaEnv env = Env;
        IntPtr l = Begin(env, out int top);
        try
        {
            LuaValues.Push(env, l, a1);
            // The count covers the arguments alone, not the function below them, and must match
            // the pushes above.
            env.ExecuteCall(l, top, 1);
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        LuaEnv env = Env;
        IntPtr l = Begin(env, out int top);
        try
        {
            LuaValues.Push(env, l, a1);
            LuaValues.Push(env, l, a2);
            env.ExecuteCall(l, top, 2);
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        LuaEnv env = Env;
        IntPtr l = Begin(env, out int top);
        try
        {
            LuaValues.Push(env, l, a1);
            LuaValues.Push(env, l, a2);
            LuaValues.Push(env, l, a3);
            env.ExecuteCall(l, top, 3);
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    /// <summary>
    /// ExecuteCall is an argument of ReadResult, so the script has finished before the result is
    /// read. Only the first result is used.
    /// </summary>
    public TResult Evaluate<TResult>()
    {
        LuaEnv env = Env;
        IntPtr l = Begin(env, out int top);
        try
        {
            return ScriptCalls.ReadResult<TResult>(env, l, top, env.ExecuteCall(l, top, 0));
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    public TResult Evaluate<T1, TResult>(T1 a1)
    {
        LuaEnv env = Env;
        IntPtr l = Begin(env, out int top);
        try
        {
            LuaValues.Push(env, l, a1);
            return ScriptCalls.ReadResult<TResult>(env, l, top, env.ExecuteCall(l, top, 1));
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    /// <summary>
    /// TResult cannot be inferred, so callers name all three types: Evaluate&lt;int, string,
    /// bool&gt;(7, "a") pushes 7, then "a", passes 2 as the count and reads the first result as
    /// bool.
    /// </summary>
    public TResult Evaluate<T1, T2, TResult>(T1 a1, T2 a2)
    {
        LuaEnv env = Env;
        IntPtr l = Begin(env, out int top);
        try
        {
            LuaValues.Push(env, l, a1);
            LuaValues.Push(env, l, a2);
            return ScriptCalls.ReadResult<TResult>(env, l, top, env.ExecuteCall(l, top, 2));
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    /// <summary>Calls with any number of host values and returns every result as its natural host value.</summary>
    public object?[] Invoke(params object?[] args)
    {
        // Invoke(null) in C# passes a null array, not one null argument; a single nil is sent with
        // Invoke((object?)null).
        ArgumentNullException.ThrowIfNull(args);
        LuaEnv env = Env;
        IntPtr l = Begin(env, out int top);
        try
        {
            ScriptCalls.PushAll(env, l, args);
            // ReadAll fills a host array while the results are still on the stack; a call without
            // results gives an empty array.
            return ScriptCalls.ReadAll(env, l, top, env.ExecuteCall(l, top, args.Length));
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    /// <summary>A delegate of type <typeparamref name="TDelegate"/> that calls this function.</summary>
    public TDelegate ToDelegate<TDelegate>() where TDelegate : Delegate => (TDelegate)ScriptDelegates.Create(typeof(TDelegate), this);

    /// <summary>
    /// Callers run this before their try block. CheckAlive therefore comes before BeginCall: a
    /// released reference throws while there is no call yet for EndCall to close.
    /// </summary>
    private IntPtr Begin(LuaEnv env, out int top)
    {
        CheckAlive();
        IntPtr l = env.BeginCall(out top);
        env.PushReference(l, Reference);
        return l;
    }
}
