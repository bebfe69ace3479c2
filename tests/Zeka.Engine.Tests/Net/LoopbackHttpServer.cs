/*
 * Lets network tests script a server's replies down to the byte and their timing. The constructor
 * starts listening and launches the accept loop; each accepted connection gets its own task, which
 * parses one request, records it in Requests, awaits the handler and then closes the connection.
 * The loop, the request reads and the handlers share the token of m_Stop, which Dispose cancels
 * before it closes the sockets.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zeka.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port: it reads each request (Content-Length bodies)
/// and hands the connection's stream to the test's handler, one connection per request.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener m_Listener;
    private readonly Func<ReceivedHttpRequest, Stream, CancellationToken, Task> m_Handler;
    private readonly CancellationTokenSource m_Stop = new();
    /// <summary>
    /// Filled by connection tasks while the test thread reads it, hence a concurrent collection.
    /// </summary>
    private readonly ConcurrentQueue<ReceivedHttpRequest> m_Requests = new();
    /// <summary>
    /// Keeps the accepted clients so that Dispose can close connections whose handler is still
    /// waiting.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> m_Clients = new();

    public LoopbackHttpServer(Func<ReceivedHttpRequest, Stream, CancellationToken, Task> handler)
    {
        m_Handler = handler;
        // Port 0 lets the system pick a free port; the real number can be read only after Start.
        m_Listener = new TcpListener(IPAddress.Loopback, 0);
        m_Listener.Start();
        Port = ((IPEndPoint)m_Listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    /// <summary>
    /// A snapshot: requests that arrive later need a new read of the property.
    /// </summary>
    public IReadOnlyList<ReceivedHttpRequest> Requests => m_Requests.ToArray();

    /// <summary>A server that answers every request with this status and body.</summary>
    public static LoopbackHttpServer Answering(int status, string reason, byte[] body) =>
        new((_, stream, _) => HttpReply.FullAsync(stream, status, reason, body));

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public void Dispose()
    {
        // Cancelled before the listener stops, so that the accept loop sees the resulting
        // exception as a normal shutdown.
        m_Stop.Cancel();
        m_Listener.Stop();
        foreach (TcpClient client in m_Clients)
        {
            client.Dispose();
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token);
            }
            catch (Exception) when (m_Stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }

            m_Clients.Add(client);
            // Not awaited, so a handler that stalls does not hold up the next connection.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        // Closing the connection once the handler returns is also what ends a body sent without
        // Content-Length.
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                ReceivedHttpRequest? request = await ReadRequestAsync(stream, m_Stop.Token);
                if (request is null)
                {
                    return;
                }

                // Recorded before the handler runs, so a test can wait for the request while its
                // reply is still held back.
                m_Requests.Enqueue(request);
                await m_Handler(request, stream, m_Stop.Token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server stopped.
            }
        }
    }

    private static async Task<ReceivedHttpRequest?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads a byte at a time so as not to run past the blank line: the body is read from the
        // same stream afterwards.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                return null;
            }

            head.Add(one[0]);
        }

        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        string[] requestLine = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        foreach (string line in lines.Skip(1).Where(l => l.Length > 0))
        {
            int colon = line.IndexOf(':');
            headers.Add(new KeyValuePair<string, string>(line[..colon], line[(colon + 1)..].Trim()));
        }

        // Without the header, FirstOrDefault gives a default pair whose Value is null, and the
        // body is taken as empty.
        string? length = headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        byte[] body = new byte[length is null ? 0 : int.Parse(length)];
        // A connection closed early throws EndOfStreamException, an IOException that ServeAsync
        // catches, so the request is not recorded.
        await stream.ReadExactlyAsync(body, token);
        return new ReceivedHttpRequest(requestLine[0], requestLine[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';
}
