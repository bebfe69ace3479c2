using System.Net;
using System.Net.Http;

namespace Zeka.Engine.Net;

/// <summary>The HTTP side of a web request, on one client shared by every request of the process.</summary>
internal static class HttpTransfer
{
    // What the handler may read and throw away of a body left unread, to keep the connection.
    private const int MaxDrainBytes = 64 * 1024;

    private static readonly Lazy<HttpClient> s_Client = new(CreateClient, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Builds the message on the caller's thread, so that a bad header fails before anything is sent.</summary>
    public static HttpRequestMessage? TryBuildMessage(WebRequest request, Uri uri, out string error)
    {
        error = string.Empty;
        var message = new HttpRequestMessage(new HttpMethod(request.Method), uri)
        {
            Version = HttpVersion.Version11,
            VersionPolicy = HttpVersionPolicy.RequestVersionOrLower,
        };

        byte[]? upload = request.UploadBytes;
        bool hasContentHeader = request.RequestHeaders.Any(h => HttpHeaderRules.IsContentHeader(h.Key) && !HttpHeaderRules.IsComputed(h.Key));
        if (upload is not null || hasContentHeader)
        {
            // No content type of our own: the caller's headers say what the bytes are.
            message.Content = new ByteArrayContent(upload ?? []);
        }

        foreach (KeyValuePair<string, string> header in request.RequestHeaders)
        {
            if (HttpHeaderRules.IsComputed(header.Key))
            {
                continue;
            }

            bool added = HttpHeaderRules.IsContentHeader(header.Key)
                ? message.Content!.Headers.TryAddWithoutValidation(header.Key, header.Value)
                : message.Headers.TryAddWithoutValidation(header.Key, header.Value);
            if (!added)
            {
                message.Dispose();
                error = "Request header '" + header.Key + "' cannot be set";
                return null;
            }
        }

        return message;
    }

    /// <summary>
    /// Sends the message and reads the whole body into <paramref name="body"/>; network failures,
    /// a body past its limit and cancellation throw. The body of an error status is not read.
    /// </summary>
    public static async Task<WebRequestResult> RunAsync(WebRequest request, HttpRequestMessage message, ResponseBody body, CancellationToken token)
    {
        using (message)
        using (HttpResponseMessage response = await s_Client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
        {
            int status = (int)response.StatusCode;
            request.ReportStatus(status);
            if (status >= 400)
            {
                // Nobody reads what an error status carries; the handler discards at most its drain size.
                return new WebRequestResult(status, StatusLine(response), [], 1f);
            }

            long? length = response.Content.Headers.ContentLength;
            request.ReportLength(length ?? -1);
            body.Begin(length ?? -1);
            Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                await body.CopyFromAsync(stream, token).ConfigureAwait(false);
            }

            return await body.FinishAsync(status).ConfigureAwait(false);
        }
    }

    /// <summary>"HTTP/1.1 500 Internal Server Error": version, code and the server's reason.</summary>
    private static string StatusLine(HttpResponseMessage response)
    {
        string line = "HTTP/" + response.Version.Major + "." + response.Version.Minor + " " + (int)response.StatusCode;
        return string.IsNullOrEmpty(response.ReasonPhrase) ? line : line + " " + response.ReasonPhrase;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxResponseDrainSize = MaxDrainBytes,
        };

        // Each request carries its own time-out; the client itself never gives up.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
