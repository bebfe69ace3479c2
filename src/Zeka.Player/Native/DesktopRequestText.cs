using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zeka.Player.Native;

/// <summary>
/// Reads the texts the scripts pass in: either a plain value ("gem_1") or a JSON object whose named
/// field holds it ({"productId":"gem_1"}). Text that looks like JSON but is not gives null, never an error.
/// </summary>
internal static class DesktopRequestText
{
    /// <summary>The plain text itself, or the text field <paramref name="field"/> of a JSON object; null if absent.</summary>
    public static string? Value(string? text, string field)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        string trimmed = text.Trim();
        if (!trimmed.StartsWith('{'))
        {
            return trimmed;
        }

        return Field(trimmed, field);
    }

    /// <summary>The text field <paramref name="field"/> of a JSON object text, or null.</summary>
    public static string? Field(string? text, string field)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            JsonNode? value = JsonNode.Parse(text) is JsonObject obj ? obj[field] : null;
            return value is JsonValue v && v.GetValueKind() is JsonValueKind.String or JsonValueKind.Number
                ? v.ToString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A list of values: a JSON array of texts, or texts separated by commas.</summary>
    public static List<string> List(string? text)
    {
        var values = new List<string>();
        if (string.IsNullOrWhiteSpace(text))
        {
            return values;
        }

        string trimmed = text.Trim();
        if (trimmed.StartsWith('['))
        {
            try
            {
                if (JsonNode.Parse(trimmed) is JsonArray array)
                {
                    foreach (JsonNode? item in array)
                    {
                        if (item is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.ToString().Trim() is { Length: > 0 } id)
                        {
                            values.Add(id);
                        }
                    }
                }
            }
            catch (JsonException)
            {
                // Not a list: no values.
            }

            return values;
        }

        foreach (string part in trimmed.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            values.Add(part);
        }

        return values;
    }
}
