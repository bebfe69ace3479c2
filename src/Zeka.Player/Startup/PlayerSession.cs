using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Player.Audio;
using Zeka.Player.Desktop;
using Zeka.Player.Dev;
using Zeka.Player.Diagnostics;
using Zeka.Player.Inspector;
using Zeka.Player.Native;
using Zeka.Player.Options;
using Zeka.Player.Overlay;
using Zeka.Player.Windowing;

namespace Zeka.Player.Startup;

/// <summary>
/// One run of the player: the world set up from the options, the window (or none), the backends, and
/// the frame step. Disposing writes the screenshot, frees the GPU resources and closes the window.
/// </summary>
public sealed class PlayerSession : IDisposable
{
    public const int TargetFrameRate = 60;
    public const string WindowTitle = "Zeka";

    private readonly PlayerOptions m_Options;
    private RaylibRenderBackend? m_RenderBackend;
    private RaylibAudioBackend? m_AudioBackend;
    private HeadlessFramePacer? m_Pacer;
    private SampleDeployment? m_SampleDeployment;
    private DesktopNativeSide? m_NativeSide;
    private DevLoop? m_DevLoop;
    private CMain? m_Main;
    private ScriptErrorWatch? m_ScriptErrors;
    private LogTail? m_LogTail;
    private bool m_Disposed;

    private PlayerSession(PlayerOptions options, World world, IWindow window)
    {
        m_Options = options;
        World = world;
        Window = window;
    }

    /// <summary>The first scene of the game, shipped next to the player: the boot with its panel, and CMain.</summary>
    public static string BootScenePath => Path.Combine(AppContext.BaseDirectory, "Scenes", "boot.json");

    /// <summary>The placeholder screen (a card with a button that counts its clicks), shipped next to the player.</summary>
    public static string PlaceholderScenePath => Path.Combine(AppContext.BaseDirectory, "Scenes", "placeholder.json");

    /// <summary>The first scene of a game played from its folder: CMain and the development line, no boot.</summary>
    public static string DevScenePath => Path.Combine(AppContext.BaseDirectory, "Scenes", "dev.json");

    public World World { get; }

    public IWindow Window { get; }

    /// <summary>The window's backend; null when headless.</summary>
    public RaylibRenderBackend? RenderBackend => m_RenderBackend;

    /// <summary>The desktop's answer to the phone's SDK layer; its outcomes may be changed while the game runs.</summary>
    public DesktopNativeSide? NativeSide => m_NativeSide;

    /// <summary>The embedded server of the default deployment; null when the command line chose the addresses or the data.</summary>
    public SampleDeployment? SampleDeployment => m_SampleDeployment;

    /// <summary>The game played from its folder (--dev); null when the boot plays the packaged data.</summary>
    public DevLoop? DevLoop => m_DevLoop;

    /// <summary>The scene this session starts with: the one the command line chose, the development scene, or the boot.</summary>
    public string FirstScenePath => m_Options.FirstScene ?? (m_Options.DevGameFolder is null ? BootScenePath : DevScenePath);

    public int FramesRun { get; private set; }

    /// <summary>The first scene file could not be read or built: the world runs empty.</summary>
    public bool FirstSceneFailed { get; private set; }

    /// <summary>The game's framework (its managers and luaMain) failed to start.</summary>
    public bool StartFailed => m_Main?.StartError is not null;

    /// <summary>The script errors of this run so far.</summary>
    public int ScriptErrorCount => m_ScriptErrors?.Count ?? 0;

    /// <summary>The layer drawn over the game in the window, which holds the inspector and the error overlay; null when headless.</summary>
    public OverlayLayer? Overlay { get; private set; }

    /// <summary>The inspector (F1) in the window; null when headless.</summary>
    public InspectorView? Inspector { get; private set; }

    /// <summary>The error overlay in the window, over the inspector; null where it is off (headless, or a release build outside development runs).</summary>
    public ErrorOverlay? ErrorOverlay { get; private set; }

    /// <summary>
    /// Sets up the engine and opens the window. Throws <see cref="WindowUnavailableException"/> when no window
    /// can open, <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> for an unusable data folder,
    /// and <see cref="Zeka.Deploy.Packaging.PackageException"/> for a --dev folder that is not a game.
    /// </summary>
    public static PlayerSession Start(PlayerOptions options)
    {
        // The session logs where the code that starts it does (the player's console and log file, a test's capture).
        var world = new World(World.Current.LogSinks);
        World.Current = world;
        ApplicationSetup.Apply(world.App, options);
        CDeploymentSettings deployment = DeploymentSetup.Apply(options);

        IWindow window = options.Headless
            ? new HeadlessWindow(options.Width, options.Height)
            : RaylibWindow.Open(options.Width, options.Height, WindowTitle, TargetFrameRate);
        var session = new PlayerSession(options, world, window);
        try
        {
            if (window is RaylibWindow)
            {
                session.m_RenderBackend = RaylibRenderBackend.WithShippedFonts();
                world.RenderBackend = session.m_RenderBackend;
                world.InputBackend = new RaylibInputBackend();
                session.m_AudioBackend = RaylibAudioBackend.Open();
                world.Bundles.ImageDecoder = new RaylibImageDecoder();
                session.OpenOverlay();
            }
            else
            {
                // Headless runs (many at once in one process, in tests) read clips but keep the device closed.
                session.m_AudioBackend = RaylibAudioBackend.WithoutDevice();
                // Headless still lays out and draws the UI, so that text metrics and render passes run.
                world.RenderBackend = new HeadlessRenderBackend();
                session.m_Pacer = new HeadlessFramePacer(world.Time.RealTime, world.RealWork, alwaysPaced: options.Frames is null);
            }

            world.Audio.Backend = session.m_AudioBackend;
            session.m_ScriptErrors = new ScriptErrorWatch(world);
            session.UpdateScreen();
            EngineLog.Info(ApplicationSetup.Describe(world.App, options, window));

            // The phone's SDK layer is not here: the desktop answers its calls. Headless runs answer at the next frame.
            session.m_NativeSide = DesktopNativeSide.Register(new DesktopNativeOptions
            {
                ReplyDelay = options.Headless ? TimeSpan.Zero : new DesktopNativeOptions().ReplyDelay,
                RealTime = world.Time.RealTime,
                RealWork = world.RealWork,
                StorageFolder = Path.Combine(world.App.PersistentPath, "desktop-native"),
            });
            if (options.DevGameFolder is not null)
            {
                session.StartDevLoop(options.DevGameFolder);
                return session;
            }

            PackagedDataCheck.Run(world.App);
            session.m_SampleDeployment = SampleDeployment.StartIfDefault(options, deployment, world.App.PersistentPath);
            EngineLog.Info(DeploymentSetup.Describe(deployment));
            session.LoadFirstScene();
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Runs one frame with the window's frame time; an escaping error is logged and the loop goes on.
    /// Headless, the frame then waits out its real time if the pacer says so.
    /// </summary>
    public void Step()
    {
        try
        {
            // Changes to a game played from its folder land between frames, on this thread; after a good
            // reload the error shown is the old code's (a fault that remains shows again when it recurs).
            if (m_DevLoop?.ApplyChanges() == true)
            {
                ErrorOverlay?.Clear();
            }

            UpdateScreen();
            AdvanceOverlay();
            World.Step(Window.FrameTime);
            Window.SleepTimeout = World.Screen.SleepTimeout;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "Frame " + (FramesRun + 1) + " failed");
        }

        FramesRun++;
        m_Pacer?.WaitForNextFrame();
    }

    /// <summary>Writes the screenshot asked for on the command line; false when it could not be written.</summary>
    public bool WriteScreenshot()
    {
        if (m_Options.ScreenshotFile is null)
        {
            return true;
        }

        if (m_RenderBackend is null)
        {
            EngineLog.Error("A screenshot needs a window; none was written.");
            return false;
        }

        // Draw the final state once more and read it back before it is shown.
        m_RenderBackend.CaptureNextFrame(m_Options.ScreenshotFile);
        World.Render();
        return m_RenderBackend.LastCaptureSucceeded;
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        m_ScriptErrors?.Dispose();
        CloseOverlay();
        World.RenderBackend = null;
        World.InputBackend = null;
        StopAllSound();
        m_RenderBackend?.Dispose();
        Window.Dispose();
        m_SampleDeployment?.Dispose();
        m_NativeSide?.Dispose();
        m_DevLoop?.Dispose();
    }

    /// <summary>
    /// The layer over the game in the window, with the inspector and, where it is on, the error overlay over it.
    /// The log tail starts now, so the inspector shows the start-up.
    /// </summary>
    private void OpenOverlay()
    {
        m_LogTail = new LogTail();
        World.LogSinks.Add(m_LogTail);
        Overlay = new OverlayLayer(World);
        Inspector = InspectorView.Create(Overlay, new InspectorModel(World, m_LogTail, new FrameStats()));
        if (m_Options.Errors.OverlayShown)
        {
            ErrorOverlay = ErrorOverlay.Create(Overlay);
        }
    }

    /// <summary>The overlay's frame, before the game's, so that the game gets the input the overlay left; its failure costs the game nothing.</summary>
    private void AdvanceOverlay()
    {
        try
        {
            Overlay?.Advance(Window.FrameTime);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "Overlay frame " + (FramesRun + 1) + " failed");
        }
    }

    /// <summary>Stops what the overlay's panels listen to on the game's world.</summary>
    private void CloseOverlay()
    {
        ErrorOverlay?.Dispose();
        if (m_LogTail is not null)
        {
            World.LogSinks.Remove(m_LogTail);
        }
    }

    private void StopAllSound()
    {
        if (m_AudioBackend is null)
        {
            return;
        }

        World.Audio.Backend = null;
        m_AudioBackend.Dispose();
    }

    private void StartDevLoop(string gameFolder)
    {
        if (m_Options.DataPath is not null)
        {
            // The packed copy of this game, and the data root a run without --dev plays, may have parted.
            string normalRoot = Path.TrimEndingDirectorySeparator(CAppConst.AssetBundleRootFor(m_Options.DataDir ?? DefaultPaths.PersistentPath()));
            StaleDataRootCheck.Run(CAppConst.AppContentPath, normalRoot);
        }

        m_DevLoop = DevLoop.Start(World, gameFolder, m_Options.ScriptKey);
        LoadFirstScene();
        m_DevLoop.ShowLabel();
    }

    private void LoadFirstScene()
    {
        // A missing or broken scene is logged by the loader; the player then runs an empty world.
        IReadOnlyList<SceneObject>? roots = World.LoadScene(FirstScenePath);
        if (roots is null)
        {
            FirstSceneFailed = true;
            return;
        }

        EngineLog.Info($"Scene {Path.GetFileName(FirstScenePath)} loaded: {string.Join(", ", roots.Select(r => r.Name))}");
        // The scene's entry component tells whether the game started.
        m_Main = roots.Select(r => r.GetComponentInChildren<CMain>()).FirstOrDefault(m => m is not null);
    }

    private void UpdateScreen()
    {
        World.Screen.Width = Window.Width;
        World.Screen.Height = Window.Height;
        World.Screen.Dpi = Window.Dpi;
    }
}
