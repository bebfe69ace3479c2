using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Script.Contracts;
using Zeka.Scripting;

namespace Zeka.Host.Sdk;

/// <summary>
/// The purchase report, answered on "~CTavrinBISDK" (its own object, so that its answers never reach
/// the advertisement listener) to the listener of the last <see cref="InitSDK"/>.
/// </summary>
public class CTavrinBISDK : Behaviour
{
    public const string CallbackObjectName = "~CTavrinBISDK";

    internal static ScriptTable? luaTable;
    internal static ILuaListenCallback? m_BISDK;

    public static void InitSDK(ScriptTable? lt)
    {
        CBridgeRouting.CreateCallbackObject<CTavrinBISDK>(CallbackObjectName, keepAcrossScenes: false);
        luaTable = lt;
        m_BISDK = CBridgeRouting.ReadListener(nameof(CTavrinBISDK), lt);
    }

    public static void Purchase(string? param) => CUtility.CallNativeFunc(CNativeClasses.PurchaseReport, "purchaseEventsUpload", param);

    public void ListenCallBack(string param) => CBridgeRouting.CallListener(nameof(CTavrinBISDK), m_BISDK, param);
}
