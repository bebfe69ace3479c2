/*
 * Serves canned HTTP answers over real sockets. The constructor starts an accept loop in the
 * background, which hands every connection to a task of its own; that task parses the request,
 * records it and runs the route set for its path, or sends 404 when there is none. Routes and
 * recorded requests are shared between the test's thread and these tasks, hence the concurrent
 * collections. One cancellation token runs through the waits, reads and writes, so Dispose also
 * ends answers that are still being held.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zeka.Host.Tests.Server;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port, one connection per request. Each path can
/// answer in full, hold its answer until the test releases it, or send its head and then stall.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener m_Listener;
    private readonly CancellationTokenSource m_Stop = new();
    private readonly ConcurrentQueue<ServerRequest> m_Requests = new();
    /// <summary>
    /// Keyed by the exact request target, query string included. Setting a path again replaces its
    /// earlier answer.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<ServerRequest, Stream, CancellationToken, Task>> m_Routes = new();
    /// <summary>
    /// Clients stay listed until Dispose, which closes those still stalled or trickling. Disposing
    /// one that was already closed does no harm.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> m_Clients = new();

    public LoopbackServer()
    {
        // Port 0 makes the system pick a free port, so the real number is known only after Start.
        m_Listener = new TcpListener(IPAddress.Loopback, 0);
        m_Listener.Start();
        Port = ((IPEndPoint)m_Listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    /// <summary>
    /// A copy taken at the time of the call: later requests do not show up in a list the caller
    /// already holds.
    /// </summary>
    public IReadOnlyList<ServerRequest> Requests => m_Requests.ToArray();

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    /// <summary>Answers <paramref name="path"/> with this status and UTF-8 body.</summary>
    public LoopbackServer Answer(string path, int status, string reason, string body, Task? release = null)
    {
        // Encoded before the head is written because Content-Length counts bytes, not characters:
        // '宝石' is 2 characters but 6 bytes.
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        m_Routes[path] = async (_, stream, token) =>
        {
            if (release is not null)
            {
                // The token ends the wait on Dispose, so a task that is never completed does not
                // keep the connection alive.
                await release.WaitAsync(token);
            }

            await WriteAsync(stream, Head(status, reason, bytes.Length), token);
            await WriteAsync(stream, bytes, token);
        };
        return this;
    }

    /// <summary>
    /// After <paramref name="first"/>, sends the head and <paramref name="firstPart"/> of a longer body;
    /// after <paramref name="release"/>, the rest.
    /// </summary>
    public LoopbackServer AnswerInParts(string path, string firstPart, string rest, Task first, Task release)
    {
        byte[] firstBytes = Encoding.UTF8.GetBytes(firstPart);
        byte[] secondBytes = Encoding.UTF8.GetBytes(rest);
        m_Routes[path] = async (_, stream, token) =>
        {
            await first.WaitAsync(token);
            // The head announces the length of both parts, so after the first part the client
            // knows that more is to come. '17000' and '00000123' give 5 + 8 = 13.
            await WriteAsync(stream, Head(200, "OK", firstBytes.Length + secondBytes.Length), token);
            await WriteAsync(stream, firstBytes, token);
            await release.WaitAsync(token);
            await WriteAsync(stream, secondBytes, token);
        };
        return this;
    }

    /// <summary>Answers <paramref name="path"/> with a body of unknown length, one byte every <paramref name="interval"/>, without end.</summary>
    public LoopbackServer AnswerTrickling(string path, TimeSpan interval)
    {
        m_Routes[path] = async (_, stream, token) =>
        {
            // Without a Content-Length the body ends only when the connection closes, so the
            // client cannot tell how much is left.
            await WriteAsync(stream, Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), token);
            // Left only by an exception: a write fails once the client is gone, or the token is
            // cancelled.
            while (true)
            {
                await WriteAsync(stream, "1"u8.ToArray(), token);
                await Task.Delay(interval, token);
            }
        };
        return this;
    }

    public void Dispose()
    {
        // Cancelling first lets the accept loop and the waiting routes end by themselves before
        // their sockets are closed.
        m_Stop.Cancel();
        m_Listener.Stop();
        foreach (TcpClient client in m_Clients)
        {
            client.Dispose();
        }
    }

    private static byte[] Head(int status, string reason, int length) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n");

    private static async Task WriteAsync(Stream stream, byte[] bytes, CancellationToken token)
    {
        await stream.WriteAsync(bytes, token);
        await stream.FlushAsync(token);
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
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            m_Clients.Add(client);
            // Not awaited, so a held answer does not keep the next connection from being accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                ServerRequest? request = await ReadRequestAsync(stream, m_Stop.Token);
                if (request is null)
                {
                    return;
                }

                // Recorded before the route runs, so a test can see that a request has arrived
                // while its answer is still held.
                m_Requests.Enqueue(request);
                if (m_Routes.TryGetValue(request.Path, out var route))
                {
                    await route(request, stream, m_Stop.Token);
                }
                else
                {
                    await WriteAsync(stream, Head(404, "Not Found", 0), m_Stop.Token);
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server stopped.
            }
        }
    }

    private static async Task<ServerRequest?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line that ends the head, so no byte of the body is
        // taken by mistake. The count check comes first because the indexes from the end need four
        // bytes.
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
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

        // When the header is absent, FirstOrDefault gives an empty pair whose value is null, and
        // the body is taken as empty.
        string? length = headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        byte[] body = new byte[length is null ? 0 : int.Parse(length, System.Globalization.CultureInfo.InvariantCulture)];
        // A client that closes early causes an EndOfStreamException, which is an IOException and
        // is caught in ServeAsync; the request is then not recorded.
        await stream.ReadExactlyAsync(body, token);
        return new ServerRequest(requestLine[0], requestLine[1], headers, body);
    }
}
