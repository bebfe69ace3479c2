/*
 * Holds the full names by which the bridges find their native classes, so each string must match
 * the native side's package and class name exactly, including letter case.
 */
namespace Zeka.Host.Sdk;

/// <summary>The class paths of the native SDK layer that the bridges call.</summary>
internal static class CNativeClasses
{
    /// <summary>
    /// Shared by the login, advertisement and notch-height calls, so changing it redirects them
    /// all.
    /// </summary>
    public const string Activity = "com.kelvane3d.player.KelvanePlayerActivity";
    /// <summary>
    /// Serves both the advertisement calls and the store page.
    /// </summary>
    public const string Store = "com.kelvane3d.sdk.tavrinGames.TavrinSDK";
    public const string Payment = "com.kelvane3d.sdk.tavrinGames.Pay.PurchaseBridge";
    public const string GameData = "com.kelvane3d.sdk.tavrinGames.Server.GameDataBridge";
    public const string RedeemCode = "com.kelvane3d.sdk.tavrinGames.Server.RedeemCodeBridge";
    public const string Invite = "com.kelvane3d.sdk.tavrinGames.Invite.FacebookInviteSDK";
    public const string PurchaseReport = "com.kelvane3d.sdk.tavrinGames.Statistics.TavrinBISDK";
    public const string Analytics = "com.kelvane3d.sdk.tavrinGames.Statistics.TavrinAnalyticsSDK";
    public const string AppsFlyer = "com.kelvane3d.sdk.tavrinGames.Statistics.AppsflyerSdk";
    public const string Firebase = "com.kelvane3d.sdk.tavrinGames.Statistics.FirebaseSdk";
}
