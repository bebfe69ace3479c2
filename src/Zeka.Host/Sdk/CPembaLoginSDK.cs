/*
 * Sends login and logout to the activity without arguments and routes the answers to the script
 * function given to InitSDK, with its table as first argument. Answers that arrive while no
 * function is stored are dropped with a warning.
 */
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Scripting;

namespace Zeka.Host.Sdk;

/// <summary>The activity's own login and logout, answered on "CPembaLoginSDK".</summary>
public class CPembaLoginSDK : Behaviour
{
    public const string CallbackObjectName = "CPembaLoginSDK";

    internal static ScriptTable? m_LuaTable;
    internal static ScriptFunction? m_LuaFunc;
    internal static SceneObject? m_Go;

    public static void InitSDK(ScriptTable? lt, ScriptFunction? func)
    {
        m_LuaTable = lt;
        m_LuaFunc = func;
        // An object left in another world fails this test, so the first call in a new world
        // creates a fresh one.
        if (CBridgeRouting.Exists(m_Go))
        {
            return;
        }

        m_Go = CBridgeRouting.CreateCallbackObject<CPembaLoginSDK>(CallbackObjectName, keepAcrossScenes: true).SceneObject;
    }

    public static void Login() => CUtility.CallNativeFunc(CNativeClasses.Activity, "Login");

    public static void Logout() => CUtility.CallNativeFunc(CNativeClasses.Activity, "Logout");

    public void ListenCallBack(string param) => CBridgeRouting.CallWithTable(nameof(CPembaLoginSDK), m_LuaFunc, m_LuaTable, param);
}
