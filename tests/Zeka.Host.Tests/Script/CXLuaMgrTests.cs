/*
 * Runs CXLuaMgr against real Lua modules written to a temporary script folder and steps the
 * folder's world to drive the hooks of the global luaMain. A test usually writes the module, calls
 * Init, steps some frames, and then reads counters back from Lua or searches the captured log.
 * Init has to come after the module is written, because it loads the module and stores its hooks.
 * The manager is reached through a static Instance, so Dispose ends its Lua environment after each
 * test.
 */
using Zeka.Engine.Platform;
using Zeka.Host.Script;
using Zeka.Scripting;

namespace Zeka.Host.Tests.Script;

public sealed class CXLuaMgrTests : IDisposable
{
    // Counts every hook from Lua; onUpdate fails on demand.
    private const string CountingMain = """
        luaMain = { counts = { init = 0, onUpdate = 0, onCoUpdate = 0, onFixedUpdate = 0, onLateUpdate = 0 }, failNext = false }
        local c = luaMain.counts
        function luaMain:init() c.init = c.init + 1 end
        function luaMain:onUpdate()
          c.onUpdate = c.onUpdate + 1
          if self.failNext then
            self.failNext = false
            local broken = nil
            return broken.field
          end
        end
        function luaMain:onCoUpdate() c.onCoUpdate = c.onCoUpdate + 1 end
        function luaMain:onFixedUpdate() c.onFixedUpdate = c.onFixedUpdate + 1 end
        function luaMain:onLateUpdate() c.onLateUpdate = c.onLateUpdate + 1 end
        """;

    private readonly ScriptFolder m_Folder = new();

    /// <summary>
    /// The manager goes first, while the script folder and its world still exist. Some tests have
    /// already disposed it by then, so CXLuaMgr.Dispose must accept a repeated call.
    /// </summary>
    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }

    /// <summary>
    /// Needs a live environment, so it works only between Init and Dispose. Lua integers arrive as
    /// long, hence the cast; Count("init") evaluates "return luaMain.counts.init".
    /// </summary>
    private static long Count(string hook) => (long)CXLuaMgr.Instance.GetLuaEnv()!.DoString($"return luaMain.counts.{hook}")[0]!;

    [Fact]
    public void InitRunsOnceAndHooksRunEveryFrameFixedStepAndLateStep()
    {
        m_Folder.Write("luaMain", CountingMain);
        CXLuaMgr mgr = CXLuaMgr.Instance;
        mgr.Init();
        Assert.Equal("CXLuaManager", mgr.SceneObject.Name);
        Assert.Equal("MgrRoot", mgr.SceneObject.Parent!.Name);

        // Five frames of 0.05 s make 0.25 s, which holds 12 whole fixed steps of 0.02 s, so fixed
        // steps outnumber frames.
        for (int i = 0; i < 5; i++)
        {
            m_Folder.World.Step(0.05f);
        }

        Assert.Equal(1, Count("init"));
        Assert.Equal(5, Count("onUpdate"));
        Assert.Equal(5, Count("onCoUpdate"));
        Assert.Equal(5, Count("onLateUpdate"));
        // The expected number is taken from the world's own clock, and rounding absorbs the float
        // error in FixedTime: about 0.24 / 0.02 gives 12.
        long fixedSteps = (long)Math.Round(m_Folder.World.Time.FixedTime / 0.02f);
        Assert.True(fixedSteps >= 12);
        Assert.Equal(fixedSteps, Count("onFixedUpdate"));
    }

    [Fact]
    public void ErrorInOnUpdateIsLoggedWithPathAndLineSkipsOnCoUpdateAndTheLoopGoesOn()
    {
        string path = m_Folder.Write("luaMain", CountingMain);
        CXLuaMgr.Instance.Init();
        m_Folder.World.Step(0.02f);
        // The script clears the flag before it fails, so exactly one frame breaks.
        CXLuaMgr.Instance.GetLuaEnv()!.DoString("luaMain.failNext = true");

        m_Folder.World.Step(0.02f);
        Assert.True(m_Folder.Log.Contains(LogLevel.Error, path + ":9: attempt to index a nil value"), string.Join("\n", m_Folder.Log.Entries.Select(e => e.Message)));
        // The failing onUpdate had already raised its own counter, so it stands at 2. onCoUpdate
        // was skipped in that frame and stays at 1, while onLateUpdate still ran.
        Assert.Equal((2L, 1L, 2L), (Count("onUpdate"), Count("onCoUpdate"), Count("onLateUpdate")));

        m_Folder.World.Step(0.02f);
        Assert.Equal((3L, 2L), (Count("onUpdate"), Count("onCoUpdate")));
    }

    [Fact]
    public void MissingHookRaisesNoSuchFunctionEveryFrameAndOtherHooksGoOn()
    {
        m_Folder.Write("luaMain", "luaMain = { n = 0 } function luaMain:init() end function luaMain:onUpdate() self.n = self.n + 1 end function luaMain:onCoUpdate() end");
        CXLuaMgr.Instance.Init();
        m_Folder.World.Step(0.02f);
        m_Folder.World.Step(0.02f);
        // Raised both times; the second is counted, not logged again.
        Assert.Equal(1, m_Folder.Log.Count(LogLevel.Error, "no such function onLateUpdate"));
        Assert.True(m_Folder.Log.Contains(LogLevel.Error, "no such function onFixedUpdate"));
        // onUpdate ran in both frames, so the missing hooks did not stop the ones that exist.
        Assert.Equal(2L, CXLuaMgr.Instance.GetLuaEnv()!.DoString("return luaMain.n")[0]);
    }

    [Fact]
    public void AnInterruptEndsAFrameStuckInAnEndlessOnUpdate()
    {
        string path = m_Folder.Write("luaMain", CountingMain + "\nfunction luaMain:onUpdate() while true do end end");
        CXLuaMgr.Instance.Init();
        LuaEnv env = CXLuaMgr.Instance.GetLuaEnv()!;
        // The loop has no exit and holds the thread that calls Step, so the interrupt must come
        // from another thread. The delay gives Step time to enter the loop.
        var interrupter = new Thread(() =>
        {
            Thread.Sleep(50);
            env.Interrupt();
        });
        interrupter.Start();
        m_Folder.World.Step(1 / 60f);
        // Joined before the test ends, so the thread can't touch the environment once Dispose has
        // closed it.
        interrupter.Join();
        Assert.True(m_Folder.Log.Contains(LogLevel.Error, path + ":15: interrupted: the scripts are stopped"), string.Join("\n", m_Folder.Log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void AnErrorRepeatedEveryFrameIsLoggedOnceThenCountedAndADifferentOneInFullAgain()
    {
        string path = m_Folder.Write("luaMain", CountingMain + "\nfunction luaMain:onUpdate() error(self.why or 'broken') end");
        CXLuaMgr.Instance.Init();
        // All 90 frames fail with the same message: the first is logged in full and the other 89
        // are only counted.
        for (int i = 0; i < 90; i++)
        {
            m_Folder.World.Step(1 / 60f);
        }

        LogEntry[] full = Errors("stack traceback:");
        Assert.Single(full);
        Assert.StartsWith("Update of CXLuaMgr on CXLuaManager failed: Zeka.Scripting.ScriptException: " + path + ":15: broken\nstack traceback:", full[0].Message, StringComparison.Ordinal);
        // The Lua traceback, not the bridge's .NET stack.
        Assert.DoesNotContain("   at Zeka.", full[0].Message, StringComparison.Ordinal);
        Assert.Single(Errors("repeated"));

        CXLuaMgr.Instance.GetLuaEnv()!.DoString("luaMain.why = 'other'");
        m_Folder.World.Step(1 / 60f);
        // A changed message counts as a new error and gets its own full report with a traceback.
        Assert.Equal(2, Errors("stack traceback:").Length);
        Assert.Contains(path + ":15: other\n", Errors("stack traceback:")[1].Message, StringComparison.Ordinal);
        // The count of the first error was written before the second one: every failing frame is accounted for.
        Assert.Equal(89, RepeatedCounts("broken").Sum());
    }

    /// <summary>
    /// Full reports are picked out by "stack traceback:" and count lines by "repeated".
    /// </summary>
    private LogEntry[] Errors(string text) => m_Folder.Log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains(text, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Keeps the count lines that end with the given error message and parses the number from each;
    /// a line with "repeated 60 times" that ends in ": broken" yields 60.
    /// </summary>
    private IEnumerable<int> RepeatedCounts(string message) => Errors("repeated")
        .Where(e => e.Message.EndsWith(": " + message, StringComparison.Ordinal))
        .Select(e => int.Parse(System.Text.RegularExpressions.Regex.Match(e.Message, @"repeated (\d+) times").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void BeforeInitAndAfterDisposeFramesReachNoScript()
    {
        CXLuaMgr mgr = CXLuaMgr.Instance;
        m_Folder.World.Step(0.02f);
        Assert.Null(mgr.GetLuaEnv());

        m_Folder.Write("luaMain", CountingMain);
        mgr.Init();
        // Kept in a local because GetLuaEnv returns null after Dispose, and the test still has to
        // ask this environment whether it was disposed.
        LuaEnv env = mgr.GetLuaEnv()!;
        mgr.Dispose();
        Assert.Null(mgr.GetLuaEnv());
        Assert.True(env.IsDisposed);
        m_Folder.World.Step(0.02f);
        Assert.DoesNotContain(m_Folder.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Here the environment is disposed while one of its own functions is running. The later hooks
    /// raise an error if they are called, so an error-free log after two frames proves that they
    /// were not.
    /// </summary>
    [Fact]
    public void AScriptThatDisposesTheEnvironmentFromAHookStopsCleanly()
    {
        m_Folder.Write("luaMain", """
            luaMain = {}
            function luaMain:init() end
            function luaMain:onUpdate() Host.CXLuaMgr.Instance:Dispose() end
            function luaMain:onCoUpdate() error('must not run after Dispose') end
            function luaMain:onFixedUpdate() end
            function luaMain:onLateUpdate() error('must not run after Dispose') end
            """);
        CXLuaMgr.Instance.Init();
        LuaEnv env = CXLuaMgr.Instance.GetLuaEnv()!;
        m_Folder.World.Step(0.02f);
        m_Folder.World.Step(0.02f);
        Assert.True(env.IsDisposed);
        Assert.DoesNotContain(m_Folder.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void InitStoresTheHooksBeforeInitRunsSoAFailingInitStillGetsFrames()
    {
        m_Folder.Write("luaMain", CountingMain + "\nfunction luaMain:init() error('init failed') end");
        // The error reaches the caller of Init, but the manager stays alive with its hooks, which
        // the frame below shows by counting one onUpdate.
        var ex = Assert.Throws<ScriptException>(CXLuaMgr.Instance.Init);
        Assert.Contains("init failed", ex.LuaMessage, StringComparison.Ordinal);
        m_Folder.World.Step(0.02f);
        Assert.Equal(1, Count("onUpdate"));
    }

    /// <summary>
    /// Four ways for the main module to be unusable: it leaves the global unset, sets it to a value
    /// that isn't a table, fails while running, or doesn't compile. All of them surface as a
    /// ScriptException from Init.
    /// </summary>
    [Theory]
    [InlineData("x = 1", "the global luaMain is not set")]
    [InlineData("luaMain = 5", "ILuaMain expected, got number")]
    [InlineData("error('broken main')", "broken main")]
    [InlineData("luaMain = {", "error loading module 'luaMain'")]
    public void BrokenMainModuleEndsInitWithItsError(string source, string expected)
    {
        m_Folder.Write("luaMain", source);
        var ex = Assert.Throws<ScriptException>(CXLuaMgr.Instance.Init);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CMainStartsTheLuaManagerLastAndAFailedStartIsLogged()
    {
        var go = new Zeka.Engine.Scene.SceneObject("main");
        var main = go.AddComponent<Zeka.Host.Core.CMain>();
        // No luaMain exists yet. Unlike CXLuaMgr.Init, CMain.Init logs the failure instead of
        // throwing and leaves IsInitFramework false.
        main.Init();
        Assert.False(main.IsInitFramework);
        Assert.True(m_Folder.Log.Contains(LogLevel.Error, "lua file is non-exist : " + m_Folder.PathOf("luaMain")));
        Assert.True(m_Folder.Log.Contains(LogLevel.Error, "module 'luaMain' not found"));

        m_Folder.Write("luaMain", CountingMain);
        // The failed start can be retried on the same component once the module exists.
        main.Init();
        Assert.True(main.IsInitFramework);
        Assert.Equal(1, Count("init"));
    }
}
