using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zeka.Formats;

/// <summary>
/// The launch-parameter service's reply: an object with code, data and message, where data is
/// a JSON text (a string) of the object with reviewVersion, updateUrl and gameServerUrl.
/// </summary>
public static class LaunchParamsReply
{
    /// <summary>The path at which the player asks for its launch parameters.</summary>
    public const string RequestPath = "/ServerLink/server/getUrl4codeAndType";

    // Readable quotes and slashes in the data text; the reply is never embedded in a page.
    private static readonly JsonSerializerOptions s_Writing = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A reply that points the player at the given update-control file and game server, with no version under review.</summary>
    public static string Create(string updateUrl, string gameServerUrl, string reviewVersion = "")
    {
        var parameters = new JsonObject
        {
            ["reviewVersion"] = reviewVersion,
            ["updateUrl"] = updateUrl,
            ["gameServerUrl"] = gameServerUrl,
        };
        var envelope = new JsonObject
        {
            ["code"] = 200,
            ["data"] = parameters.ToJsonString(s_Writing),
            ["message"] = "success",
        };
        return envelope.ToJsonString(s_Writing);
    }

    /// <summary>
    /// Checks that <paramref name="json"/> is a reply envelope the player can read: an object whose
    /// data field is a string holding a JSON object. Raises <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public static void Validate(string json) => Read(json);

    /// <summary>
    /// Reads a reply envelope: an object whose data field is a string holding a JSON object; a
    /// parameter the data text lacks (or gives as no string) reads as null. Raises
    /// <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public static LaunchParameters Read(string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException("the reply is not JSON: " + e.Message, e);
        }

        if (root is not JsonObject envelope)
        {
            throw new FormatException("the reply must be a JSON object with code, data and message");
        }

        if (envelope["data"] is not JsonValue dataValue || !dataValue.TryGetValue(out string? data))
        {
            throw new FormatException("the reply's data must be a string that holds the parameters' JSON text");
        }

        JsonNode? parameters;
        try
        {
            parameters = JsonNode.Parse(data);
        }
        catch (JsonException e)
        {
            throw new FormatException("the reply's data text is not JSON: " + e.Message, e);
        }

        if (parameters is not JsonObject fields)
        {
            throw new FormatException("the reply's data text must be a JSON object with reviewVersion, updateUrl and gameServerUrl");
        }

        return new LaunchParameters(Text(fields, "reviewVersion"), Text(fields, "updateUrl"), Text(fields, "gameServerUrl"));
    }

    private static string? Text(JsonObject fields, string name) =>
        fields[name] is JsonValue value && value.TryGetValue(out string? text) ? text : null;
}
