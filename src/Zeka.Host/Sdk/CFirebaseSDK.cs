using Zeka.Host.Core;

namespace Zeka.Host.Sdk;

/// <summary>Analytics events for the native analytics SDK, passed on unchanged. One-way.</summary>
public static class CFirebaseSDK
{
    public const string NativeActivity = CNativeClasses.Firebase;

    public static void AdImpressionRevenue(string? revenue) => CUtility.CallNativeFunc(NativeActivity, "AdImpressionRevenue", revenue);

    public static void CustomEventParam(string? str) => CUtility.CallNativeFunc(NativeActivity, "CustomEventParam", str);
}
