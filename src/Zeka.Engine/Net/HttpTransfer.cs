using System.Buffers;
using System.Net;
using System.Net.Http;

namespace Zeka.Engine.Net;

/// <summary>The HTTP side of a web request, on one client shared by every request of the process.</summary>
internal static class HttpTransfer
{
    private const int ChunkSize = 81920;

    // A declared length is only a hint: never reserve more than this up front.
    private const int MaxPreallocation = 16 * 1024 * 1024;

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

    /// <summary>Sends the message and reads the whole body; network failures and cancellation throw.</summary>
    public static async Task<WebRequestResult> RunAsync(WebRequest request, HttpRequestMessage message, CancellationToken token)
    {
        using (message)
        using (HttpResponseMessage response = await s_Client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
        {
            int status = (int)response.StatusCode;
            request.ReportStatus(status);
            long? length = response.Content.Headers.ContentLength;
            request.ReportLength(length ?? -1);

            byte[] body = await ReadBodyAsync(request, response.Content, length, token).ConfigureAwait(false);
            string error = status >= 400 ? StatusLine(response) : string.Empty;
            return new WebRequestResult(status, error, body, 1f);
        }
    }

    /// <summary>"HTTP/1.1 500 Internal Server Error": version, code and the server's reason.</summary>
    private static string StatusLine(HttpResponseMessage response)
    {
        string line = "HTTP/" + response.Version.Major + "." + response.Version.Minor + " " + (int)response.StatusCode;
        return string.IsNullOrEmpty(response.ReasonPhrase) ? line : line + " " + response.ReasonPhrase;
    }

    private static async Task<byte[]> ReadBodyAsync(WebRequest request, HttpContent content, long? length, CancellationToken token)
    {
        int capacity = length is > 0 ? (int)Math.Min(length.Value, MaxPreallocation) : 0;
        using var buffer = new MemoryStream(capacity);
        byte[] chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            Stream body = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                int read;
                while ((read = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
                {
                    buffer.Write(chunk, 0, read);
                    request.ReportReceived(read);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        return buffer.ToArray();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };

        // Each request carries its own time-out; the client itself never gives up.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
