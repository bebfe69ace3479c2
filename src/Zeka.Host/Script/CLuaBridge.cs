using Zeka.Engine.Platform;
using Zeka.Host.Script.Contracts;
using Zeka.Scripting;

namespace Zeka.Host.Script;

/// <summary>Lets host components reach the script's configuration manager for language texts.</summary>
public static class CLuaBridge
{
    private static IConfigManager? m_ConfigMgr;

    internal static IConfigManager? ConfigManager => m_ConfigMgr;

    /// <summary>Reads the script's global <c>configMgr</c>; scripts call it once they have defined it.</summary>
    public static void Init()
    {
        LuaEnv? env = CXLuaMgr.Instance.GetLuaEnv();
        if (env is null)
        {
            EngineLog.Error("CLuaBridge Error : the Lua environment is not running");
            return;
        }

        m_ConfigMgr = env.GetGlobal<IConfigManager>("configMgr");
        if (m_ConfigMgr is null)
        {
            EngineLog.Error("CLuaBridge Error : the script has no global configMgr");
        }
    }

    /// <summary>The script's text for <paramref name="id"/>, unchanged; empty (and logged) before <see cref="Init"/>.</summary>
    public static string GetLanguage(int id)
    {
        if (m_ConfigMgr is null)
        {
            EngineLog.Error("CLuaBridge Error : GetLanguage(" + id + ") before Init");
            return string.Empty;
        }

        return m_ConfigMgr.getLanguage(id);
    }

    public static void Dispose()
    {
        m_ConfigMgr = null;
    }
}
