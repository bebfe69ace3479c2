/*
 * Passes invitation requests to the native invite class as unchanged text, and hands each answer
 * that reaches ListenCallBack to a script listener. InitSDK has to run first, because the listener
 * is static and an answer that finds none is dropped with a warning.
 */
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Script.Contracts;
using Zeka.Scripting;

namespace Zeka.Host.Sdk;

/// <summary>Invitations and recommenders, answered on "~CFacebookInviteSDK" to the listener of the last <see cref="InitSDK"/>.</summary>
public class CFacebookInviteSDK : Behaviour
{
    public const string NativeActivity = CNativeClasses.Invite;
    public const string CallbackObjectName = "~CFacebookInviteSDK";

    internal static ScriptTable? luaTable;
    internal static ILuaListenCallback? m_facebookInviteSDK;

    public static void InitSDK(ScriptTable? lt)
    {
        // No existence check comes first, so two calls create two objects of this name, neither
        // kept across scene changes.
        CBridgeRouting.CreateCallbackObject<CFacebookInviteSDK>(CallbackObjectName, keepAcrossScenes: false);
        luaTable = lt;
        // A null table, or one without a fitting "this", stores null here and so replaces an
        // earlier listener.
        m_facebookInviteSDK = CBridgeRouting.ReadListener(nameof(CFacebookInviteSDK), lt);
    }

    public static void Invite(string? str) => CUtility.CallNativeFunc(NativeActivity, "invite", str);

    public static void GetRecommenders(string? str) => CUtility.CallNativeFunc(NativeActivity, "getRecommenders", str);

    public static void DeleteAllRecommenders(string? str) => CUtility.CallNativeFunc(NativeActivity, "deleteAllRecommenders", str);

    public void ListenCallBack(string param) => CBridgeRouting.CallListener(nameof(CFacebookInviteSDK), m_facebookInviteSDK, param);
}
