namespace Zeka.Scripting;

/// <summary>A Lua error seen on the host side: the Lua message (with chunk name and line) and the Lua traceback.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string luaMessage, string luaTraceback = "", Exception? innerException = null)
        : base(Compose(luaMessage, luaTraceback), innerException)
    {
        LuaMessage = luaMessage;
        LuaTraceback = luaTraceback;
    }

    /// <summary>The error message as Lua produced it, for example "/data/lua/luaMain.lua:12: attempt to call a nil value".</summary>
    public string LuaMessage { get; }

    /// <summary>The Lua stack at the point of the error, with full chunk names; empty when none was taken.</summary>
    public string LuaTraceback { get; }

    /// <summary>The Lua error behind <paramref name="exception"/>: itself or the first of its inner exceptions that is one; null when none is.</summary>
    public static ScriptException? FindIn(Exception? exception)
    {
        for (Exception? e = exception; e is not null; e = e.InnerException)
        {
            if (e is ScriptException script)
            {
                return script;
            }
        }

        return null;
    }

    /// <summary>The Lua message and traceback; the bridge's own .NET stack says nothing about the script. A host exception behind it keeps its stack.</summary>
    public override string ToString()
    {
        string text = GetType().FullName + ": " + Message;
        return InnerException is null ? text : text + "\n ---> " + InnerException;
    }

    private static string Compose(string message, string traceback) => traceback.Length == 0 ? message : message + "\n" + traceback;
}
