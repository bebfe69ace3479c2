using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zeka.Testing.Http;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port, one connection per request, written on the
/// raw socket so that tests choose exactly what the client sees and when. Each path can answer in
/// full, fail its first requests, stall, wait for the test, or run a handler of the test's own;
/// other paths go to the fallback handler, or get 404. Every request is kept in order of arrival.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener m_Listener;
    private readonly HttpHandler? m_Fallback;
    private readonly CancellationTokenSource m_Stop = new();
    private readonly ConcurrentQueue<ReceivedHttpRequest> m_Requests = new();
    private readonly ConcurrentDictionary<string, LoopbackRoute> m_Routes = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<TcpClient> m_Clients = new();

    public LoopbackHttpServer(HttpHandler? fallback = null)
    {
        m_Fallback = fallback;
        m_Listener = new TcpListener(IPAddress.Loopback, 0);
        m_Listener.Start();
        Port = ((IPEndPoint)m_Listener.LocalEndpoint).Port;
        BaseUrl = "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    public string BaseUrl { get; }

    public IReadOnlyList<ReceivedHttpRequest> Requests => m_Requests.ToArray();

    /// <summary>Every path requested (without the query), in order of arrival.</summary>
    public IReadOnlyList<string> RequestOrder => m_Requests.Select(r => r.Path).ToArray();

    /// <summary>A server that answers every request with this status and body.</summary>
    public static LoopbackHttpServer Answering(int status, string reason, byte[] body) =>
        new((_, stream, token) => HttpReply.FullAsync(stream, status, reason, body, token));

    public string Url(string path) => BaseUrl + path;

    /// <summary>How many requests of <paramref name="path"/> (without the query) arrived since the start or <see cref="ResetCounts"/>.</summary>
    public int RequestCount(string path) => m_Requests.Count(r => r.Path == path);

    public void ResetCounts() => m_Requests.Clear();

    /// <summary>Answers <paramref name="path"/> with this status and body, after <paramref name="release"/> where one is given.</summary>
    public LoopbackHttpServer Answer(string path, int status, string reason, byte[] body, Task? release = null)
    {
        LoopbackRoute route = RouteOf(path);
        route.Status = status;
        route.Reason = reason;
        route.Body = body;
        route.Release = release;
        route.Handler = null;
        route.Endless = null;
        return this;
    }

    public LoopbackHttpServer Answer(string path, int status, string reason, string body, Task? release = null) =>
        Answer(path, status, reason, Encoding.UTF8.GetBytes(body), release);

    public void Serve(string path, byte[] body) => Answer(path, 200, "OK", body);

    public void Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Requests of <paramref name="path"/> go to <paramref name="handler"/>.</summary>
    public LoopbackHttpServer Route(string path, HttpHandler handler)
    {
        RouteOf(path).Handler = handler;
        return this;
    }

    /// <summary>
    /// After <paramref name="first"/>, sends the head and <paramref name="firstPart"/> of a longer body;
    /// after <paramref name="release"/>, the rest.
    /// </summary>
    public LoopbackHttpServer AnswerInParts(string path, string firstPart, string rest, Task first, Task release)
    {
        byte[] firstBytes = Encoding.UTF8.GetBytes(firstPart);
        byte[] restBytes = Encoding.UTF8.GetBytes(rest);
        return Route(path, async (_, stream, token) =>
        {
            await first.WaitAsync(token);
            await HttpReply.WriteHeadAsync(stream, 200, "OK", firstBytes.Length + restBytes.Length, token);
            await HttpReply.WriteAsync(stream, firstBytes, token);
            await release.WaitAsync(token);
            await HttpReply.WriteAsync(stream, restBytes, token);
        });
    }

    /// <summary>Answers <paramref name="path"/> with a body of unknown length, one byte every <paramref name="interval"/>, without end.</summary>
    public LoopbackHttpServer AnswerTrickling(string path, TimeSpan interval) =>
        Route(path, async (_, stream, token) =>
        {
            await HttpReply.WriteHeadAsync(stream, 200, "OK", contentLength: null, token);
            while (true)
            {
                await HttpReply.WriteAsync(stream, "1"u8.ToArray(), token);
                await Task.Delay(interval, token);
            }
        });

    /// <summary>
    /// Requests of <paramref name="path"/> get a chunked body that goes on until the client hangs up
    /// (or far past anything a client could buffer); the returned record counts what was sent.
    /// </summary>
    public EndlessBody ServeEndless(string path)
    {
        var endless = new EndlessBody();
        RouteOf(path).Endless = endless;
        return endless;
    }

    /// <summary>The next <paramref name="times"/> requests of <paramref name="path"/> get <paramref name="status"/> and no body; later ones the route's answer.</summary>
    public void Fail(string path, int status, int times = int.MaxValue)
    {
        LoopbackRoute route = RouteOf(path);
        route.FailStatus = status;
        Volatile.Write(ref route.FailTimes, times);
    }

    /// <summary>Requests of <paramref name="path"/> are accepted and never answered.</summary>
    public void Stall(string path) => RouteOf(path).Stall = true;

    /// <summary>Later requests of <paramref name="path"/> are answered again.</summary>
    public void Unstall(string path) => RouteOf(path).Stall = false;

    /// <summary>Requests of <paramref name="path"/> wait until the returned gate is set.</summary>
    public ManualResetEventSlim Hold(string path)
    {
        var gate = new ManualResetEventSlim(false);
        RouteOf(path).Gate = gate;
        return gate;
    }

    public void Dispose()
    {
        m_Stop.Cancel();
        foreach (LoopbackRoute route in m_Routes.Values)
        {
            route.Gate?.Set();
        }

        m_Listener.Stop();
        foreach (TcpClient client in m_Clients)
        {
            client.Dispose();
        }
    }

    private LoopbackRoute RouteOf(string path) => m_Routes.GetOrAdd(path, _ => new LoopbackRoute());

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
                ReceivedHttpRequest? request = await HttpRequestReader.ReadAsync(stream, m_Stop.Token);
                if (request is null)
                {
                    return;
                }

                m_Requests.Enqueue(request);
                if (m_Routes.TryGetValue(request.Target, out LoopbackRoute? route) || m_Routes.TryGetValue(request.Path, out route))
                {
                    await AnswerAsync(route, request, stream, m_Stop.Token);
                }
                else if (m_Fallback is not null)
                {
                    await m_Fallback(request, stream, m_Stop.Token);
                }
                else
                {
                    await HttpReply.FullAsync(stream, 404, "Not Found", [], m_Stop.Token);
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server stopped.
            }
        }
    }

    private static async Task AnswerAsync(LoopbackRoute route, ReceivedHttpRequest request, Stream stream, CancellationToken token)
    {
        if (route.Stall)
        {
            await Task.Delay(Timeout.Infinite, token);
        }

        route.Gate?.Wait(token);
        if (route.Release is { } release)
        {
            await release.WaitAsync(token);
        }

        if (Interlocked.Decrement(ref route.FailTimes) >= 0)
        {
            await HttpReply.FullAsync(stream, route.FailStatus, "Failed", [], token);
            return;
        }

        if (route.Handler is { } handler)
        {
            await handler(request, stream, token);
        }
        else if (route.Endless is { } endless)
        {
            await endless.SendAsync(stream, token);
        }
        else
        {
            await HttpReply.FullAsync(stream, route.Status, route.Reason, route.Body, token);
        }
    }
}
