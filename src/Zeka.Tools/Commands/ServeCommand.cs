/*
 * Runs a local server for trying out an update folder. Run checks the port, the folder and the
 * optional launch-parameter file, then builds the server from them; Serve starts it, prints its
 * addresses, and blocks until the console's cancellation token is signalled. The server is then
 * stopped before the command returns. A stop request is a normal end and gives exit code 0.
 */
using System.Globalization;
using Zeka.Formats;
using Zeka.Deploy.Serving;
using Zeka.Deploy.Serving.Game;
using Zeka.Tools.Cli;

namespace Zeka.Tools.Commands;

/// <summary>
/// "zeka serve DIR [--port P] [--params FILE] [--game-data FOLDER]": serves an update folder, the
/// launch-parameter reply and the game server over HTTP on 127.0.0.1 until Ctrl+C, logging each request.
/// </summary>
internal sealed class ServeCommand : IToolCommand
{
    /// <summary>
    /// Also shown in the summary, so the usage text follows a change here.
    /// </summary>
    public const int DefaultPort = 8000;

    private const string PortOption = "port";
    private const string ParamsOption = "params";
    private const string GameDataOption = "game-data";

    public string Name => "serve";

    public string Synopsis => "DIR [--port P] [--params FILE] [--game-data FOLDER]";

    public string Summary => $"serve an update folder on 127.0.0.1 (port {DefaultPort} unless given; 0 picks a free one)";

    /// <summary>
    /// Problems are found in order: a wrong command line or port throws, while a missing folder or
    /// unusable file prints a message and returns 1. The server is built only once all these have
    /// passed.
    /// </summary>
    public int Run(IReadOnlyList<string> args, ToolConsole console)
    {
        CommandArguments arguments = CommandArguments.Parse(args, [PortOption, ParamsOption, GameDataOption]);
        arguments.ExpectPositionals(1);
        int port = ReadPort(arguments.Option(PortOption));
        string folder = arguments.Positionals[0];
        if (!Directory.Exists(folder))
        {
            console.Error.WriteLine($"zeka serve: folder not found: {folder}");
            return ExitCodes.Failure;
        }

        // Stays null without --params, in which case the server's reply points at itself.
        string? paramsReply = null;
        string? paramsFile = arguments.Option(ParamsOption);
        if (paramsFile is not null)
        {
            try
            {
                // Read and validated once at startup, so a bad file fails here rather than at the
                // first request, and later edits need a restart.
                paramsReply = File.ReadAllText(paramsFile);
                LaunchParamsReply.Validate(paramsReply);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                console.Error.WriteLine("zeka serve: --params: " + ToolErrorText.Cannot("use", paramsFile, e));
                return ExitCodes.Failure;
            }
        }

        // Null means that the game server keeps its state in memory only, and loses it when
        // stopped.
        string? gameData = arguments.Option(GameDataOption);
        var options = new UpdateServerOptions
        {
            RootFolder = folder,
            Port = port,
            ParamsReply = paramsReply,
            RequestLog = console.Out.WriteLine,
            Game = new GameServerOptions { DataFolder = gameData, Clock = MachineClock },
        };

        UpdateServer server;
        try
        {
            // An ArgumentException from the constructor is reported against --game-data.
            server = new UpdateServer(options);
        }
        catch (ArgumentException e)
        {
            console.Error.WriteLine($"zeka serve: --game-data {gameData}: {ToolErrorText.Reason(e)}.");
            return ExitCodes.Failure;
        }

        return Serve(server, folder, paramsFile, gameData, console);
    }

    // The tool runs no world: its game server tells the machine's time.
#pragma warning disable RS0030
    private static TimeProvider MachineClock => TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>
    /// Blocks the calling thread for the whole life of the server; the asynchronous start and stop
    /// are waited for synchronously because a command's Run is synchronous.
    /// </summary>
    private static int Serve(UpdateServer server, string folder, string? paramsFile, string? gameData, ToolConsole console)
    {
        try
        {
            // An IOException here is a failed start, such as a port already in use. Cancellation
            // during the start is a stop request like any later one, so it returns success.
            server.StartAsync(console.Cancellation).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            console.Error.WriteLine($"zeka serve: {e.Message}");
            return ExitCodes.Failure;
        }
        catch (OperationCanceledException)
        {
            return ExitCodes.Success;
        }

        // From here the server is running, so the finally block stops it even if printing or the
        // base URL check throws.
        try
        {
            // Printed after the start because port 0 gets its real number only when the server
            // binds.
            console.Out.WriteLine($"serving {Path.GetFullPath(folder)} at {server.BaseAddress}");
            console.Out.WriteLine($"  update-control file: {server.UpdateControlUrl}");
            console.Out.WriteLine($"  launch parameters:   {server.ParamsUrl}" + (paramsFile is null ? " (pointing at this server)" : $" (from {paramsFile})"));
            console.Out.WriteLine($"  game server:         {server.GameServerUrl}" + (gameData is null ? " (state in memory until stopped)" : $" (state in {Path.GetFullPath(gameData)})"));
            WarnOnForeignBaseUrl(folder, server, console);
            console.Out.WriteLine("press Ctrl+C to stop");
            // Sleeps until Ctrl+C or a termination request signals the token; requests are served
            // on other threads meanwhile.
            console.Cancellation.WaitHandle.WaitOne();
        }
        finally
        {
            // Called without the console's token, which is normally already signalled by now.
            server.StopAsync().GetAwaiter().GetResult();
        }

        console.Out.WriteLine("stopped");
        return ExitCodes.Success;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "-1", "+80" and " 80" fail to parse and no lower
    /// bound check is needed. A number too large for an int fails as well, and 65536 is caught by
    /// the comparison.
    /// </summary>
    private static int ReadPort(string? value)
    {
        if (value is null)
        {
            return DefaultPort;
        }

        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
        {
            throw new UsageException($"--port must be a whole number from 0 to 65535, not \"{value}\"");
        }

        return port;
    }

    /// <summary>A release made for another address sends the players elsewhere for their files; say so at once.</summary>
    private static void WarnOnForeignBaseUrl(string folder, UpdateServer server, ToolConsole console)
    {
        // Only informs: a missing control file or a different address does not stop the serving.
        string controlPath = Path.Combine(folder, UpdateControlFile.FileName);
        if (!File.Exists(controlPath))
        {
            console.Out.WriteLine($"  note: {UpdateControlFile.FileName} is missing; this folder is not an update folder from zeka release");
            return;
        }

        // Only the Android slot is compared; a slot without a base URL counts as an empty address.
        string baseUrl = UpdateControlFile.Read(File.ReadAllText(controlPath), UpdateControlSlot.Android).BaseUrl ?? string.Empty;
        // A trailing slash or a difference in case in the file's address does not count as another
        // server.
        if (!string.Equals(baseUrl.TrimEnd('/'), server.DownloadBaseUrl, StringComparison.OrdinalIgnoreCase))
        {
            console.Out.WriteLine($"  warning: {UpdateControlFile.FileName} sends the player to \"{baseUrl}\" for its files, not to this server ({server.DownloadBaseUrl})");
        }
    }
}
