/*
 * Moves arguments and results across the Lua stack for ScriptFunction and ScriptTable. Callers
 * pass the top they got from BeginCall; results start at top + 2, so with top 5 and count 3 they
 * are in slots 7 to 9.
 */
using Zeka.Scripting.Marshalling;
using Zeka.Scripting.Native;

namespace Zeka.Scripting;

/// <summary>Shared steps of host-to-script calls: pushing argument lists and reading results.</summary>
internal static class ScriptCalls
{
    public static void PushAll(LuaEnv env, IntPtr l, object?[] args)
    {
        // lua_checkstack returns 0 when the stack cannot grow, and pushing anyway would overrun
        // it.
        if (LuaApi.lua_checkstack(l, args.Length + 4) == 0)
        {
            throw new ScriptException("too many arguments for a Lua call");
        }

        foreach (object? arg in args)
        {
            LuaValues.PushObject(env, l, arg);
        }
    }

    public static object?[] ReadAll(LuaEnv env, IntPtr l, int top, int count)
    {
        var results = new object?[count];
        for (int i = 0; i < count; i++)
        {
            results[i] = LuaValues.ReadObject(env, l, top + 2 + i);
        }

        return results;
    }

    public static TResult ReadResult<TResult>(LuaEnv env, IntPtr l, int top, int count)
    {
        if (count == 0)
        {
            // A function that returns nothing is read as if it had returned nil.
            LuaApi.lua_pushnil(l);
        }

        try
        {
            return LuaValues.Read<TResult>(env, l, top + 2);
        }
        catch (ScriptArgumentException ex)
        {
            throw new ScriptException($"bad result from script ({ex.Detail})");
        }
    }

    /// <summary>After a call through the method helper: a missing function comes back as a marker.</summary>
    public static void CheckMethodFound(IntPtr l, int top, int count, string name)
    {
        // The marker is recognised by its pointer, so a function that returns nil is not mistaken
        // for a missing one.
        if (count > 0 && LuaApi.lua_type(l, top + 2) == LuaApi.TypeLightUserData && LuaApi.lua_touserdata(l, top + 2) == LuaEnv.NoSuchMarker)
        {
            throw new ScriptException("no such function " + name);
        }
    }
}
