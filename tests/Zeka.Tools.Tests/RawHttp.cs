using System.Net.Sockets;
using System.Text;

namespace Zeka.Tools.Tests;

/// <summary>
/// Sends a request line exactly as written, which HttpClient would not (it removes dot segments
/// and re-encodes), and returns the status code and body.
/// </summary>
internal static class RawHttp
{
    public static async Task<(int Status, string Body)> GetAsync(int port, string rawTarget)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        NetworkStream stream = client.GetStream();
        byte[] request = Encoding.ASCII.GetBytes($"GET {rawTarget} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string response = await reader.ReadToEndAsync();
        string statusLine = response[..response.IndexOf("\r\n", StringComparison.Ordinal)];
        int bodyStart = response.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4;
        return (int.Parse(statusLine.Split(' ')[1]), response[bodyStart..]);
    }
}
