using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>The analytics SDK of advertisement revenue and custom events: written to the engine log.</summary>
internal sealed class DesktopFirebaseSdk : DesktopNativeClass
{
    public DesktopFirebaseSdk(DesktopNativeSide side)
        : base(side)
    {
    }

    public override NativeClass Build() => new NativeClass(DesktopClassPaths.Firebase)
        .AddMethod("AdImpressionRevenue", text => Side.RecordAnalytics("FirebaseSdk", "AdImpressionRevenue", text))
        .AddMethod("CustomEventParam", text => Side.RecordAnalytics("FirebaseSdk", "CustomEventParam", text));
}
