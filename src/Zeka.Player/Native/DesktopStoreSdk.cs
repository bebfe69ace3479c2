using System.Text.Json.Nodes;
using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>
/// The publisher SDK: rewarded and interstitial advertisements (answered on "~CMopubSDK"), the store
/// page, interstitial readiness and the role's creation time.
/// </summary>
internal sealed class DesktopStoreSdk : DesktopNativeClass
{
    public DesktopStoreSdk(DesktopNativeSide side)
        : base(side)
    {
    }

    /// <summary>The creation time of the player's role, as the scripts last set it.</summary>
    public string? CreateRoleTime { get; private set; }

    public override NativeClass Build() => new NativeClass(DesktopClassPaths.Store)
        .AddMethod("showAd", placement => ShowAd("rewardedAd", placement))
        .AddMethod("showInterstitialAd", placement => ShowAd("interstitialAd", placement))
        .AddMethod("gotoStorePage", () => EngineLog.Info("Desktop native: the store page would open here"))
        .AddFunction("isCanShowInterstitial", _ => Side.Options.AdOutcome == DesktopOutcome.Fail ? "0" : "1")
        .AddMethod("setCreateRoleTime", text =>
        {
            CreateRoleTime = text;
            EngineLog.Info("Desktop native: role creation time set to " + (text ?? "(none)"));
        });

    private void ShowAd(string kind, string? placement)
    {
        JsonObject reply = DesktopReply.For(kind, Side.Options.AdOutcome, "no ad available");
        reply["placement"] = placement ?? string.Empty;
        if (kind == "rewardedAd")
        {
            reply["rewarded"] = DesktopReply.IsSuccess(reply);
        }

        Side.Reply(DesktopCallbackObjects.StoreAd, reply);
    }
}
