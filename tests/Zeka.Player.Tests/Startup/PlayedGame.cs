using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.Startup;

/// <summary>
/// What a test that plays a game in a player session holds: a temporary folder, a current world of
/// its own whose log it keeps, and the host's settings and script manager reset around it.
/// </summary>
internal sealed class PlayedGame : IDisposable
{
    public PlayedGame()
    {
        CAppConst.ResetSettings();
        World.Current = new World(new LogSinkSet(Log));
    }

    public TempFolder Temp { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public string LogText => string.Join('\n', Log.Entries.Select(e => e.Level + " " + e.Message));

    public bool Logged(string text) => Log.Contains(LogLevel.Info, text);

    /// <summary>Steps the session until <paramref name="condition"/> holds, at most <paramref name="frames"/> frames; fails with the log if it never does.</summary>
    public void StepUntil(PlayerSession session, Func<bool> condition, int frames, string what)
    {
        for (int frame = 0; frame < frames && !condition(); frame++)
        {
            session.Step();
            Thread.Sleep(1);
        }

        Assert.True(condition(), $"waited for {what}; log:\n{LogText}");
    }

    /// <summary>The session's next screenshot (its options name "frame.png" in the folder), kept as <paramref name="name"/>.</summary>
    public PngPixels Screenshot(PlayerSession session, string name)
    {
        Assert.True(session.WriteScreenshot());
        File.Copy(Temp["frame.png"], Temp[name], overwrite: true);
        return PngPixels.Load(Temp[name]);
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        CAppConst.ResetSettings();
        Temp.Dispose();
    }
}
