/*
 * Parses a request straight off the stream: ReadAsync takes the head up to its blank line, splits
 * it into request line and headers, then lets the headers decide how the body is read. The helpers
 * share the stream's position, so each must consume exactly its own part and they must run in wire
 * order.
 */
using System.Globalization;
using System.Text;

namespace Zeka.Testing.Http;

/// <summary>Reads one HTTP/1.1 request off a connection: head, then a body of Content-Length or in chunks.</summary>
internal static class HttpRequestReader
{
    /// <summary>The request, or null when the client closed the connection before its head was complete.</summary>
    public static async Task<ReceivedHttpRequest?> ReadAsync(Stream stream, CancellationToken token)
    {
        string? head = await ReadHeadAsync(stream, token);
        if (head is null)
        {
            return null;
        }

        string[] lines = head.Split("\r\n");
        string[] requestLine = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        foreach (string line in lines.Skip(1).Where(l => l.Length > 0))
        {
            int colon = line.IndexOf(':');
            // Splits at the first colon only, so "Host: localhost:80" keeps "localhost:80" as its
            // value. A line without a colon throws.
            headers.Add(new KeyValuePair<string, string>(line[..colon], line[(colon + 1)..].Trim()));
        }

        // The name is matched without regard to case and the first duplicate wins. With no match,
        // the default pair's Value is null.
        string? Header(string name) => headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
        // Chunked coding takes precedence over Content-Length; with neither header the body is
        // empty and nothing more is read.
        byte[] body = string.Equals(Header("Transfer-Encoding"), "chunked", StringComparison.OrdinalIgnoreCase)
            ? await ReadChunkedAsync(stream, token)
            : await ReadExactlyAsync(stream, Header("Content-Length") is { } length ? int.Parse(length, CultureInfo.InvariantCulture) : 0, token);
        return new ReceivedHttpRequest(requestLine[0], requestLine[1], headers, body);
    }

    /// <summary>
    /// Reads single bytes so that it stops right after the blank line and leaves the body in the
    /// stream.
    /// </summary>
    private static async Task<string?> ReadHeadAsync(Stream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                return null;
            }

            head.Add(one[0]);
        }

        return Encoding.ASCII.GetString(head.ToArray(), 0, head.Count - 4);
    }

    private static async Task<byte[]> ReadChunkedAsync(Stream stream, CancellationToken token)
    {
        using var body = new MemoryStream();
        while (true)
        {
            string sizeLine = await ReadLineAsync(stream, token);
            // The size is hexadecimal and may carry an extension after a semicolon: "1a;x=y" gives
            // 26.
            int size = int.Parse(sizeLine.Split(';')[0].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (size == 0)
            {
                // Trailers, up to the blank line.
                while ((await ReadLineAsync(stream, token)).Length > 0)
                {
                }

                return body.ToArray();
            }

            body.Write(await ReadExactlyAsync(stream, size, token));
            // Takes the line break that follows the chunk's data; left in place, it would be read
            // as an empty size line and fail to parse.
            await ReadLineAsync(stream, token);
        }
    }

    private static async Task<string> ReadLineAsync(Stream stream, CancellationToken token)
    {
        var line = new List<byte>();
        var one = new byte[1];
        while (line.Count < 2 || line[^2] != '\r' || line[^1] != '\n')
        {
            // A connection closed in mid-line throws EndOfStreamException here, unlike in the
            // head, where it gives null.
            await stream.ReadExactlyAsync(one, token);
            line.Add(one[0]);
        }

        return Encoding.ASCII.GetString(line.ToArray(), 0, line.Count - 2);
    }

    private static async Task<byte[]> ReadExactlyAsync(Stream stream, int count, CancellationToken token)
    {
        byte[] bytes = new byte[count];
        await stream.ReadExactlyAsync(bytes, token);
        return bytes;
    }
}
