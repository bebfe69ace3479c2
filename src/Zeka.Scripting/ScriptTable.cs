/*
 * Reads, writes and calls into a Lua table from host code. Get, Set and the method calls are
 * themselves Lua calls: BeginHelper or BeginMethod pushes a helper function and the table, the
 * caller adds the rest, ExecuteCall runs it and EndCall closes it in a finally block. Argument
 * counts therefore include the table and the key or name. Length and ToPairs work directly on the
 * environment's state instead, so they do their own usability check and restore the stack height
 * themselves.
 */
using Zeka.Scripting.Marshalling;
using Zeka.Scripting.Native;

namespace Zeka.Scripting;

/// <summary>
/// A host-held reference to a Lua table. Field reads and writes go through the table's metamethods,
/// in protected calls. Method calls pass the table first, as the script's self.
/// </summary>
public sealed class ScriptTable : ScriptReference
{
    internal ScriptTable(LuaEnv env, int reference)
        : base(env, reference)
    {
    }

    /// <summary>The raw length of the table's sequence part.</summary>
    public int Length
    {
        get
        {
            CheckAlive();
            Env.CheckUsable();
            IntPtr l = Env.State;
            Env.PushReference(l, Reference);
            // Lua may report any border of a table with holes, so { 1, nil, 3 } can give 3 or 1.
            int length = (int)LuaApi.lua_rawlen(l, -1);
            LuaApi.Pop(l, 1);
            return length;
        }
    }

    /// <summary>The field <paramref name="key"/> as <typeparamref name="T"/>; a table can become a contract interface.</summary>
    public T? Get<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        LuaEnv env = Env;
        IntPtr l = BeginHelper(env, out int top, getter: true);
        try
        {
            LuaValues.PushString(l, key);
            // Two arguments: the table from BeginHelper and the key. The field's value is the
            // helper's result and is converted before EndCall.
            return ScriptCalls.ReadResult<T>(env, l, top, env.ExecuteCall(l, top, 2));
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    /// <summary>
    /// The index is used as Lua's own key, so the first element of a sequence is 1, not 0.
    /// </summary>
    public T? Get<T>(long index)
    {
        LuaEnv env = Env;
        IntPtr l = BeginHelper(env, out int top, getter: true);
        try
        {
            LuaApi.lua_pushinteger(l, index);
            return ScriptCalls.ReadResult<T>(env, l, top, env.ExecuteCall(l, top, 2));
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    public void Set<T>(string key, T value)
    {
        // Checked before BeginHelper, so a null key throws with nothing on the stack to undo.
        ArgumentNullException.ThrowIfNull(key);
        LuaEnv env = Env;
        IntPtr l = BeginHelper(env, out int top, getter: false);
        try
        {
            LuaValues.PushString(l, key);
            LuaValues.Push(env, l, value);
            // Three arguments: table, key and value. The helper's results are not read.
            env.ExecuteCall(l, top, 3);
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    /// <summary>
    /// Not interchangeable with the string form: in Lua the integer key 1 and the string key "1"
    /// are different fields.
    /// </summary>
    public void Set<T>(long index, T value)
    {
        LuaEnv env = Env;
        IntPtr l = BeginHelper(env, out int top, getter: false);
        try
        {
            LuaApi.lua_pushinteger(l, index);
            LuaValues.Push(env, l, value);
            env.ExecuteCall(l, top, 3);
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    /// <summary>This table bound to the contract interface <typeparamref name="TContract"/>.</summary>
    public TContract Cast<TContract>() where TContract : class => (TContract)ScriptContracts.Bind(typeof(TContract), this);

    /// <summary>The raw key/value pairs (no metamethods), as natural host values.</summary>
    public List<KeyValuePair<object?, object?>> ToPairs()
    {
        CheckAlive();
        LuaEnv env = Env;
        env.CheckUsable();
        IntPtr l = env.State;
        int top = LuaApi.lua_gettop(l);
        // Pairs come in the order of lua_next, which Lua leaves unspecified, even for sequences.
        var pairs = new List<KeyValuePair<object?, object?>>();
        try
        {
            // The loop holds four slots at its fullest: table, key, value and the copy of the key.
            LuaApi.lua_checkstack(l, 4);
            env.PushReference(l, Reference);
            // A nil key makes lua_next start with the first pair.
            LuaApi.lua_pushnil(l);
            // lua_next pops the old key and pushes the next key and value, or pushes nothing and
            // returns 0 at the end. The table is addressed by absolute slot because negative
            // indexes shift with the pushes.
            while (LuaApi.lua_next(l, top + 1) != 0)
            {
                // Read the key from a copy: reading a number key as text would confuse the traversal.
                LuaApi.lua_pushvalue(l, -2);
                // The copy is now on top, so the key is read at -1 and the value at -2.
                object? key = LuaValues.ReadObject(env, l, -1);
                object? value = LuaValues.ReadObject(env, l, -2);
                pairs.Add(new KeyValuePair<object?, object?>(key, value));
                // Removes the copy and the value but leaves the original key, which the next
                // lua_next needs.
                LuaApi.Pop(l, 2);
            }
        }
        finally
        {
            // Drops the table, and also the key and value left over when a read throws partway.
            LuaApi.lua_settop(l, top);
        }

        return pairs;
    }

    public void CallMethod(string name)
    {
        LuaEnv env = Env;
        IntPtr l = BeginMethod(env, name, out int top);
        try
        {
            // Two arguments before any of the caller's own: the table as self and the method name.
            Finish(env, l, top, 2, name);
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    public void CallMethod<T1>(string name, T1 a1)
    {
        LuaEnv env = Env;
        IntPtr l = BeginMethod(env, name, out int top);
        try
        {
            LuaValues.Push(env, l, a1);
            Finish(env, l, top, 3, name);
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    public void CallMethod<T1, T2>(string name, T1 a1, T2 a2)
    {
        LuaEnv env = Env;
        IntPtr l = BeginMethod(env, name, out int top);
        try
        {
            LuaValues.Push(env, l, a1);
            LuaValues.Push(env, l, a2);
            Finish(env, l, top, 4, name);
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    public void CallMethod<T1, T2, T3>(string name, T1 a1, T2 a2, T3 a3)
    {
        LuaEnv env = Env;
        IntPtr l = BeginMethod(env, name, out int top);
        try
        {
            LuaValues.Push(env, l, a1);
            LuaValues.Push(env, l, a2);
            LuaValues.Push(env, l, a3);
            // The table and the name plus three arguments make 5; a further argument needs both a
            // push and a higher count.
            Finish(env, l, top, 5, name);
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    public TResult EvaluateMethod<TResult>(string name)
    {
        LuaEnv env = Env;
        IntPtr l = BeginMethod(env, name, out int top);
        try
        {
            // Finish runs before ReadResult, so a missing method is reported as such instead of
            // its marker being converted to TResult.
            return ScriptCalls.ReadResult<TResult>(env, l, top, Finish(env, l, top, 2, name));
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    public TResult EvaluateMethod<T1, TResult>(string name, T1 a1)
    {
        LuaEnv env = Env;
        IntPtr l = BeginMethod(env, name, out int top);
        try
        {
            LuaValues.Push(env, l, a1);
            return ScriptCalls.ReadResult<TResult>(env, l, top, Finish(env, l, top, 3, name));
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    /// <summary>Calls <c>self:name(...)</c> with any host values and returns every result.</summary>
    public object?[] InvokeMethod(string name, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        LuaEnv env = Env;
        IntPtr l = BeginMethod(env, name, out int top);
        try
        {
            ScriptCalls.PushAll(env, l, args);
            // With two values in args the count is 4: table, name and both values.
            return ScriptCalls.ReadAll(env, l, top, Finish(env, l, top, 2 + args.Length, name));
        }
        finally
        {
            env.EndCall(l, top);
        }
    }

    /// <summary>
    /// Leaves the helper and the table on the stack; the caller still has to push the key and, for
    /// a write, the value, in that order.
    /// </summary>
    private IntPtr BeginHelper(LuaEnv env, out int top, bool getter)
    {
        CheckAlive();
        IntPtr l = env.BeginCall(out top);
        if (getter)
        {
            env.PushGetHelper(l);
        }
        else
        {
            env.PushSetHelper(l);
        }

        env.PushReference(l, Reference);
        return l;
    }

    /// <summary>
    /// The method is not looked up here. The helper gets the table and the name and does that
    /// during the call, so a missing function shows only in the results, which Finish checks.
    /// </summary>
    private IntPtr BeginMethod(LuaEnv env, string name, out int top)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckAlive();
        IntPtr l = env.BeginCall(out top);
        env.PushCallMethodHelper(l);
        env.PushReference(l, Reference);
        LuaValues.PushString(l, name);
        return l;
    }

    /// <summary>
    /// Returns the result count for the readers. The marker check has to stay between the call and
    /// the reading of results.
    /// </summary>
    private static int Finish(LuaEnv env, IntPtr l, int top, int nargs, string name)
    {
        int count = env.ExecuteCall(l, top, nargs);
        ScriptCalls.CheckMethodFound(l, top, count, name);
        return count;
    }
}
