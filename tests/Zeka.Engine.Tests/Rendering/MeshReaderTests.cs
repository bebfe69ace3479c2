/*
 * Checks MeshReader.FromJson against small inline documents, one valid and the rest each broken in
 * some way. The second argument names the mesh, and a refusal must carry that name in front of its
 * reason.
 */
using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Tests.Rendering;

public sealed class MeshReaderTests
{
    [Fact]
    public void VerticesTakeAnOptionalZAndColoursAndUvsAreOptional()
    {
        Mesh mesh = MeshReader.FromJson("""
            { "vertices": [[0, 0], [1, 0, 2], [1, 1]], "colors": [[1, 0, 0, 1], [0, 1, 0, 1], [0, 0, 1, 0.5]], "triangles": [0, 2, 1] }
            """, "tri");

        // Vertices given as two numbers get z = 0, while the middle one keeps its z of 2.
        Assert.Equal([new(0, 0, 0), new(1, 0, 2), new(1, 1, 0)], mesh.Vertices);
        Assert.Equal(new Color(0, 0, 1, 0.5f), mesh.Colors[2]);
        Assert.Empty(mesh.Uv);
        Assert.Equal([0, 2, 1], mesh.Triangles);
    }

    /// <summary>
    /// Each row pairs a broken document with a fragment of the message it must cause. The last one
    /// is unfinished JSON, where only the prefix is checked.
    /// </summary>
    [Theory]
    [InlineData("[]", "the top level is not an object")]
    [InlineData("""{ "triangles": [] }""", "\"vertices\" is missing")]
    [InlineData("""{ "vertices": [[0]], "triangles": [] }""", "not a list of 2 or 3 numbers")]
    [InlineData("""{ "vertices": [[0, "a"]], "triangles": [] }""", "not a finite number")]
    [InlineData("""{ "vertices": [[0, 0]], "uv": [], "colors": [[1, 1, 1, 1], [1, 1, 1, 1]], "triangles": [] }""", "one entry per vertex (1)")]
    [InlineData("""{ "vertices": [[0, 0]], "triangles": [0, 0] }""", "three indices per triangle")]
    [InlineData("""{ "vertices": [[0, 0]], "triangles": [0, 0, -1] }""", "Triangle index -1 names no vertex")]
    [InlineData("""{ "vertices": [[0, 0]], "triangles": [0.5] }""", "not a whole number")]
    [InlineData("""{ "vertices": [ """, "Mesh m:")]
    public void ABrokenMeshIsRefusedSayingWhy(string json, string why)
    {
        // Assert.Throws wants exactly this type, so a JsonException from the parser has to be
        // turned into a FormatException.
        FormatException ex = Assert.Throws<FormatException>(() => MeshReader.FromJson(json, "m"));
        Assert.Contains(why, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("Mesh m: ", ex.Message, StringComparison.Ordinal);
    }
}
