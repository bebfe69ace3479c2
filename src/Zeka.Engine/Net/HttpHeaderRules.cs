namespace Zeka.Engine.Net;

/// <summary>Which header names are valid, and which of them belong to the body rather than the request.</summary>
internal static class HttpHeaderRules
{
    private static readonly HashSet<string> s_ContentHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow",
        "Content-Disposition",
        "Content-Encoding",
        "Content-Language",
        "Content-Length",
        "Content-Location",
        "Content-MD5",
        "Content-Range",
        "Content-Type",
        "Expires",
        "Last-Modified",
    };

    public static bool IsContentHeader(string name) => s_ContentHeaders.Contains(name);

    /// <summary>The body's length is always the uploaded bytes' length, so a caller's value is not sent.</summary>
    public static bool IsComputed(string name) => string.Equals(name, "Content-Length", StringComparison.OrdinalIgnoreCase);

    /// <summary>A header name is a token (letters, digits and a few marks).</summary>
    public static bool IsValidName(string name)
    {
        if (name.Length == 0)
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && "!#$%&'*+-.^_`|~".IndexOf(c) < 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Line breaks and NUL would let a value start a header or a request of its own.</summary>
    public static bool IsValidValue(string value) => value.AsSpan().IndexOfAny('\r', '\n', '\0') < 0;
}
