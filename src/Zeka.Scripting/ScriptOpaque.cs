namespace Zeka.Scripting;

/// <summary>A Lua value the host has no form for (a coroutine, a foreign userdata); kept so it can go back unchanged.</summary>
public sealed class ScriptOpaque : ScriptReference
{
    internal ScriptOpaque(LuaEnv env, int reference)
        : base(env, reference)
    {
    }
}
