/*
 * Registers the attribution SDK's methods, whose handlers pass their text to Side for the log and
 * the analytics list. AFLtv also stores its text in a second list, which the activity's
 * getLtvEvents returns as a JSON array.
 */
using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>The attribution SDK: events are written to the engine log; lifetime-value events are kept for the activity's query.</summary>
internal sealed class DesktopAttributionSdk : DesktopNativeClass
{
    private static readonly string[] s_Events =
        ["AFCustomEvent", "AFRegisterComplete", "AFLoginEvent", "AFGuideComplete", "AFAdView", "AFPurchase"];

    public DesktopAttributionSdk(DesktopNativeSide side)
        : base(side)
    {
    }

    public override NativeClass Build()
    {
        var nativeClass = new NativeClass(DesktopClassPaths.Attribution);
        // Each pass has its own name variable, so every handler records the event it was
        // registered under.
        foreach (string name in s_Events)
        {
            nativeClass.AddMethod(name, text => Side.RecordAnalytics("AppsflyerSdk", name, text));
        }

        nativeClass.AddMethod("AFLtv", text =>
        {
            Side.RecordAnalytics("AppsflyerSdk", "AFLtv", text);
            Side.RecordLtv(text);
        });
        nativeClass.AddFunction("AFGetAppsFlyerId", () => DesktopDeviceIds.AttributionId);
        return nativeClass;
    }
}
