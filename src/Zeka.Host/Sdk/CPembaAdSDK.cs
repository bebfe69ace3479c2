/*
 * Forwards a request for the activity's advertisement and returns its answers to a script function
 * through one callback object that outlives scene changes. InitSDK stores the function and its
 * table in static fields, which ListenCallBack reads when an answer arrives.
 */
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Scripting;

namespace Zeka.Host.Sdk;

/// <summary>The activity's own advertisement, answered on "CPembaAdSDK".</summary>
public class CPembaAdSDK : Behaviour
{
    public const string CallbackObjectName = "CPembaAdSDK";

    internal static ScriptTable? m_LuaTable;
    internal static ScriptFunction? m_LuaFunc;
    internal static SceneObject? m_Go;

    public static void InitSDK(ScriptTable? lt, ScriptFunction? func)
    {
        // Stored before the existence check, so a repeated call replaces the pair yet keeps the
        // object.
        m_LuaTable = lt;
        m_LuaFunc = func;
        if (CBridgeRouting.Exists(m_Go))
        {
            return;
        }

        m_Go = CBridgeRouting.CreateCallbackObject<CPembaAdSDK>(CallbackObjectName, keepAcrossScenes: true).SceneObject;
    }

    /// <summary>The activity's advertisement method that takes nothing.</summary>
    public static void ShowAd() => CUtility.CallNativeFunc(CNativeClasses.Activity, "ShowAd");

    public void ListenCallBack(string param) => CBridgeRouting.CallWithTable(nameof(CPembaAdSDK), m_LuaFunc, m_LuaTable, param);
}
