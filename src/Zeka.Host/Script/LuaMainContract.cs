/*
 * Turns the hook calls that CXLuaMgr makes through ILuaMain into calls on the script's luaMain
 * table, which the factory registered there passes in.
 */
using Zeka.Host.Script.Contracts;
using Zeka.Scripting;

namespace Zeka.Host.Script;

/// <summary>The per-frame contract over the script table, without the general proxy's per-call arrays.</summary>
internal sealed class LuaMainContract : ILuaMain
{
    private readonly ScriptTable m_Table;

    public LuaMainContract(ScriptTable table)
    {
        m_Table = table;
    }

    /// <summary>
    /// The C# method name is the script's key, so renaming a hook also changes which Lua function
    /// is called.
    /// </summary>
    public void init() => m_Table.CallMethod(nameof(init));

    public void onUpdate() => m_Table.CallMethod(nameof(onUpdate));

    public void onCoUpdate() => m_Table.CallMethod(nameof(onCoUpdate));

    public void onFixedUpdate() => m_Table.CallMethod(nameof(onFixedUpdate));

    public void onLateUpdate() => m_Table.CallMethod(nameof(onLateUpdate));
}
