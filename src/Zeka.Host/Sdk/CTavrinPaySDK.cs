using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Scripting;

namespace Zeka.Host.Sdk;

/// <summary>The payment bridge: purchases and the product list, answered on "~CTavrinPaySDK".</summary>
public class CTavrinPaySDK : Behaviour
{
    public const string NativeActivity = CNativeClasses.Payment;
    public const string CallbackObjectName = "~CTavrinPaySDK";

    internal static ScriptTable? m_LuaTable;
    internal static ScriptFunction? m_LuaFunc;
    internal static SceneObject? m_Go;
    internal static CTavrinPaySDK? m_This;

    /// <summary>Stores the table and function (replacing an earlier pair) and makes the one callback object.</summary>
    public static void InitSDK(ScriptTable? lt, ScriptFunction? func)
    {
        m_LuaTable = lt;
        m_LuaFunc = func;
        if (CBridgeRouting.Exists(m_Go))
        {
            return;
        }

        m_This = CBridgeRouting.CreateCallbackObject<CTavrinPaySDK>(CallbackObjectName, keepAcrossScenes: true);
        m_Go = m_This.SceneObject;
    }

    public static void Pay(string? param) => CUtility.CallNativeFunc(NativeActivity, "Pay", param);

    public static void PullPurchaseProducts(string? param) => CUtility.CallNativeFunc(NativeActivity, "PullPurchaseProducts", param);

    public void ListenCallBack(string param) => CBridgeRouting.CallWithTable(nameof(CTavrinPaySDK), m_LuaFunc, m_LuaTable, param);
}
