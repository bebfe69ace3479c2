/*
 * Answers the player activity's native calls on the desktop. Build maps each native name to a
 * handler: functions hand their value straight back, while the ad, login and logout methods answer
 * through a JSON reply that Side sends to a callback object. Both logins build that reply in
 * LoginReply, which, like BindAccount, records a successful channel in Side.BoundChannels;
 * FacebookUserId reads that set and ActivityLogout empties it. Outcomes are read from Side.Options
 * at each call, so a changed option applies from the next call on.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>
/// The player activity: clipboard, device ids, the notch height, the activity's own advertisement and
/// login (answered on "CPembaAdSDK" and "CPembaLoginSDK"), and the account login with its channels
/// (answered on "~MoxLoginSDK").
/// </summary>
internal sealed class DesktopActivity : DesktopNativeClass
{
    private const string Tourist = "tourist";
    /// <summary>
    /// Lower case because Channel lowers the requested name and Array.IndexOf matches exactly:
    /// "Google" is looked up as "google".
    /// </summary>
    private static readonly string[] s_Channels = [Tourist, "google", "facebook"];

    public DesktopActivity(DesktopNativeSide side)
        : base(side)
    {
    }

    /// <summary>
    /// Some names differ only in case and must stay separate: "Login" takes no channel and answers
    /// a tourist login on the activity's object, while "login" reads a channel from its text and
    /// answers on the account login's object.
    /// </summary>
    public override NativeClass Build() => new NativeClass(DesktopClassPaths.Activity)
        .AddMethod("CopyText", CopyText)
        .AddFunction("getGaId", _ => DesktopDeviceIds.AdvertisingId)
        .AddFunction("getLtvEvents", _ => Side.LtvEventsJson())
        .AddFunction("GetIPhoneNotchScreenHeight", () => Side.Options.NotchHeight.ToString(CultureInfo.InvariantCulture))
        .AddMethod("ShowAd", ShowActivityAd)
        .AddMethod("Login", () => ActivityLogin())
        .AddMethod("Logout", ActivityLogout)
        .AddMethod("login", AccountLogin)
        .AddFunction("getTouristId", () => DesktopDeviceIds.TouristId)
        .AddFunction("getFbUseId", FacebookUserId)
        .AddFunction("getGaid", () => DesktopDeviceIds.AdvertisingId)
        .AddFunction("bindAccount", BindAccount);

    // An absent or empty channel is the tourist login; JSON without a channel names none (and fails).
    private static string Channel(string? text) => string.IsNullOrWhiteSpace(text)
        ? Tourist
        : DesktopRequestText.Value(text, "channel")?.ToLowerInvariant() ?? string.Empty;

    private void CopyText(string? text)
    {
        Side.Copy(text ?? string.Empty);
        EngineLog.Info($"Desktop native: copied {(text ?? string.Empty).Length} characters");
    }

    private void ShowActivityAd()
    {
        JsonObject reply = DesktopReply.For("showAd", Side.Options.AdOutcome, "no ad available");
        reply["rewarded"] = DesktopReply.IsSuccess(reply);
        Side.Reply(DesktopCallbackObjects.ActivityAd, reply);
    }

    private void ActivityLogin() => Side.Reply(DesktopCallbackObjects.ActivityLogin, LoginReply(Tourist));

    private void ActivityLogout()
    {
        // Also forgets channels added by the account login or by bindAccount, and saves the empty
        // set, so getFbUseId returns an empty text afterwards.
        Side.BoundChannels.Clear();

        Side.Reply(DesktopCallbackObjects.ActivityLogin, DesktopReply.Ok("logout"));
    }

    private void AccountLogin(string? text)
    {
        string channel = Channel(text);
        EngineLog.Info("Desktop native: login with " + channel);
        Side.Reply(DesktopCallbackObjects.Login, LoginReply(channel));
    }

    private JsonObject LoginReply(string channel)
    {
        // Checked before the configured outcome, so an unknown or empty channel fails even when
        // LoginOutcome is Success.
        if (Array.IndexOf(s_Channels, channel) < 0)
        {
            JsonObject unknown = DesktopReply.Fail("login", "unknown login channel");
            unknown["channel"] = channel;
            return unknown;
        }

        JsonObject reply = DesktopReply.For("login", Side.Options.LoginOutcome, "login failed");
        reply["channel"] = channel;
        // Without success the reply carries the channel but no ids or token, and nothing is bound.
        if (!DesktopReply.IsSuccess(reply))
        {
            return reply;
        }

        if (channel != Tourist)
        {
            Side.BoundChannels.Add(channel);
        }

        // The ids are derived from the machine and user, so they repeat at every login; the token
        // is new each time.
        reply["userId"] = channel == Tourist ? DesktopDeviceIds.TouristId : DesktopDeviceIds.AccountId(channel);
        reply["touristId"] = DesktopDeviceIds.TouristId;
        reply["token"] = "desktop-" + Guid.NewGuid().ToString("N");
        return reply;
    }

    private string FacebookUserId() =>
        Side.BoundChannels.Contains("facebook") ? DesktopDeviceIds.AccountId("facebook") : string.Empty;

    private string BindAccount(string? text)
    {
        string channel = Channel(text);
        JsonObject reply;
        // Tourist can log in but not be bound, so a blank text, which Channel turns into tourist,
        // fails here.
        if (channel == Tourist || Array.IndexOf(s_Channels, channel) < 0)
        {
            reply = DesktopReply.Fail("bindAccount", "cannot bind this channel");
            reply["channel"] = channel;
        }
        else
        {
            reply = DesktopReply.For("bindAccount", Side.Options.LoginOutcome, "bind failed");
            reply["channel"] = channel;
            if (DesktopReply.IsSuccess(reply))
            {
                Side.BoundChannels.Add(channel);

                reply["userId"] = DesktopDeviceIds.AccountId(channel);
            }
        }

        // The caller gets this text at once and the same reply later on the login object; if
        // Side.Reply holds the answer back, the returned text is still delivered.
        string json = DesktopReply.Text(reply);
        Side.Reply(DesktopCallbackObjects.Login, reply);
        return json;
    }
}
