using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Player.Options;
using Zeka.Player.Windowing;
using Zeka.Scripting;

namespace Zeka.Player.Startup;

/// <summary>The player's entry: options, log, session, frame loop, exit code.</summary>
public static class PlayerApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadOptions = 2;

    /// <summary>--exit-on-error saw a script error.</summary>
    public const int ExitScriptError = 3;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        PlayerOptions options;
        try
        {
            options = PlayerOptionsParser.Parse(args);
        }
        catch (PlayerOptionsException ex)
        {
            error.WriteLine("Zeka.Player: " + ex.Message);
            error.WriteLine("Run with --help to see the options.");
            return ExitBadOptions;
        }

        if (options.ShowHelp)
        {
            output.WriteLine(PlayerUsage.Text);
            return ExitOk;
        }

        PlayerLogging logging;
        try
        {
            logging = PlayerLogging.Open(options.LogFile, options.LogLevel);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Zeka.Player: cannot write the log file {options.LogFile}: {ex.Message}");
            return ExitFailed;
        }

        using (logging)
        // A frame stuck in a script would never get back to the loop to see the stop.
        using (var stop = new StopSignal(LuaEnv.InterruptAll))
        {
            return RunSession(options, stop);
        }
    }

    private static int RunSession(PlayerOptions options, StopSignal stop)
    {
        PlayerSession session;
        try
        {
            session = PlayerSession.Start(options);
        }
        catch (WindowUnavailableException ex)
        {
            EngineLog.Error(ex.Message);
            return ExitFailed;
        }
        catch (Zeka.Deploy.Packaging.PackageException ex)
        {
            EngineLog.Error("--dev: the game folder cannot be played: " + ex.Message);
            return ExitFailed;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("The persistent folder cannot be used: " + ex.Message);
            return ExitFailed;
        }

        // Threads that carry no flow of their own (such as runtime callbacks) see the session's world too.
        World.ProcessCurrent = session.World;
        using (session)
        {
            int code = ExitOk;
            if (session.FirstSceneFailed && StopsAtStartFailure(options))
            {
                EngineLog.Error($"The first scene {session.FirstScenePath} could not be loaded; the player stops.");
                code = ExitFailed;
            }
            else
            {
                code = RunLoop(session, options, stop);
            }

            bool screenshotOk = session.WriteScreenshot();
            EngineLog.Info($"Zeka player stopped after {session.FramesRun} frames");
            return screenshotOk || code != ExitOk ? code : ExitFailed;
        }
    }

    /// <summary>
    /// Steps frames until the frame limit, a closed window or a stop signal (exit code 0), a game that
    /// failed to start in a headless run or with --exit-on-error (1), or with --exit-on-error the first script error (3).
    /// </summary>
    public static int RunLoop(PlayerSession session, PlayerOptions options, StopSignal stop)
    {
        while (!stop.Requested && (options.Frames is null || session.FramesRun < options.Frames) && !session.Window.CloseRequested)
        {
            session.Step();
            if (session.StartFailed && StopsAtStartFailure(options))
            {
                EngineLog.Error("The game did not start (its managers or luaMain failed in Init); the player stops.");
                return ExitFailed;
            }

            if (options.Errors.ExitOnError && session.ScriptErrorCount > 0)
            {
                EngineLog.Error("A script error ended the run (--exit-on-error).");
                return ExitScriptError;
            }
        }

        return ExitOk;
    }

    // A window without --exit-on-error stays open, so the error can be read on screen.
    private static bool StopsAtStartFailure(PlayerOptions options) => options.Headless || options.Errors.ExitOnError;
}
