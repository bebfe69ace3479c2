using Zeka.Formats;
using Zeka.Deploy.Packaging;
using Zeka.Deploy.Serving;
using Zeka.Deploy.Serving.Game;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Player.Options;

namespace Zeka.Player.Startup;

/// <summary>
/// The player's default deployment: the sample game's (Star Catch) newer version, released into the
/// persistent folder and served on 127.0.0.1 at a free port together with the game server, with
/// the update, launch-parameter and game-server addresses that the command line left out pointed
/// at it. So a plain run extracts the packaged sample, really hot-updates it, and plays against a
/// game server on the same machine.
/// </summary>
public sealed class SampleDeployment : IDisposable
{
    /// <summary>The sample's newer version as plain sources, shipped next to the player.</summary>
    public const string ReleaseSourceFolder = "Samples/starcatch/update";

    /// <summary>The update folder below the persistent folder, made again on every start.</summary>
    public const string UpdateFolderName = "sample-update";

    /// <summary>The game server's orders and invitations below the persistent folder, kept between starts.</summary>
    public const string GameServerFolderName = "sample-game-server";

    private SampleDeployment(UpdateServer server, DataVersion version, Task ready)
    {
        Server = server;
        Version = version;
        Ready = ready;
    }

    public UpdateServer Server { get; }

    public DataVersion Version { get; }

    /// <summary>Done once the release is built and served (or its start failed and was logged).</summary>
    public Task Ready { get; }

    public static string ReleaseSource => Path.Combine(AppContext.BaseDirectory, ReleaseSourceFolder);

    /// <summary>
    /// Starts the sample's server unless the command line gave both addresses, or packaged data
    /// of its own (the sample's update would not fit it). Only the port is taken here, so the
    /// addresses are known at once; the release is built and served in the background, and
    /// requests made before then wait for it. Failures are logged; the player then runs with
    /// the addresses it has (a server that failed later refuses its connections).
    /// </summary>
    public static SampleDeployment? StartIfDefault(PlayerOptions options, CDeploymentSettings settings, string persistentPath)
    {
        if (options.UpdateUrl is not null && options.ParamsUrl is not null)
        {
            return null;
        }

        if (options.DataPath is not null)
        {
            EngineLog.Info("Own packaged data (--data-path): no sample update server; the addresses not given stay the built-in ones");
            return null;
        }

        string source = ReleaseSource;
        if (!Directory.Exists(source))
        {
            EngineLog.Warning("No sample update server: its sources are missing at " + source);
            return null;
        }

        string root = Path.Combine(persistentPath, UpdateFolderName);
        UpdateServer? server = null;

        // The server answers on its own threads, which carry no world: they log where this start does.
        LogSinkSet log = World.Current.LogSinks;
        try
        {
            DataVersion version = ReadVersion(source);
            Directory.CreateDirectory(root);
            server = new UpdateServer(new UpdateServerOptions
            {
                RootFolder = root,
                RequestLog = line => log.Write(LogLevel.Info, "Sample update server: " + line),
                Game = new GameServerOptions
                {
                    DataFolder = Path.Combine(persistentPath, GameServerFolderName),
                    Clock = World.Current.Time.RealTime,
                },
            });
            server.Bind();

            if (options.UpdateUrl is null)
            {
                settings.UpdateUrl = server.UpdateControlUrl;
            }

            if (options.ParamsUrl is null)
            {
                settings.ParamsServiceUrl = server.ParamsUrl;
            }

            if (options.GameServerUrl is null)
            {
                settings.GameServerUrl = server.GameServerUrl;
            }

            // The reply replaces the addresses at run time, so it carries the ones now in force.
            server.SetParamsReply(LaunchParamsReply.Create(settings.UpdateUrl, settings.GameServerUrl));
            Task ready = Task.Run(() => ReleaseAndServe(server, version, source, root, settings.ScriptKey));
            return new SampleDeployment(server, version, ready);
        }
        catch (Exception e) when (e is PackageException or IOException or UnauthorizedAccessException or FormatException)
        {
            EngineLog.Warning("No sample update server: " + e.Message);
            server?.StopAsync().GetAwaiter().GetResult();
            return null;
        }
    }

    /// <summary>Waits for the background start, then stops the server.</summary>
    public void Dispose()
    {
        Ready.GetAwaiter().GetResult();
        Server.StopAsync().GetAwaiter().GetResult();
    }

    private static async Task ReleaseAndServe(UpdateServer server, DataVersion version, string source, string root, string scriptKey)
    {
        try
        {
            // The update-control file names the port taken at the start.
            var control = new UpdateControlFile(version, Forced: false, server.DownloadBaseUrl, StoreUrl: string.Empty);
            new GamePackager(scriptKey).Release(source, control, root);
            await server.StartAsync().ConfigureAwait(false);
            EngineLog.Info($"Sample update server at {server.BaseAddress} serves the sample game {version}");
        }
        catch (Exception e)
        {
            // Nobody awaits this task until the end: every failure is logged here, and the waiting requests are refused.
            EngineLog.Warning("No sample update server: " + e.Message);
            await server.StopAsync().ConfigureAwait(false);
        }
    }

    private static DataVersion ReadVersion(string source)
    {
        string text = File.ReadAllText(Path.Combine(source, GameSource.VersionFileName));
        if (!DataVersion.TryParseComplete(text, out DataVersion version, out string error))
        {
            throw new FormatException("the sample's version.txt: " + error);
        }

        return version;
    }
}
