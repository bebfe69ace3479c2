/*
 * Turns JSON text into a checked Mesh, reporting malformed content as a FormatException that
 * carries the mesh's name. FromJson reads the four lists through ReadList, which hands each
 * element to a callback; Vector is the callback's helper for entries that are small number arrays.
 * Lengths are compared once the lists are read, and index checks are left to the Mesh itself.
 */
using System.Numerics;
using System.Text.Json;

namespace Zeka.Engine.Rendering;

/// <summary>
/// Reads a mesh from JSON: "vertices" as [x, y] or [x, y, z], optional "colors" as [r, g, b, a] (0..1)
/// and "uv" as [u, v], one of each per vertex, and "triangles" as a flat list of vertex indices.
/// </summary>
public static class MeshReader
{
    /// <exception cref="FormatException">The text is not such a mesh; the message says where.</exception>
    public static Mesh FromJson(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(name, "the top level is not an object");
            }

            // "is var v" matches whatever Vector returns and only names the array, so the default
            // branch is never taken. A two-number entry gets z = 0.
            Vector3[] vertices = ReadList(root, "vertices", name, true, e => Vector(e, 2, 3, name, "vertices") is var v ? new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f) : default);
            Color[] colors = ReadList(root, "colors", name, false, e => Vector(e, 4, 4, name, "colors") is var v ? new Color(v[0], v[1], v[2], v[3]) : default);
            Vector2[] uv = ReadList(root, "uv", name, false, e => Vector(e, 2, 2, name, "uv") is var v ? new Vector2(v[0], v[1]) : default);
            int[] triangles = ReadList(root, "triangles", name, true, e => e.TryGetInt32(out int i) ? i : throw Fail(name, "triangles holds a value that is not a whole number"));
            // Empty lists pass because a mesh may lack colours or UVs; with 4 vertices, 4 colours
            // or none are accepted, 3 are not.
            if ((colors.Length != 0 && colors.Length != vertices.Length) || (uv.Length != 0 && uv.Length != vertices.Length))
            {
                throw Fail(name, $"colors and uv need one entry per vertex ({vertices.Length})");
            }

            var mesh = new Mesh { Name = name, Vertices = vertices, Colors = colors, Uv = uv };
            try
            {
                // Set after Vertices, since the setter checks each index against the vertices
                // already there.
                mesh.Triangles = triangles;
            }
            catch (ArgumentException ex)
            {
                throw Fail(name, ex.Message);
            }

            return mesh;
        }
        catch (JsonException ex)
        {
            throw Fail(name, ex.Message);
        }
    }

    /// <summary>
    /// A missing optional list gives an empty array, but one present as JSON null is refused like
    /// any other non-array.
    /// </summary>
    private static T[] ReadList<T>(JsonElement root, string property, string name, bool required, Func<JsonElement, T> read)
    {
        if (!root.TryGetProperty(property, out JsonElement list))
        {
            return required ? throw Fail(name, $"\"{property}\" is missing") : [];
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            throw Fail(name, $"\"{property}\" is not a list");
        }

        var result = new T[list.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            result[i++] = read(e);
        }

        return result;
    }

    private static float[] Vector(JsonElement e, int min, int max, string name, string property)
    {
        // -1 sends a non-array into the same range failure as a wrong length.
        int n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : -1;
        if (n < min || n > max)
        {
            throw Fail(name, $"\"{property}\" holds an entry that is not a list of {(min == max ? min.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{min} or {max}")} numbers");
        }

        var values = new float[n];
        int i = 0;
        foreach (JsonElement c in e.EnumerateArray())
        {
            // The kind is tested first because GetSingle throws on a non-number; 1e39 is a number
            // but becomes infinity as a float, so it is refused.
            if (c.ValueKind != JsonValueKind.Number || !float.IsFinite(c.GetSingle()))
            {
                throw Fail(name, $"\"{property}\" holds a value that is not a finite number");
            }

            values[i++] = c.GetSingle();
        }

        return values;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// expressions.
    /// </summary>
    private static FormatException Fail(string name, string why) => new($"Mesh {name}: {why}.");
}
