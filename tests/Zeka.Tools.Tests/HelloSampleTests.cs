using System.Runtime.CompilerServices;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Core;
using Zeka.Host.Events;
using Zeka.Host.Script;
using Zeka.Host.UI;
using Zeka.Player.Placeholder;

namespace Zeka.Tools.Tests;

[Collection(InProcessHostCollection.Name)]
public sealed class HelloSampleTests : IDisposable
{
    private readonly TempFolder m_Temp = new();
    private readonly MemoryLogSink m_Log = new();

    public HelloSampleTests()
    {
        Assert.Equal(0, ToolRun.Of("pack", HelloSample.Shipped, m_Temp["content"]).ExitCode);
        Assert.Equal(0, ToolRun.Of("release", HelloSample.HotUpdate, "1.0.0.1", m_Temp["update"], "--base-url", "http://127.0.0.1:8000").ExitCode);
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        m_Temp.Dispose();
    }

    [Fact]
    public void TheNewerVersionIsAHotUpdateOfTheChangedScriptAndOneNewFile()
    {
        Assert.Equal("1.0.0.0", File.ReadAllText(m_Temp["content/version.txt"]));
        Assert.StartsWith("1.0.0.1,0\n1.0.0.1,0\n", File.ReadAllText(m_Temp["update/update_control.txt"]));

        Dictionary<string, string> shipped = ListedFile.ReadList(m_Temp["content"]).ToDictionary(f => f.Path, f => f.Md5);
        ListedFile[] update = ListedFile.ReadList(m_Temp["update"]);
        string[] toDownload = update.Where(f => shipped.GetValueOrDefault(f.Path) != f.Md5).Select(f => f.Path).ToArray();

        Assert.Equal(["StreamingAssets", "data/greeting.txt", "hello", "lua/luaMain.lua"], shipped.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["data/news.txt", "lua/luaMain.lua"], toDownload);
    }

    [Fact]
    public void TheShippedScriptLogsItsVersionAndShowsItOnThePlaceholderScreen()
    {
        World world = StartGame(m_Temp["content"]);

        AssertShown(world, "hello 1.0.0.0", "hello 1.0.0.0");
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "greeting: Hello from the packaged data."));
    }

    [Fact]
    public void TheHotUpdatedScriptShowsItsVersionAndTheNewDataFile()
    {
        // The data root as the boot leaves it: the shipped data with the downloaded files over it and the server's version.
        World world = StartGame(m_Temp["content"], m_Temp["update"]);

        const string news = "This line came with the hot update to 1.0.0.1.";
        AssertShown(world, "hello 1.0.0.1 (hot-updated)", "hello 1.0.0.1 (hot-updated)\n" + news);
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "greeting: Hello from the packaged data."));
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "news: " + news));
    }

    // The scripting page's worked screen, on the hello game's canvas; its list needs a bundle's list template and is not run here.
    [Fact]
    public void TheScriptingPagesWorkedScreenRunsOnTheHost()
    {
        World world = StartGame(m_Temp["content"]);
        CEventMgr.Instance.Init(); // as the boot does
        var env = CXLuaMgr.Instance.GetLuaEnv()!;
        env.SetGlobal("screenSource", ScriptingPage.WorkedExample());
        env.DoString("""
            local Screen = assert(load(screenSource, "=screen"))()
            local canvas = Host.SceneObject.FindByName("Canvas")
            Screen.label(canvas, "Level 1")
            local broadcast = Screen.events()
            local start = Screen.button(canvas, broadcast)
            Screen.fadeIn(start)
            broadcast()
            """);
        for (int frame = 0; frame < 40; frame++)
        {
            world.Step(1f / 60f);
        }

        SceneObject canvas = world.FindByName("Canvas")!;
        Assert.Equal("Level 1", canvas.Find("Title")!.GetComponent<Text>()!.Content);
        SceneObject start = canvas.Find("Start")!;
        Assert.NotNull(start.GetComponent<CUIButton>());
        Assert.Equal(1f, start.GetComponent<Image>()!.Color.A, 3);
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "start pressed: from button"));
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "Start shown"));
        // The sound was asked for: hello ships no sound bundles, so the only error is the missing "click".
        LogEntry problem = Assert.Single(m_Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains("sound_click could not be opened", problem.Message);
    }

    /// <summary>
    /// Copies the listed files of <paramref name="folders"/> into a fresh data root (later folders
    /// win, the last version counts), loads the player's placeholder screen and starts the scripts
    /// through the real script manager, then runs two frames.
    /// </summary>
    private World StartGame(params string[] folders)
    {
        // A world of its own logs only to this test, with the built-in deployment.
        var world = new World(new LogSinkSet(m_Log)) { RenderBackend = new HeadlessRenderBackend() };
        World.Current = world;
        world.App.PersistentPath = m_Temp["persistent"];
        string dataRoot = CAppConst.AssetBundleRootPath;
        foreach (string folder in folders)
        {
            foreach (ListedFile file in ListedFile.ReadList(folder))
            {
                string target = Path.Combine(dataRoot, file.Path);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(Path.Combine(folder, file.Path), target, overwrite: true);
            }
        }

        string version = File.Exists(Path.Combine(folders[^1], "version.txt"))
            ? File.ReadAllText(Path.Combine(folders[^1], "version.txt"))
            : File.ReadAllText(Path.Combine(folders[^1], "update_control.txt")).Split(',')[0];
        File.WriteAllText(Path.Combine(dataRoot, "version.txt"), version);

        // The screen's behaviour is the player's: its assembly must be loaded before the scene can name it.
        RuntimeHelpers.RunClassConstructor(typeof(ClickCounter).TypeHandle);
        Assert.NotNull(world.LoadScene(Path.Combine(AppContext.BaseDirectory, "Scenes", "placeholder.json")));
        CXLuaMgr.Instance.Init();
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>The title is logged and drawn as the label's first line; the label holds <paramref name="screenText"/>.</summary>
    private void AssertShown(World world, string title, string screenText)
    {
        Assert.Equal(1, m_Log.Count(LogLevel.Info, title));
        Assert.DoesNotContain(m_Log.Entries, e => e.Level != LogLevel.Info);

        // The logo comes from the sample's bundle "hello".
        Assert.Equal(1, m_Log.Count(LogLevel.Info, "logo: logo 64x64"));
        Assert.Equal("logo", world.FindByName("Canvas")!.Find("HelloLogo")!.GetComponent<Image>()!.Sprite!.Name);

        SceneObject label = world.FindByName("Canvas")!.Find("HelloVersion")!;
        Assert.Equal(screenText, label.GetComponent<Text>()!.Content);
        Assert.Contains(((HeadlessRenderBackend)world.RenderBackend!).Texts, t => t.Text == title);

        object?[] frames = CXLuaMgr.Instance.GetLuaEnv()!.DoString("return luaMain.frames");
        Assert.Equal(2L, Convert.ToInt64(frames[0]));
    }
}
