/*
 * Tests how CMain sets up its canvas on creation, starts its managers in Init and passes frame
 * steps on to them. CreateMain builds the scene objects in a fresh world, and World.Step then
 * plays the frames. RecordingMain replaces the start and step hooks, so the tests can count
 * starts, make one fail and read the times handed over. Errors are read from a log sink that is
 * attached for the length of one test.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Core;

public sealed class CMainTests : IDisposable
{
    private readonly MemoryLogSink m_Log = new();
    private readonly World m_World = new();

    public CMainTests()
    {
        World.Current = m_World;
        EngineLog.AddSink(m_Log);
    }

    /// <summary>
    /// EngineLog is static, so the sink has to be taken off again or it would go on collecting
    /// lines from later tests.
    /// </summary>
    public void Dispose() => EngineLog.RemoveSink(m_Log);

    /// <summary>
    /// A model name containing "ipad" in any case gives 1 whatever the screen. Otherwise width
    /// divided by height decides: 1080/1920 = 0.56 and 1125/2436 = 0.46 give 0, while 1536/2048 =
    /// 0.75 and 1920/1080 = 1.78 give 1.
    /// </summary>
    [Theory]
    [InlineData("iPad13,4", 1080, 1920, 1f)]
    [InlineData("IPAD", 1125, 2436, 1f)]
    [InlineData("Apple iPad Pro", 1920, 1080, 1f)]
    [InlineData("Desktop", 1080, 1920, 0f)]
    [InlineData("Desktop", 1125, 2436, 0f)]
    [InlineData("Desktop", 1536, 2048, 1f)]
    [InlineData("Desktop", 1920, 1080, 1f)]
    public void CreationMatchesTheCanvasToTheDeviceAndScreen(string model, int width, int height, float expected)
    {
        m_World.App.DeviceModel = model;
        m_World.Screen.Width = width;
        m_World.Screen.Height = height;

        CMain main = CreateMain<CMain>(withScaler: true);

        Assert.Equal(expected, main.canvasScaler!.MatchWidthOrHeight);
        Assert.Same(main, CMain.Instance);
        Assert.False(main.IsInitFramework);
    }

    [Fact]
    public void MissingScalerLogsAnErrorAndStillSetsTheInstance()
    {
        // The recording entry stands in for the real managers, which need a data root with scripts.
        RecordingMain main = CreateMain<RecordingMain>(withScaler: false);

        Assert.Same(main, CMain.Instance);
        Assert.True(m_Log.Contains(LogLevel.Error, "CMain Error : canvasScaler is not set"));
        m_World.Step(0.02f);
        main.Init();
        Assert.True(main.IsInitFramework);
    }

    [Fact]
    public void SecondInitLogsAndStartsNothingAgain()
    {
        RecordingMain main = CreateMain<RecordingMain>(withScaler: true);

        main.Init();
        main.Init();

        Assert.Equal(1, main.StartCalls);
        Assert.True(main.IsInitFramework);
        // The logged text means "repeated initialisation".
        Assert.Equal(1, m_Log.Count(LogLevel.Error, "重复初始化"));
    }

    [Fact]
    public void FrameworkCountsAsStartedOnlyAfterTheLastStep()
    {
        RecordingMain main = CreateMain<RecordingMain>(withScaler: true);
        main.FailStart = true;

        main.Init();

        // The flag is nullable, and Assert.False also fails on null, so this proves that the start
        // hook really ran. Init itself does not throw: it turns the failure into a log line.
        Assert.False(main.FlagDuringStart);
        Assert.False(main.IsInitFramework);
        Assert.True(m_Log.Contains(LogLevel.Error, "CMain Error : the framework did not start"));
        m_World.Step(0.1f);
        Assert.Empty(main.Steps);

        // Not started, so a later call tries again instead of reporting a repeat.
        main.FailStart = false;
        main.Init();
        Assert.True(main.IsInitFramework);
        Assert.False(m_Log.Contains(LogLevel.Error, "重复初始化"));
    }

    [Fact]
    public void FrameStepRunsOnlyOnceStartedWithScaledTime()
    {
        RecordingMain main = CreateMain<RecordingMain>(withScaler: true);
        m_World.Time.TimeScale = 0.5f;

        m_World.Step(0.1f);
        m_World.Step(0.1f);
        Assert.Empty(main.Steps);

        main.Init();
        m_World.Step(0.1f);
        m_World.Step(0.2f);
        // At half speed 0.1 becomes 0.05 and 0.2 becomes 0.1. Halving a float is exact, so the
        // values can be compared without a tolerance.
        Assert.Equal(new[] { 0.05f, 0.1f }, main.Steps);
    }

    private T CreateMain<T>(bool withScaler) where T : CMain, new()
    {
        var canvas = new SceneObject("Canvas", m_World, null);
        CanvasScaler scaler = canvas.AddComponent<CanvasScaler>();
        // Starts at a value that creation never sets in these tests, so both 0 and 1 prove that
        // CMain wrote it.
        scaler.MatchWidthOrHeight = 0.5f;

        // Fields are set before Awake, as a scene load does.
        var obj = new SceneObject("Main", m_World, null);
        // While the object is inactive, adding the component does not yet run Awake; switching it
        // on below does.
        obj.SetActive(false);
        T main = obj.AddComponent<T>();
        main.canvasScaler = withScaler ? scaler : null;
        obj.SetActive(true);
        return main;
    }

    private sealed class RecordingMain : CMain
    {
        public int StartCalls { get; private set; }

        public bool FailStart { get; set; }

        public bool? FlagDuringStart { get; private set; }

        public List<float> Steps { get; } = new();

        protected override void StartManagers()
        {
            // Counted before the throw, so a failed attempt counts as well.
            StartCalls++;
            FlagDuringStart = IsInitFramework;
            if (FailStart)
            {
                throw new InvalidOperationException("manager failed");
            }
        }

        protected override void StepManagers(float deltaTime) => Steps.Add(deltaTime);
    }
}
