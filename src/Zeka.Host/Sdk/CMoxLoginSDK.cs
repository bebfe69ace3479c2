using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Scripting;

namespace Zeka.Host.Sdk;

/// <summary>
/// The account login bridge: login by channel, the device's account ids, account binding. Answers come
/// back on "~MoxLoginSDK" to the table and function of the first <see cref="InitSDK"/>: later calls change nothing.
/// </summary>
public class CMoxLoginSDK : Behaviour
{
    public const string NativeActivity = CNativeClasses.Activity;
    public const string CallbackObjectName = "~MoxLoginSDK";

    internal static ScriptTable? lt;
    internal static ScriptFunction? luaFunc;
    internal static SceneObject? m_Go;

    /// <summary>Registers the script's table and function once: while the callback object exists, the first pair stays.</summary>
    public static void InitSDK(ScriptTable? luaT, ScriptFunction? luaF)
    {
        if (CBridgeRouting.Exists(m_Go))
        {
            return;
        }

        // Not kept across scenes until the pair is stored: the order a phone build has.
        var go = new SceneObject(CallbackObjectName);
        go.AddComponent<CMoxLoginSDK>();
        m_Go = go;
        lt = luaT;
        luaFunc = luaF;
        SceneObject.KeepAcrossScenes(go);
    }

    /// <summary>Logs the request, then asks the native side to log in with <paramref name="param"/> (a login channel).</summary>
    public static void SDKLogin(string? param)
    {
        EngineLog.Info("登陆SDK");
        EngineLog.Info(param ?? string.Empty);
        CUtility.CallNativeFunc(NativeActivity, "login", param);
    }

    public static string? GetTouristId() => NativeBridge.FindClass(NativeActivity).CallStaticReturningText("getTouristId");

    public static string? GetFbUseId() => NativeBridge.FindClass(NativeActivity).CallStaticReturningText("getFbUseId");

    public static string? GetGaid() => NativeBridge.FindClass(NativeActivity).CallStaticReturningText("getGaid");

    /// <summary>Binds the account to <paramref name="loginChannel"/>; always one argument, even an absent one.</summary>
    public static string? BindAccount(string? loginChannel) =>
        NativeBridge.FindClass(NativeActivity).CallStaticReturningText("bindAccount", loginChannel);

    /// <summary>The iPhone's own login does not exist here: always false.</summary>
    public static bool GetAppleIsLogged() => false;

    /// <summary>Always the empty text.</summary>
    public static string GetAppleUserId() => string.Empty;

    /// <summary>Does nothing.</summary>
    public void UnbindAppleAccount()
    {
    }

    /// <summary>The native side's entry: the text goes to the script function, after its table.</summary>
    public void ListenCallBack(string param) => CBridgeRouting.CallWithTable(nameof(CMoxLoginSDK), luaFunc, lt, param);
}
