/*
 * Resolve notes each request, even one that finds nothing, and returns the stored object without
 * comparing it with the requested type, so a test can serve the wrong kind. Keys are
 * case-sensitive.
 */
using Zeka.Engine.Assets;

namespace Zeka.Engine.Tests.Assets.Fixtures;

/// <summary>Serves assets from a dictionary keyed "bundle:name".</summary>
public sealed class StubAssetResolver : IAssetResolver
{
    public Dictionary<string, object> Assets { get; } = new();

    public List<(string Bundle, string Name, Type Type)> Requests { get; } = new();

    public object? Resolve(string bundle, string name, Type type)
    {
        Requests.Add((bundle, name, type));
        return Assets.GetValueOrDefault(bundle + ":" + name);
    }
}
