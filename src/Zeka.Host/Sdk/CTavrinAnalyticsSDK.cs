using Zeka.Engine.Scene;
using Zeka.Host.Core;

namespace Zeka.Host.Sdk;

/// <summary>The publisher's own analytics events, passed on unchanged. A component class used only through its static operation.</summary>
public class CTavrinAnalyticsSDK : Behaviour
{
    public const string NativeActivity = CNativeClasses.Analytics;

    public static void CustomEventParams(string? str) => CUtility.CallNativeFunc(NativeActivity, "CustomEventParams", str);
}
