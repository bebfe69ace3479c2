using System.Text;

namespace Zeka.Engine.Tests.Net;

/// <summary>Writes raw HTTP/1.1 responses, so tests choose exactly what the client sees and when.</summary>
internal static class HttpReply
{
    /// <summary>Status line and headers; with a length the body must follow, without one it ends when the connection closes.</summary>
    public static Task WriteHeadAsync(Stream stream, int status, string reason, long? contentLength)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(status).Append(' ').Append(reason).Append("\r\n");
        if (contentLength is not null)
        {
            head.Append("Content-Length: ").Append(contentLength.Value).Append("\r\n");
        }

        head.Append("Connection: close\r\n\r\n");
        return WriteAsync(stream, Encoding.ASCII.GetBytes(head.ToString()));
    }

    public static async Task WriteAsync(Stream stream, byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }

    public static async Task FullAsync(Stream stream, int status, string reason, byte[] body)
    {
        await WriteHeadAsync(stream, status, reason, body.Length);
        await WriteAsync(stream, body);
    }
}
