using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zeka.Host.Tests.Boot;

/// <summary>
/// A real HTTP server on 127.0.0.1 serving an in-memory folder. Each path can also fail with a
/// status for its first requests, never answer, or wait for the test to release it. Requests are
/// counted per path (without the query).
/// </summary>
internal sealed class TestUpdateServer : IDisposable
{
    private readonly HttpListener m_Listener = new();
    private readonly CancellationTokenSource m_Stop = new();
    private readonly ConcurrentDictionary<string, Route> m_Routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> m_Counts = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> m_Order = new();
    private readonly Task m_Loop;

    public TestUpdateServer()
    {
        int port = FreePort();
        BaseUrl = "http://127.0.0.1:" + port;
        m_Listener.Prefixes.Add(BaseUrl + "/");
        m_Listener.Start();
        m_Loop = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; }

    /// <summary>Every path requested, in order of arrival.</summary>
    public IReadOnlyList<string> RequestOrder => m_Order.ToArray();

    public void Serve(string path, byte[] body) => RouteOf(path).Body = body;

    public void Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text));

    /// <summary>The next <paramref name="times"/> requests of <paramref name="path"/> get <paramref name="status"/>; later ones the body.</summary>
    public void Fail(string path, int status, int times = int.MaxValue)
    {
        Route route = RouteOf(path);
        route.FailStatus = status;
        route.FailTimes = times;
    }

    /// <summary>
    /// Requests of <paramref name="path"/> get a body without a length that goes on until the client
    /// hangs up (or far past anything a client could buffer); the returned record counts what was sent.
    /// </summary>
    public EndlessBody ServeEndless(string path)
    {
        var endless = new EndlessBody();
        RouteOf(path).Endless = endless;
        return endless;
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

    public int Requests(string path) => m_Counts.GetValueOrDefault(path);

    public void ResetCounts()
    {
        m_Counts.Clear();
        m_Order.Clear();
    }

    public void Dispose()
    {
        m_Stop.Cancel();
        foreach (Route route in m_Routes.Values)
        {
            route.Gate?.Set();
        }

        m_Listener.Close();
        try
        {
            m_Loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The listener stopped under the loop.
        }
    }

    private Route RouteOf(string path) => m_Routes.GetOrAdd(path, _ => new Route());

    private async Task AcceptLoop()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await m_Listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        m_Counts.AddOrUpdate(path, 1, (_, n) => n + 1);
        m_Order.Enqueue(path);
        HttpListenerResponse response = context.Response;
        try
        {
            if (!m_Routes.TryGetValue(path, out Route? route))
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }

            if (route.Stall)
            {
                await Task.Delay(Timeout.Infinite, m_Stop.Token).ConfigureAwait(false);
            }

            route.Gate?.Wait(m_Stop.Token);
            if (Interlocked.Decrement(ref route.FailTimes) >= 0)
            {
                response.StatusCode = route.FailStatus;
                response.Close();
                return;
            }

            if (route.Endless is { } endless)
            {
                await endless.SendAsync(response, m_Stop.Token).ConfigureAwait(false);
                return;
            }

            byte[] body = route.Body ?? [];
            response.StatusCode = 200;
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body, m_Stop.Token).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception ex) when (ex is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
            response.Abort();
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private sealed class Route
    {
        public byte[]? Body;
        public int FailStatus = 500;
        public int FailTimes;
        public volatile bool Stall;
        public ManualResetEventSlim? Gate;
        public EndlessBody? Endless;
    }
}
