using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zeka.Deploy.Packaging;
using Zeka.Deploy.Serving.Game;
using Zeka.Formats;

namespace Zeka.Deploy.Serving;

/// <summary>
/// An HTTP server on 127.0.0.1 for an update folder: its files under their relative paths and
/// the launch-parameter reply. Used by the serve tool and, in-process, by the player.
/// </summary>
public sealed class UpdateServer : IAsyncDisposable
{
    private readonly UpdateServerOptions m_Options;
    private readonly string m_Root;
    private readonly Lock m_LogLock = new();
    private WebApplication? m_App;
    private Socket? m_Listener;
    private volatile byte[] m_ParamsReply = [];
    private string? m_GivenParamsReply;
    private readonly GameServer? m_Game;

    public UpdateServer(UpdateServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > IPEndPoint.MaxPort)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"port {options.Port} is not between 0 and {IPEndPoint.MaxPort}");
        }

        m_Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.RootFolder));
        if (!Directory.Exists(m_Root))
        {
            throw new DirectoryNotFoundException($"update folder not found: {m_Root}");
        }

        if (options.ParamsReply is not null)
        {
            LaunchParamsReply.Validate(options.ParamsReply);
        }

        if (options.Game is { DataFolder: { } data } && GameSource.IsInside(Path.GetFullPath(data), m_Root))
        {
            // Everything below the root is served: the orders would be anyone's to read.
            throw new ArgumentException($"the game server's data folder {data} lies inside the served folder {m_Root}", nameof(options));
        }

        m_Options = options;
        m_GivenParamsReply = options.ParamsReply;
        m_Game = options.Game is null ? null : new GameServer(options.Game, LogLine);
    }

    /// <summary>The served address, such as http://127.0.0.1:8000/, once bound or started.</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    public int Port => BaseAddress.Port;

    /// <summary>The address of the update-control file at this server.</summary>
    public string UpdateControlUrl => new Uri(BaseAddress, UpdateControlFile.FileName).ToString();

    /// <summary>The launch-parameter request's address at this server, without a query.</summary>
    public string ParamsUrl => new Uri(BaseAddress, LaunchParamsReply.RequestPath).ToString();

    /// <summary>The game server's base address at this server (without a "/" at the end), or the server itself when it serves no game.</summary>
    public string GameServerUrl => m_Game is null ? DownloadBaseUrl : new Uri(BaseAddress, GameServer.PathPrefix.TrimStart('/')).ToString();

    /// <summary>The game server answering under /game, or null.</summary>
    public GameServer? Game => m_Game;

    /// <summary>The address for a release's --base-url: this server without a "/" at the end.</summary>
    public string DownloadBaseUrl => BaseAddress.ToString().TrimEnd('/');

    /// <summary>
    /// Takes the port now, a cheap step that makes the addresses known: connections made before
    /// <see cref="StartAsync"/> wait in the system's queue and are answered once it has run.
    /// A port already in use raises <see cref="IOException"/>.
    /// </summary>
    public void Bind()
    {
        if (m_Listener is not null || m_App is not null)
        {
            throw new InvalidOperationException("the server is already bound");
        }

        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, m_Options.Port));
            listener.Listen(512);
        }
        catch (SocketException e)
        {
            listener.Dispose();
            throw new IOException($"cannot listen on 127.0.0.1:{m_Options.Port}: {e.Message}", e);
        }

        m_Listener = listener;
        BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint!).Port}/");
    }

    /// <summary>Starts serving, on the port taken by <see cref="Bind"/> or else on a port taken now.</summary>
    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        if (m_App is not null)
        {
            throw new InvalidOperationException("the server is already started");
        }

        if (m_Listener is null)
        {
            Bind();
        }

        Socket listener = m_Listener!;
        int port = Port;
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = m_Root });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.WebHost.UseKestrelCore();
        // Kestrel serves the socket bound above (and closes it when it stops).
        builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = _ => listener);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, port);
        });

        WebApplication app = builder.Build();
        app.Use(LogRequest);
        app.Run(Answer);

        // Set before the first answer: requests queued since Bind are served the moment Kestrel starts.
        m_ParamsReply = Encoding.UTF8.GetBytes(m_GivenParamsReply ?? LaunchParamsReply.Create(UpdateControlUrl, GameServerUrl));
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception)
        {
            m_Listener = null;
            listener.Dispose();
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        m_Listener = null;
        m_App = app;
    }

    /// <summary>
    /// Replaces the launch-parameter reply, for a reply that needs this server's address (known
    /// once started). A reply the player could not read raises <see cref="FormatException"/>.
    /// </summary>
    public void SetParamsReply(string json)
    {
        LaunchParamsReply.Validate(json);
        m_GivenParamsReply = json;
        m_ParamsReply = Encoding.UTF8.GetBytes(json);
    }

    public async Task StopAsync()
    {
        // Bound but never started: the waiting connections are refused.
        Interlocked.Exchange(ref m_Listener, null)?.Dispose();
        if (m_App is null)
        {
            return;
        }

        WebApplication app = m_App;
        m_App = null;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private async Task LogRequest(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            // Re-encoded, so a decoded line break or escape in the path cannot forge log lines.
            string line = $"{context.Request.Method} {context.Request.Path.ToUriComponent()} {context.Response.StatusCode}";
            if (context.Items.TryGetValue(GameServer.RefusalItem, out object? reason))
            {
                // The reason quotes the request's fields: control characters go, as in the path.
                line += " (" + string.Concat(((string)reason!).Select(c => char.IsControl(c) ? ' ' : c)) + ")";
            }

            LogLine(line);
        }
    }

    private void LogLine(string line)
    {
        Action<string>? log = m_Options.RequestLog;
        if (log is not null)
        {
            lock (m_LogLock)
            {
                log(line);
            }
        }
    }

    private async Task Answer(HttpContext context)
    {
        HttpRequest request = context.Request;
        HttpResponse response = context.Response;
        if (m_Game is not null && GameServer.Handles(request.Path))
        {
            await m_Game.AnswerAsync(context, BaseAddress).ConfigureAwait(false);
            return;
        }

        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }

        response.Headers.CacheControl = "no-cache";
        if (request.Path.Value == LaunchParamsReply.RequestPath)
        {
            response.ContentType = "application/json; charset=utf-8";
            byte[] reply = m_ParamsReply;
            response.ContentLength = reply.Length;
            if (HttpMethods.IsGet(request.Method))
            {
                await response.Body.WriteAsync(reply, context.RequestAborted).ConfigureAwait(false);
            }

            return;
        }

        string? file = UpdateFolderPath.Resolve(m_Root, request.Path.Value ?? string.Empty);
        if (file is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        response.ContentType = file.EndsWith(".txt", StringComparison.OrdinalIgnoreCase)
            ? "text/plain; charset=utf-8"
            : "application/octet-stream";
        long length = new FileInfo(file).Length;
        response.ContentLength = length;
        if (HttpMethods.IsGet(request.Method))
        {
            await response.SendFileAsync(file, 0, length, context.RequestAborted).ConfigureAwait(false);
        }
    }
}
