using System.Text.Json.Nodes;
using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>Redeem codes: claiming a code shows its reward; answered on "CTavrinServerSDK".</summary>
internal sealed class DesktopRedeemCodeBridge : DesktopNativeClass
{
    public DesktopRedeemCodeBridge(DesktopNativeSide side)
        : base(side)
    {
    }

    public override NativeClass Build() => new NativeClass(DesktopClassPaths.RedeemCode)
        .AddMethod("requestRedeemCodeReward", Claim);

    private void Claim(string? text)
    {
        string? code = DesktopRequestText.Value(text, "redeemCode");
        bool claimed = Side.RedeemCodes.TryClaim(code, out string rewardOrReason);
        JsonObject reply = claimed ? DesktopReply.Ok("redeemCode") : DesktopReply.Fail("redeemCode", rewardOrReason);
        reply["redeemCode"] = code ?? string.Empty;
        if (claimed)
        {
            reply["reward"] = rewardOrReason;
        }

        EngineLog.Info($"Desktop native: redeem code {(claimed ? "claimed" : "refused: " + rewardOrReason)}");
        Side.Reply(DesktopCallbackObjects.Server, reply);
    }
}
