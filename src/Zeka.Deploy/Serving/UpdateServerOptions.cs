using Zeka.Deploy.Serving.Game;

namespace Zeka.Deploy.Serving;

/// <summary>How an <see cref="UpdateServer"/> serves: which folder, on which port, with which launch-parameter reply.</summary>
public sealed class UpdateServerOptions
{
    /// <summary>The update folder whose files are served under their relative paths.</summary>
    public required string RootFolder { get; init; }

    /// <summary>The port on 127.0.0.1; 0 lets the system choose a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// The launch-parameter reply (a JSON envelope), or null for one that points at this
    /// server's update-control file and at this server as the game server.
    /// </summary>
    public string? ParamsReply { get; init; }

    /// <summary>The game server to answer under /game as well, or null for none; its data folder must lie outside <see cref="RootFolder"/>.</summary>
    public GameServerOptions? Game { get; init; }

    /// <summary>Receives one line per request: method, path, status. Called from the server's threads, one call at a time.</summary>
    public Action<string>? RequestLog { get; init; }
}
