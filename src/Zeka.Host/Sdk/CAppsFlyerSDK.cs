using Zeka.Host.Core;

namespace Zeka.Host.Sdk;

/// <summary>Attribution events, passed on unchanged to the native attribution SDK. One-way: nothing answers.</summary>
public static class CAppsFlyerSDK
{
    public const string NativeActivity = CNativeClasses.AppsFlyer;

    /// <summary>Does nothing: the native side starts its SDK by itself.</summary>
    public static void InitSDK()
    {
    }

    public static void CustomEvent(string? str) => CUtility.CallNativeFunc(NativeActivity, "AFCustomEvent", str);

    public static void RegisterComplete(string? str) => CUtility.CallNativeFunc(NativeActivity, "AFRegisterComplete", str);

    public static void LoginEvent(string? str) => CUtility.CallNativeFunc(NativeActivity, "AFLoginEvent", str);

    public static void GuideComplete(string? str) => CUtility.CallNativeFunc(NativeActivity, "AFGuideComplete", str);

    public static void AdView(string? str) => CUtility.CallNativeFunc(NativeActivity, "AFAdView", str);

    public static void Purchase(string? str) => CUtility.CallNativeFunc(NativeActivity, "AFPurchase", str);

    /// <summary>The attribution id, as the native side gives it (it may be empty or absent).</summary>
    public static string? GetAppsFlyerId() => CUtility.CallNativeFuncReturnValue(NativeActivity, "AFGetAppsFlyerId");

    public static void UpLoadLtv(string? str) => CUtility.CallNativeFunc(NativeActivity, "AFLtv", str);
}
