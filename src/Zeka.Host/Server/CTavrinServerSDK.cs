using System.Collections;
using System.Runtime.CompilerServices;
using Zeka.Engine.Net;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Sdk;
using Zeka.Scripting;

namespace Zeka.Host.Server;

/// <summary>
/// The game server client: payment orders, invitation data, the server time and the interstitial
/// configuration over HTTP, as frame tasks of its callback object "CTavrinServerSDK"; saved game
/// data, orders and redeem codes through the native game service, which answers on the same object.
/// HTTP results reach the script function as "name|body" texts, exactly like native answers.
/// </summary>
/// <remarks>
/// The table and function are read when a request completes, so a later <see cref="InitSDK"/> redirects
/// the replies of requests in flight. Headers are a dictionary; a script hands a table of names and values, which the bridge converts.
/// </remarks>
public class CTavrinServerSDK : Behaviour
{
    public const string NativeActivity = CNativeClasses.GameData;
    public const string CallbackObjectName = "CTavrinServerSDK";

    internal static ScriptTable? m_LuaTable;
    internal static ScriptFunction? m_LuaFunc;
    internal static SceneObject? m_Go;
    internal static CTavrinServerSDK? m_This;

    /// <summary>Stores the table and function (replacing an earlier pair) and makes the one callback object.</summary>
    public static void InitSDK(ScriptTable? lt, ScriptFunction? func)
    {
        m_LuaTable = lt;
        m_LuaFunc = func;
        if (CBridgeRouting.Exists(m_Go))
        {
            return;
        }

        m_This = CBridgeRouting.CreateCallbackObject<CTavrinServerSDK>(CallbackObjectName, keepAcrossScenes: true);
        m_Go = m_This.SceneObject;
    }

    public static void GetPayOrderNumber(string url, Dictionary<string, string>? header, string? postData) =>
        Post(url, header, postData, "getPayOrderNumberSuccess", "getPayOrderNumberFail");

    public static void CheckPayOrder(string url, Dictionary<string, string>? header, string? postData) =>
        Post(url, header, postData, "checkPayOrderSuccess", "checkPayOrderFail");

    public static void AddServerInviteData(string url, Dictionary<string, string>? header, string? postData) =>
        Post(url, header, postData, "AddServerInviteDataSuccess", "AddServerInviteDataFail");

    /// <summary>A GET: <paramref name="postData"/> is not sent.</summary>
    public static void GetServerInviteCount(string url, Dictionary<string, string>? header, string? postData) =>
        Get(url, header, "GetServerInviteCountSuccess", "GetServerInviteCountFail");

    /// <summary>Starts the server-time request; <paramref name="luaFunc"/> gets the body, or the empty text on any failure.</summary>
    public static void GetServerTime(string url, string? jsonData, Dictionary<string, string>? headers, ScriptFunction luaFunc) =>
        StartServerTime(url, jsonData, headers, luaFunc);

    /// <summary>Fetches the address of the interstitial configuration, then the configuration itself.</summary>
    public static void GetInterstitialAdOnlineCfg(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        CTavrinServerSDK owner = Started(nameof(GetInterstitialAdOnlineCfg));
        owner.StartTask(CServerHttpTasks.InterstitialConfig(owner, url, Reply));
    }

    public static void RequestGameData() => CUtility.CallNativeFunc(NativeActivity, "RequestGameData");

    public static void UploadGameData(string? data) => CUtility.CallNativeFunc(NativeActivity, "UploadGameData", data);

    public static void RequestDeleteData() => CUtility.CallNativeFunc(NativeActivity, "RequestDeleteData");

    /// <summary>Consumes the paid order <paramref name="serialId"/> through the game service's Pay.</summary>
    public static void CostPayOrder(string? serialId) => CUtility.CallNativeFunc(NativeActivity, "Pay", serialId);

    public static void RepairPayOrder() => CUtility.CallNativeFunc(NativeActivity, "RepairPayOrder");

    public static void GetCodeAward(string? code) => CUtility.CallNativeFunc(CNativeClasses.RedeemCode, "requestRedeemCodeReward", code);

    public static void CostCode(string? code) => CUtility.CallNativeFunc(NativeActivity, "CostCode", code);

    /// <summary>The native side's entry; HTTP results arrive the same way, from the frame tasks.</summary>
    public void ListenCallBack(string param) => Reply(param);

    /// <summary>The server-time frame task itself: one answer to <paramref name="luaFunc"/>, the body or the empty text.</summary>
    public IEnumerator WWWGetServerTime(string url, string? jsonData, Dictionary<string, string>? headers, ScriptFunction luaFunc)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(luaFunc);
        return CServerHttpTasks.ServerTime(World, url, jsonData, headers, text => luaFunc.Call(text));
    }

    private static void StartServerTime(string url, string? jsonData, IReadOnlyDictionary<string, string>? headers, ScriptFunction luaFunc)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(luaFunc);
        CTavrinServerSDK owner = Started(nameof(GetServerTime));
        owner.StartTask(CServerHttpTasks.ServerTime(owner.World, url, jsonData, headers, text => luaFunc.Call(text)));
    }

    private static void Post(string url, IReadOnlyDictionary<string, string>? header, string? postData, string success, string fail,
        [CallerMemberName] string operation = "")
    {
        ArgumentNullException.ThrowIfNull(url);
        Started(operation).StartTask(CServerHttpTasks.Send(WebRequest.MethodPost, url, header, postData, success, fail, Reply));
    }

    private static void Get(string url, IReadOnlyDictionary<string, string>? header, string success, string fail,
        [CallerMemberName] string operation = "")
    {
        ArgumentNullException.ThrowIfNull(url);
        Started(operation).StartTask(CServerHttpTasks.Send(WebRequest.MethodGet, url, header, null, success, fail, Reply));
    }

    /// <summary>The component the frame tasks run on; before <see cref="InitSDK"/> the request is refused with an error.</summary>
    private static CTavrinServerSDK Started(string operation)
    {
        if (!CBridgeRouting.Exists(m_Go) || m_This == null)
        {
            throw new InvalidOperationException($"CTavrinServerSDK Error : {operation} before InitSDK, nothing was sent");
        }

        return m_This;
    }

    // Read at the moment of the reply, not of the request.
    private static void Reply(string message) => CBridgeRouting.CallWithTable(nameof(CTavrinServerSDK), m_LuaFunc, m_LuaTable, message);
}
