/*
 * Arms CDelayCallBack from Lua and steps the world to see in which frame the callback comes and
 * with what arguments. Run and Arm execute Lua code, the Lua function onDelay records each call as
 * text, and Take fetches and empties that record. The Lua environment belongs to the shared
 * CXLuaMgr.Instance, so it is set up in the constructor and torn down in Dispose for each test.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Actions;
using Zeka.Host.Script;
using Zeka.Host.Tests.Script;
using Zeka.Scripting;

namespace Zeka.Host.Tests.Actions;

/// <summary>Delayed callbacks armed from Lua on a scene object, counted down frame by frame.</summary>
public sealed class CDelayCallBackTests : IDisposable
{
    // Each call is recorded with its argument count, the arguments' kinds and the time it came.
    private const string LuaMain = """
        luaMain = {}
        for _, name in ipairs({ 'init', 'onUpdate', 'onCoUpdate', 'onFixedUpdate', 'onLateUpdate' }) do luaMain[name] = function() end end
        fired = {}
        function describe(v)
          if type(v) == 'table' then return 'table:' .. tostring(v.tag) end
          if type(v) == 'userdata' then return 'object:' .. v.Name end
          return tostring(v)
        end
        function onDelay(...)
          local n = select('#', ...)
          local parts = { n }
          for i = 1, n do parts[#parts + 1] = describe((select(i, ...))) end
          fired[#fired + 1] = table.concat(parts, ' ')
        end
        function take()
          local text = table.concat(fired, ' | ')
          fired = {}
          return text
        end
        """;

    /// <summary>
    /// Supplies the script files as well as the world that is stepped and the log that is checked.
    /// </summary>
    private readonly ScriptFolder m_Folder = new();
    private readonly SceneObject m_Hero;

    /// <summary>
    /// The order matters: luaMain has to be written before Init starts the scripts, and Env can be
    /// used only after Init.
    /// </summary>
    public CDelayCallBackTests()
    {
        m_Folder.Write("luaMain", LuaMain);
        CXLuaMgr.Instance.Init();
        m_Hero = new SceneObject("hero");
        Env.SetGlobal("hero", m_Hero);
    }

    /// <summary>
    /// The manager is a singleton, so without this its environment would carry over into the next
    /// test. It goes before the folder that holds its scripts.
    /// </summary>
    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }

    private static LuaEnv Env => CXLuaMgr.Instance.GetLuaEnv()!;

    private static void Run(string code) => Env.DoString(code);

    /// <summary>
    /// Reading empties the record, so the result covers only calls since the last Take and is an
    /// empty string when there were none.
    /// </summary>
    private static string Take() => (string)Env.DoString("return take()")[0]!;

    /// <summary>
    /// The table and name arguments are pasted in as Lua source, so a string needs its own quotes.
    /// The invariant culture keeps 0.5 from becoming 0,5, which Lua would read as two arguments.
    /// </summary>
    private static void Arm(double delay, string table = "nil", string name = "'coin'") =>
        Run($"Host.CDelayCallBack.AddDelayCallBack(hero, {delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {name}, onDelay, {table})");

    /// <summary>Steps frames of <paramref name="dt"/> and returns the 1-based frames in which something fired.</summary>
    private List<int> StepFrames(int frames, float dt)
    {
        var firedIn = new List<int>();
        for (int frame = 1; frame <= frames; frame++)
        {
            m_Folder.World.Step(dt);
            // Take clears the record after each step, so a call is credited to its own frame. Two
            // calls in one frame would give one entry.
            if (Take().Length > 0)
            {
                firedIn.Add(frame);
            }
        }

        return firedIn;
    }

    /// <summary>
    /// The delay ends in the first frame whose sum is not below it. With steps of 0.2 the sums are
    /// 0.2, 0.4 and 0.6, so 0.5 fires in frame 3. The 1/60 case must give 30 despite rounding in
    /// the sum.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.1f, 5)]
    [InlineData(0.5, 0.05f, 10)]
    [InlineData(0.3, 0.1f, 3)]
    [InlineData(0.5, 1f / 60f, 30)]
    [InlineData(0.5, 0.2f, 3)]
    public void FiresOnceInTheFirstFrameWhoseSummedTimeReachesTheDelay(double delay, float dt, int expectedFrame)
    {
        Arm(delay);

        // The 20 further frames would reveal a second call.
        Assert.Equal(new[] { expectedFrame }, StepFrames(expectedFrame + 20, dt));
    }

    [Fact]
    public void WithoutATableTheFunctionGetsNameAndObjectWithATableThreeArguments()
    {
        Arm(0.1);
        m_Folder.World.Step(0.1f);
        // The leading number is the argument count that Lua saw, so a trailing nil would show as
        // 3.
        Assert.Equal("2 coin object:hero", Take());

        Arm(0.1, table: "{ tag = 'self' }", name: "'gem'");
        m_Folder.World.Step(0.1f);
        Assert.Equal("3 table:self gem object:hero", Take());
        // Arming twice on one object reuses the component.
        Assert.Single(m_Hero.GetComponents<CDelayCallBack>());
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    public void DelayOfZeroOrLessNeverFiresAndCancelsThePendingCall(double delay)
    {
        Arm(0.3);
        m_Folder.World.Step(0.1f);

        Arm(delay);

        // Twenty frames are 2 s, far past the 0.3 s of the first call, so an empty list shows that
        // it was cancelled.
        Assert.Empty(StepFrames(20, 0.1f));
    }

    /// <summary>
    /// After 0.3 s of the first 0.5 s the second call starts afresh with 0.4 s, hence frame 4. Time
    /// carried over would give frame 1, and a surviving first call would appear in frame 2.
    /// </summary>
    [Fact]
    public void SecondCallWithinTheDelayReplacesTheFirstAndCountsFromItself()
    {
        Arm(0.5, name: "'first'");
        StepFrames(3, 0.1f);

        Arm(0.4, name: "'second'");
        var fired = new List<string>();
        for (int frame = 1; frame <= 10; frame++)
        {
            m_Folder.World.Step(0.1f);
            string text = Take();
            if (text.Length > 0)
            {
                fired.Add(frame + ": " + text);
            }
        }

        Assert.Equal(new[] { "4: 2 second object:hero" }, fired);
    }

    [Fact]
    public void CountdownStopsWhileTheObjectIsInactiveOrTheClockIsPaused()
    {
        Arm(0.3);
        m_Folder.World.Step(0.1f);

        m_Hero.SetActive(false);
        Assert.Empty(StepFrames(10, 0.1f));
        m_Hero.SetActive(true);

        m_Folder.World.Time.TimeScale = 0f;
        Assert.Empty(StepFrames(10, 0.1f));
        m_Folder.World.Time.TimeScale = 1f;

        // One of three frames was used up before the pauses, so two remain. Time counted during
        // either pause would make it fire earlier.
        Assert.Equal(new[] { 2 }, StepFrames(5, 0.1f));
    }

    /// <summary>
    /// With nil as the function the countdown ends without a call or an error, and the same
    /// component can be armed again.
    /// </summary>
    [Fact]
    public void MissingFunctionRunsOutQuietlyAndTheComponentIsReused()
    {
        Run("Host.CDelayCallBack.AddDelayCallBack(hero, 0.1, 'coin', nil, nil)");
        Assert.Empty(StepFrames(3, 0.1f));
        Assert.DoesNotContain(m_Folder.Log.Entries, e => e.Level == LogLevel.Error);

        Arm(0.1);
        Assert.Equal(new[] { 1 }, StepFrames(3, 0.1f));
        Assert.Single(m_Hero.GetComponents<CDelayCallBack>());
    }

    /// <summary>
    /// The counter is raised before the error, so a value of 1 proves that the failed callback
    /// isn't tried again in later frames.
    /// </summary>
    [Fact]
    public void ScriptErrorInTheCallbackIsReportedOnceAndTheFrameLoopGoesOn()
    {
        Run("""
            calls = 0
            Host.CDelayCallBack.AddDelayCallBack(hero, 0.1, 'coin', function() calls = calls + 1; error('delay broke') end, nil)
            """);

        StepFrames(3, 0.1f);

        Assert.Equal(1L, Env.DoString("return calls")[0]);
        Assert.Equal(1, m_Folder.Log.Count(LogLevel.Error, "delay broke"));
    }

    /// <summary>
    /// A nil object leads to an error in the log and not to a Lua exception, which would make Run
    /// throw.
    /// </summary>
    [Fact]
    public void NoSceneObjectIsRefusedWithALogLine()
    {
        Run("Host.CDelayCallBack.AddDelayCallBack(nil, 0.1, 'coin', onDelay, nil)");

        Assert.True(m_Folder.Log.Contains(LogLevel.Error, "CDelayCallBack Error : AddDelayCallBack needs a scene object"));
        Assert.Empty(StepFrames(3, 0.1f));
    }
}
