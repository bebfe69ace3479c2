using System.Globalization;
using Zeka.Host.Core;

namespace Zeka.Host.Sdk;

/// <summary>Small device queries of the native SDK layer: the notch height, the store page, interstitial readiness.</summary>
public static class CNativeBridgeSDK
{
    /// <summary>The height of the screen's notch, from the activity's integer text.</summary>
    /// <exception cref="FormatException">The native answer is absent or not a decimal integer.</exception>
    public static int GetPhoneTopHeight() =>
        ParseInteger(CUtility.CallNativeFuncReturnValue(CNativeClasses.Activity, "GetIPhoneNotchScreenHeight"), "GetIPhoneNotchScreenHeight");

    /// <summary>Opens the application's store page.</summary>
    public static void StoreScore() => CUtility.CallNativeFunc(CNativeClasses.Store, "gotoStorePage");

    /// <summary>Whether an interstitial can be shown for <paramref name="param"/>, as the native integer.</summary>
    /// <exception cref="FormatException">The native answer is absent or not a decimal integer.</exception>
    public static int IsCanShowInterstitial(string? param) =>
        ParseInteger(CUtility.CallNativeFuncReturnValue(CNativeClasses.Store, "isCanShowInterstitial", param), "isCanShowInterstitial");

    /// <summary>The tracking-permission prompt exists only on the iPhone: always 0, no native call.</summary>
    public static int IsCanShowApplyIdfa() => 0;

    /// <summary>Does nothing (the tracking-permission prompt exists only on the iPhone).</summary>
    public static void ApplyIdfa()
    {
    }

    public static void SetCreateRoleTime(string? param) => CUtility.CallNativeFunc(CNativeClasses.Store, "setCreateRoleTime", param);

    // A decimal integer as the native side writes one: optional sign, digits, nothing else.
    private static int ParseInteger(string? text, string method)
    {
        if (text is not null && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        string shown = text is null ? "no text" : "\"" + (text.Length > 32 ? text[..32] + "..." : text) + "\"";
        throw new FormatException($"CNativeBridgeSDK Error : {method} answered {shown}, not a decimal integer");
    }
}
