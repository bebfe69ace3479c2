using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>The publisher's analytics: each event is written to the engine log.</summary>
internal sealed class DesktopAnalyticsSdk : DesktopNativeClass
{
    public DesktopAnalyticsSdk(DesktopNativeSide side)
        : base(side)
    {
    }

    public override NativeClass Build() => new NativeClass(DesktopClassPaths.Analytics)
        .AddMethod("CustomEventParams", text => Side.RecordAnalytics("TavrinAnalyticsSDK", "CustomEventParams", text));
}
