using Zeka.Engine.Platform;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Player.Options;
using Zeka.Player.Startup;

namespace Zeka.GameBot;

/// <summary>
/// The default game in a player session of this process, steered by its own bot (screen_play's
/// autopilot) through its event bus, as its buttons would: the moves are the game's, the bot only
/// chooses where to run.
/// </summary>
internal sealed class StarCatch : IDisposable
{
    private readonly FileLogSink? m_File;

    private StarCatch(PlayerOptions options, string? logFile)
    {
        // The session's world logs where the current one does: the file and the watch, no console.
        Watch = new LogWatch();
        if (logFile is not null)
        {
            m_File = new FileLogSink(logFile);
            EngineLog.SetSinks(m_File, Watch);
        }
        else
        {
            EngineLog.SetSinks(Watch);
        }

        Session = PlayerSession.Start(options);
    }

    public PlayerSession Session { get; }

    public LogWatch Watch { get; }

    public int Frames { get; private set; }

    /// <summary>Boots the game through its hot update and waits until the title's buttons show.</summary>
    public static StarCatch Boot(PlayerOptions options, string? logFile)
    {
        var game = new StarCatch(options, logFile);
        game.StepUntil(line => line == "title: logo landed", 60 * 30, "the title");
        return game;
    }

    public object?[] Lua(string chunk) => CXLuaMgr.Instance.GetLuaEnv()!.DoString(chunk, "bot");

    public long LuaInteger(string expression) => Convert.ToInt64(Lua("return " + expression)[0], System.Globalization.CultureInfo.InvariantCulture);

    public void Step()
    {
        Session.Step();
        Frames++;
    }

    /// <summary>Steps until a watched log line matches; the line, or an exception after <paramref name="frames"/> frames.</summary>
    public string StepUntil(Func<string, bool> match, int frames, string what)
    {
        for (int i = 0; i < frames; i++)
        {
            while (Watch.TryTake(out string line))
            {
                if (match(line))
                {
                    return line;
                }
            }

            Step();
        }

        throw new TimeoutException($"no {what} within {frames} frames (frame {Frames})");
    }

    /// <summary>Opens a level with the bot playing it to win ("win") or into the rocks ("lose").</summary>
    public void Play(long level, string autopilot) =>
        Lua($"require('screen_play').autopilot = '{autopilot}'; local bus = require('bus'); bus.emit(bus.SHOW_SCREEN, 'play', {level})");

    public void Show(string screen) => Lua($"local bus = require('bus'); bus.emit(bus.SHOW_SCREEN, '{screen}')");

    public void Dispose()
    {
        Session.Dispose();
        CXLuaMgr.Instance.Dispose();
        CAppConst.ResetSettings();
        EngineLog.SetSinks();
        m_File?.Dispose();
    }
}
