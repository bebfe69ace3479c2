using System.Globalization;
using System.Text;

namespace Zeka.Testing.Http;

/// <summary>Writes raw HTTP/1.1 responses, so tests choose exactly what the client sees and when.</summary>
public static class HttpReply
{
    /// <summary>Status line and headers; with a length the body must follow, without one it ends when the connection closes.</summary>
    public static Task WriteHeadAsync(Stream stream, int status, string reason, long? contentLength, CancellationToken token = default)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {reason}\r\n");
        if (contentLength is not null)
        {
            head.Append(CultureInfo.InvariantCulture, $"Content-Length: {contentLength.Value}\r\n");
        }

        head.Append("Connection: close\r\n\r\n");
        return WriteAsync(stream, Encoding.ASCII.GetBytes(head.ToString()), token);
    }

    public static async Task WriteAsync(Stream stream, byte[] bytes, CancellationToken token = default)
    {
        await stream.WriteAsync(bytes, token);
        await stream.FlushAsync(token);
    }

    public static async Task FullAsync(Stream stream, int status, string reason, byte[] body, CancellationToken token = default)
    {
        await WriteHeadAsync(stream, status, reason, body.Length, token);
        await WriteAsync(stream, body, token);
    }
}
