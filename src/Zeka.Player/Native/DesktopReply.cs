using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zeka.Player.Native;

/// <summary>
/// The answers of the desktop native side: one JSON object per message with "event" (what it answers),
/// "code" (0 success, 1 failure, 2 cancelled), "msg" (a short English reason) and the event's own fields.
/// </summary>
internal static class DesktopReply
{
    public const int CodeSuccess = 0;
    public const int CodeFail = 1;
    public const int CodeCancel = 2;

    // Never sent: the side drops an answer with this code.
    public const int CodeNoAnswer = -1;

    // Quotes as \" and other scripts' letters as they are: the texts go to Lua, never into a web page.
    private static readonly JsonSerializerOptions s_Writing = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Text(JsonNode node) => node.ToJsonString(s_Writing);

    public static JsonObject Ok(string eventName) => Make(eventName, CodeSuccess, "ok");

    public static JsonObject Fail(string eventName, string reason) => Make(eventName, CodeFail, reason);

    /// <summary>The answer of an operation whose outcome is chosen in the options.</summary>
    public static JsonObject For(string eventName, DesktopOutcome outcome, string failReason) => outcome switch
    {
        DesktopOutcome.Success => Ok(eventName),
        DesktopOutcome.Cancel => Make(eventName, CodeCancel, "cancelled"),
        DesktopOutcome.NoAnswer => Make(eventName, CodeNoAnswer, "no answer"),
        _ => Fail(eventName, failReason),
    };

    public static bool IsSuccess(JsonObject reply) => (int?)reply["code"] == CodeSuccess;

    private static JsonObject Make(string eventName, int code, string reason) => new()
    {
        ["event"] = eventName,
        ["code"] = code,
        ["msg"] = reason,
    };
}
