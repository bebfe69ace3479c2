namespace Zeka.Testing.Http;

/// <summary>A request as the loopback server read it off the wire, headers in arrival order.</summary>
public sealed class ReceivedHttpRequest
{
    public ReceivedHttpRequest(string method, string target, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body)
    {
        Method = method;
        Target = target;
        Headers = headers;
        Body = body;
    }

    public string Method { get; }

    /// <summary>The request target exactly as sent, query included.</summary>
    public string Target { get; }

    /// <summary>The target without its query.</summary>
    public string Path => Target.IndexOf('?') is var query and >= 0 ? Target[..query] : Target;

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }

    public byte[] Body { get; }

    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    public int IndexOfHeader(string name) =>
        Headers.ToList().FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
}
