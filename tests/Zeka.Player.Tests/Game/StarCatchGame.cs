using Zeka.Engine.Platform;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Player.Options;
using Zeka.Player.Startup;

namespace Zeka.Player.Tests.Game;

/// <summary>
/// The player's default game (Star Catch) in a session of its own: booted through its hot update,
/// stepped frame by frame, and asked about its state through its own Lua modules.
/// </summary>
internal sealed class StarCatchGame : IDisposable
{
    private readonly LogCapture m_Log;

    private StarCatchGame(PlayerOptions options)
    {
        CAppConst.ResetSettings();
        // The capture comes first: the session's world logs where the current one does.
        m_Log = new LogCapture();
        Session = PlayerSession.Start(options);
    }

    public PlayerSession Session { get; }

    public MemoryLogSink Log => m_Log.Sink;

    /// <summary>Boots the game and waits for its title screen's buttons (the logo has landed).</summary>
    public static StarCatchGame Boot(PlayerOptions options)
    {
        var game = new StarCatchGame(options);
        game.StepUntilLogged("title: logo landed", 60 * 30);
        return game;
    }

    /// <summary>Runs a Lua chunk in the game's environment and gives back what it returned.</summary>
    public object?[] Lua(string chunk) => CXLuaMgr.Instance.GetLuaEnv()!.DoString(chunk, "test");

    public T? LuaValue<T>(string expression) => (T?)Convert.ChangeType(Lua("return " + expression)[0], typeof(T), System.Globalization.CultureInfo.InvariantCulture);

    public bool Logged(string text) => Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Session.Step();
        }
    }

    public void StepUntilLogged(string text, int frames) => StepUntil(() => Logged(text), frames, "the log line \"" + text + "\"");

    public void StepUntil(Func<bool> condition, int frames, string what)
    {
        for (int i = 0; i < frames && !condition(); i++)
        {
            Session.Step();
        }

        Assert.True(condition(), $"no {what} within {frames} frames; log:\n{LogText()}");
    }

    /// <summary>
    /// The options of a window run with no update server: the game as shipped. Window and sound tests run
    /// beside each other and share the process's deployment settings, so none of them starts a server.
    /// </summary>
    public static PlayerOptions Offline(string dataDir, int width, int height) => new()
    {
        DataDir = dataDir,
        Width = width,
        Height = height,
        UpdateUrl = "http://127.0.0.1:9/update_control.txt",
        ParamsUrl = "http://127.0.0.1:9/params",
    };

    /// <summary>
    /// Errors of the game's run; the boot's own line naming the update address is not one, nor, when
    /// <paramref name="offline"/>, the failed requests to the update server that is not there.
    /// </summary>
    public string[] Errors(bool offline = false) => Log.Entries
        .Where(e => e.Level == LogLevel.Error && !e.Message.StartsWith("热更新地址", StringComparison.Ordinal))
        .Where(e => !offline || !e.Message.StartsWith("request ", StringComparison.Ordinal))
        .Select(e => e.Message).ToArray();

    public string LogText() => string.Join('\n', Log.Entries.TakeLast(80).Select(e => e.Level + " " + e.Message));

    public void Dispose()
    {
        Session.Dispose();
        CXLuaMgr.Instance.Dispose();
        CAppConst.ResetSettings();
        m_Log.Dispose();
    }
}
