/*
 * Turns JSON text into template nodes without looking up types or converting member values. Parse
 * settles which of three top-level shapes it has: an array of objects, an object with an "objects"
 * array, or a single object. ParseNode then handles one object and calls itself for the children,
 * and ParseComponent reads both transforms and components. Problems below the top level go to Warn
 * with the source and the object's path, and parsing carries on with a default or without that
 * entry. Keys are matched by exact case.
 */
using System.Text.Json;
using Zeka.Engine.Platform;

namespace Zeka.Engine.Assets;

/// <summary>
/// Reads the tree of a scene or template file. A file that is not JSON, or whose top level is not an object tree,
/// is refused with a <see cref="SceneFormatException"/>; a malformed part of the tree is a warning and is skipped.
/// Types and member values are checked later, when the tree is built.
/// </summary>
internal static class TemplateParser
{
    /// <summary>
    /// Each generation of children costs two levels of depth, one for the array and one for the
    /// object, so 512 leaves room for about 256 generations. Deeper text fails as a JsonException,
    /// which also bounds the recursion of ParseNode.
    /// </summary>
    private static readonly JsonDocumentOptions s_Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 512,
    };

    public static List<TemplateNode> Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, s_Options);
            // One copy that outlives the document; every element below it stays valid.
            root = document.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            // The exception counts lines and bytes from zero, so one is added to match what
            // editors show.
            throw new SceneFormatException($"{source}: not valid JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}): {ex.Message}", ex);
        }

        JsonElement objects;
        switch (root.ValueKind)
        {
            case JsonValueKind.Array:
                objects = root;
                break;
            // This case must stand before the plain object case. The key "objects" alone decides:
            // {"name": "A", "objects": []} yields no roots and a warning about "name".
            case JsonValueKind.Object when root.TryGetProperty("objects", out JsonElement list):
                if (list.ValueKind != JsonValueKind.Array)
                {
                    throw new SceneFormatException($"{source}: \"objects\" must be an array of objects.");
                }

                foreach (JsonProperty p in root.EnumerateObject())
                {
                    if (p.Name != "objects")
                    {
                        Warn(source, "(file)", $"unknown key \"{p.Name}\" ignored");
                    }
                }

                objects = list;
                break;
            case JsonValueKind.Object:
                // Any other object is a node itself, even {}, which becomes one active "New
                // Object" with a plain transform.
                return ParseNode(root, source, string.Empty) is { } single ? [single] : [];
            default:
                throw new SceneFormatException($"{source}: the top level must be an object, or an array of objects, not {root.ValueKind}.");
        }

        var roots = new List<TemplateNode>();
        int index = 0;
        foreach (JsonElement element in objects.EnumerateArray())
        {
            // The index also advances for skipped entries, so it matches the position in the file:
            // in [{}, 5, {}] the warning names [1] and two roots remain.
            TemplateNode? node = ParseNode(element, source, string.Empty, index++);
            if (node is not null)
            {
                roots.Add(node);
            }
        }

        return roots;
    }

    private static TemplateNode? ParseNode(JsonElement element, string source, string parentPath, int index = 0)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Warn(source, Join(parentPath, $"[{index}]"), $"an object entry must be a JSON object, not {element.ValueKind}; skipped");
            return null;
        }

        string name = "New Object";
        // The name is read ahead of the loop because warnings about the other keys need the path,
        // wherever "name" is written. When the key is repeated, TryGetProperty takes the last one.
        if (element.TryGetProperty("name", out JsonElement nameElement))
        {
            if (nameElement.ValueKind == JsonValueKind.String)
            {
                name = nameElement.GetString()!;
            }
            else
            {
                Warn(source, Join(parentPath, $"[{index}]"), "\"name\" must be a string; \"New Object\" is used");
            }
        }

        string path = Join(parentPath, name);
        bool active = true;
        var transform = new TemplateComponent("Transform", []);
        // Both lists live outside the loop, so a repeated "components" or "children" key adds to
        // what the earlier one gave. A repeated "active" or "transform" replaces the earlier value
        // if it is well formed.
        var components = new List<TemplateComponent>();
        var children = new List<TemplateNode>();
        foreach (JsonProperty p in element.EnumerateObject())
        {
            switch (p.Name)
            {
                // Already handled above; the case keeps "name" from being reported as unknown.
                case "name":
                    break;
                case "active":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        active = p.Value.GetBoolean();
                    }
                    else
                    {
                        Warn(source, path, "\"active\" must be true or false; the object stays active");
                    }

                    break;
                case "transform":
                    // Null comes back only when the value is not a JSON object, and the transform
                    // held so far is then kept. A missing "type" is fine here because of the
                    // default.
                    transform = ParseComponent(p.Value, source, path, "transform", defaultType: "Transform") ?? transform;
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        Warn(source, path, "\"components\" must be an array; no components made");
                        break;
                    }

                    int c = 0;
                    foreach (JsonElement entry in p.Value.EnumerateArray())
                    {
                        // With no default type, an entry must name its own or it is left out; c
                        // counts it all the same.
                        if (ParseComponent(entry, source, path, $"components[{c++}]", defaultType: null) is { } component)
                        {
                            components.Add(component);
                        }
                    }

                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        Warn(source, path, "\"children\" must be an array; no children made");
                        break;
                    }

                    int i = 0;
                    foreach (JsonElement child in p.Value.EnumerateArray())
                    {
                        if (ParseNode(child, source, path, i++) is { } node)
                        {
                            children.Add(node);
                        }
                    }

                    break;
                default:
                    Warn(source, path, $"unknown key \"{p.Name}\" ignored");
                    break;
            }
        }

        return new TemplateNode(name, active, transform, components, children);
    }

    /// <summary>
    /// Splits an entry into its type name and its members. defaultType decides what a missing or
    /// unusable "type" means: for a transform the default stands and the members are kept, for a
    /// component the whole entry is dropped after a second warning.
    /// </summary>
    private static TemplateComponent? ParseComponent(JsonElement element, string source, string path, string where, string? defaultType)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Warn(source, path, $"{where} must be a JSON object, not {element.ValueKind}; skipped");
            return null;
        }

        string? typeName = defaultType;
        var members = new List<TemplateMember>();
        foreach (JsonProperty p in element.EnumerateObject())
        {
            // "type" is reserved at this level, so a member of that name cannot be set from a
            // file.
            if (p.Name == "type")
            {
                if (p.Value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(p.Value.GetString()))
                {
                    typeName = p.Value.GetString()!;
                }
                else
                {
                    Warn(source, path, $"{where}: \"type\" must be a type name");
                }

                continue;
            }

            // Members keep file order and duplicates: {"type": "X", "a": 1, "a": 2} gives two
            // entries for "a". The value stays a JsonElement of the cloned root and needs no open
            // document.
            members.Add(new TemplateMember(p.Name, p.Value));
        }

        if (typeName is null)
        {
            Warn(source, path, $"{where} has no \"type\"; skipped");
            return null;
        }

        return new TemplateComponent(typeName, members);
    }

    /// <summary>
    /// A root has an empty parent path and so gets no leading slash: "Root", then "Root/Arm".
    /// </summary>
    private static string Join(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    private static void Warn(string source, string path, string problem) => EngineLog.Warning($"{source}: {path}: {problem}");
}
