using System.Text.Json;

namespace Zeka.Formats;

/// <summary>
/// The manifest asset of the manifest bundle: every bundle's name with its direct dependencies,
/// as a JSON object from bundle name to a list of names, in the packer's order.
/// </summary>
public static class BundleManifestFile
{
    public const string EntryName = "manifest.json";

    private static readonly JsonSerializerOptions s_Options = new() { WriteIndented = true };

    public static string Format(IReadOnlyDictionary<string, IReadOnlyList<string>> bundles) => JsonSerializer.Serialize(bundles, s_Options);

    /// <summary>Reads the manifest; raises <see cref="FormatException"/> saying what is wrong.</summary>
    public static IReadOnlyList<KeyValuePair<string, string[]>> Parse(string json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the bundle manifest is not a JSON object");
            }

            var bundles = new List<KeyValuePair<string, string[]>>();
            foreach (JsonProperty bundle in document.RootElement.EnumerateObject())
            {
                if (bundle.Value.ValueKind != JsonValueKind.Array || bundle.Value.EnumerateArray().Any(d => d.ValueKind != JsonValueKind.String))
                {
                    throw new FormatException($"the bundle manifest lists \"{bundle.Name}\" without a list of names");
                }

                bundles.Add(new(bundle.Name, bundle.Value.EnumerateArray().Select(d => d.GetString()!).ToArray()));
            }

            return bundles;
        }
        catch (JsonException ex)
        {
            throw new FormatException("the bundle manifest is not valid JSON: " + ex.Message, ex);
        }
    }
}
