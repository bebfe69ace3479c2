/*
 * Checks fields of a parsed state object, so that a parse function run by StoredFile.ReadJson
 * fails with an exception that sets the damaged file aside.
 */
using System.Text.Json.Nodes;

namespace Zeka.Formats;

/// <summary>Typed reads of stored JSON that refuse a wrong shape with <see cref="InvalidDataException"/>.</summary>
public static class StoredJson
{
    /// <summary>
    /// A missing field and a JSON null both index as null, so both are refused.
    /// </summary>
    public static string Text(JsonObject state, string name) =>
        state[name] is JsonValue value && value.TryGetValue(out string? text)
            ? text
            : throw new InvalidDataException($"\"{name}\" is not a text");

    /// <summary>
    /// A fraction or a number beyond 32 bits, such as 2.5 or 3000000000, is refused too.
    /// </summary>
    public static int Integer(JsonObject state, string name) =>
        state[name] is JsonValue value && value.TryGetValue(out int number)
            ? number
            : throw new InvalidDataException($"\"{name}\" is not an integer");

    /// <summary>
    /// The list is checked at the call, its items only while enumerated: enumerate inside the parse
    /// function, or the exception escapes ReadJson's catch.
    /// </summary>
    public static IEnumerable<JsonObject> Objects(JsonObject state, string name) =>
        Array(state, name).Select(item => item as JsonObject ?? throw new InvalidDataException($"\"{name}\" holds a non-object"));

    public static IEnumerable<string> Texts(JsonObject state, string name) =>
        Array(state, name).Select(item => item is JsonValue value && value.TryGetValue(out string? text)
            ? text
            : throw new InvalidDataException($"\"{name}\" holds a non-text"));

    /// <summary>
    /// A null text becomes a JSON null, which Texts refuses.
    /// </summary>
    public static JsonArray TextArray(IEnumerable<string> texts) => new(texts.Select(t => (JsonNode?)JsonValue.Create(t)).ToArray());

    private static JsonArray Array(JsonObject state, string name) =>
        state[name] as JsonArray ?? throw new InvalidDataException($"\"{name}\" is not a list");
}
