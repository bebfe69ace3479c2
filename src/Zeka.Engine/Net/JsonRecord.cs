using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zeka.Engine.Net;

/// <summary>
/// Reads JSON objects into records: public fields and properties are filled by their exact
/// (case-sensitive) names, unknown names are ignored, and members the text lacks keep their defaults.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions s_Options = CreateOptions();

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>.</summary>
    /// <exception cref="FormatException">The text is not a JSON object, or a value does not fit its member.</exception>
    public static T FromJson<T>(string json) where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        T? record;
        try
        {
            record = JsonSerializer.Deserialize<T>(json, s_Options);
        }
        catch (JsonException ex)
        {
            // The message names the position and member, never the text itself (it may hold secrets).
            throw new FormatException("Malformed JSON for " + typeof(T).Name + ": " + ex.Message, ex);
        }

        return record ?? throw new FormatException("Malformed JSON for " + typeof(T).Name + ": null is not an object");
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        options.Converters.Add(new LenientStringConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
