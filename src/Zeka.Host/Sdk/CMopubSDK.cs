using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Script.Contracts;
using Zeka.Scripting;

namespace Zeka.Host.Sdk;

/// <summary>
/// The publisher's rewarded and interstitial advertisements, answered on "~CMopubSDK" to the listener
/// of the last <see cref="InitSDK"/>. Every call adds an object that belongs to the current scene.
/// </summary>
public class CMopubSDK : Behaviour
{
    public const string CallbackObjectName = "~CMopubSDK";

    internal static ScriptTable? luaTable;
    internal static ILuaListenCallback? m_mopubSDK;

    /// <summary>Adds a callback object of the current scene and takes the table's field "this" as the listener.</summary>
    public static void InitSDK(ScriptTable? lt)
    {
        CBridgeRouting.CreateCallbackObject<CMopubSDK>(CallbackObjectName, keepAcrossScenes: false);
        luaTable = lt;
        m_mopubSDK = CBridgeRouting.ReadListener(nameof(CMopubSDK), lt);
    }

    public static void ShowAd(string? param) => CUtility.CallNativeFunc(CNativeClasses.Store, "showAd", param);

    public static void ShowInterstitialAd(string? param) => CUtility.CallNativeFunc(CNativeClasses.Store, "showInterstitialAd", param);

    public void ListenCallBack(string param) => CBridgeRouting.CallListener(nameof(CMopubSDK), m_mopubSDK, param);
}
