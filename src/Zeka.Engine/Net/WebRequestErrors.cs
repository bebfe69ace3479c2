using System.Net.Http;

namespace Zeka.Engine.Net;

/// <summary>The error texts a request reports; callers log them, so they name the cause, never a secret.</summary>
internal static class WebRequestErrors
{
    public const string TimedOut = "Request timeout";
    public const string Aborted = "Request aborted";
    public const string CannotResolve = "Cannot resolve destination host";
    public const string CannotConnect = "Cannot connect to destination host";
    public const string SecureConnection = "Unable to complete SSL connection";
    public const string ConnectionClosed = "Connection closed before the response was complete";

    /// <summary>A body longer than the request allows; <paramref name="declaredLength"/> is -1 when the server did not announce one.</summary>
    public static string OverLimit(long limit, long declaredLength) => declaredLength >= 0
        ? "Response body of " + declaredLength + " bytes exceeds the limit of " + limit + " bytes"
        : "Response body exceeds the limit of " + limit + " bytes";

    /// <summary>Turns a transfer failure into a short text with the transport's own detail.</summary>
    public static string Describe(Exception exception)
    {
        HttpRequestError? kind = exception switch
        {
            HttpRequestException http => http.HttpRequestError,
            HttpIOException io => io.HttpRequestError,
            _ => null,
        };

        string? phrase = kind switch
        {
            HttpRequestError.NameResolutionError => CannotResolve,
            HttpRequestError.ConnectionError => CannotConnect,
            HttpRequestError.SecureConnectionError => SecureConnection,
            HttpRequestError.ResponseEnded => ConnectionClosed,
            _ => null,
        };

        string detail = exception.InnerException?.Message is { Length: > 0 } inner && inner != exception.Message
            ? exception.Message + " " + inner
            : exception.Message;
        return phrase is null ? "Network error: " + detail : phrase + " (" + detail + ")";
    }
}
