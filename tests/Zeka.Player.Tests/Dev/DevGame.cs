using Zeka.Engine.Platform;
using Zeka.Player.Startup;

namespace Zeka.Player.Tests.Dev;

/// <summary>A game folder made by "zeka new", and the helpers to play it with --dev and to edit it while it runs.</summary>
internal sealed class DevGame : IDisposable
{
    public const string TitleScript = "lua/title.lua";

    private readonly TempFolder m_Temp = new();

    public DevGame()
    {
        ToolRun run = ToolRun.Of("new", m_Temp["game"]);
        Assert.True(run.ExitCode == 0, run.Error);
    }

    /// <summary>The game's source folder, what --dev plays.</summary>
    public string Source => m_Temp["game/src"];

    public string DataDir => m_Temp["data"];

    public string this[string relative] => m_Temp[relative];

    /// <summary>Replaces the title text in the title script, as an editor's save would.</summary>
    public void SetTitle(string from, string to)
    {
        string path = Path.Combine(Source, TitleScript);
        Write(TitleScript, File.ReadAllText(path).Replace($"Title.TEXT = \"{from}\"", $"Title.TEXT = \"{to}\"", StringComparison.Ordinal));
    }

    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Source, relative), text);

    /// <summary>Steps (paced: the watcher counts as real work) until <paramref name="condition"/> holds.</summary>
    public static void StepUntil(PlayerSession session, MemoryLogSink log, Func<bool> condition, string what, int frames = 600)
    {
        for (int frame = 0; frame < frames && !condition(); frame++)
        {
            session.Step();
        }

        Assert.True(condition(), $"{what} did not happen in {frames} frames; log:\n" + string.Join("\n", log.Entries.Select(e => e.Level + " " + e.Message)));
    }

    public void Dispose() => m_Temp.Dispose();
}
