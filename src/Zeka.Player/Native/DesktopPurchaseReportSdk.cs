using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>The purchase report: the event is recorded like analytics and acknowledged on "~CTavrinBISDK".</summary>
internal sealed class DesktopPurchaseReportSdk : DesktopNativeClass
{
    public DesktopPurchaseReportSdk(DesktopNativeSide side)
        : base(side)
    {
    }

    public override NativeClass Build() => new NativeClass(DesktopClassPaths.PurchaseReport)
        .AddMethod("purchaseEventsUpload", text =>
        {
            Side.RecordAnalytics("TavrinBISDK", "purchaseEventsUpload", text);
            Side.Reply(DesktopCallbackObjects.PurchaseReport, DesktopReply.Ok("purchaseEventsUpload"));
        });
}
