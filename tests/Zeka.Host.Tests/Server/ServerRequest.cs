namespace Zeka.Host.Tests.Server;

/// <summary>A request as the loopback server read it off the wire.</summary>
public sealed record ServerRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string? Header(string name) => Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;
}
