namespace Zeka.Scripting;

/// <summary>
/// A host function that Lua calls: it reads its arguments from the stack of <paramref name="state"/>,
/// pushes its results and returns how many it pushed. It reports failures by throwing; the bridge
/// turns the exception into a Lua error raised on the script side, never by unwinding through it.
/// </summary>
public delegate int LuaHostFunction(LuaEnv env, IntPtr state);
