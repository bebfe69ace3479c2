/*
 * Starts the player's boot scene in a world without a window and steps it by hand, so that a
 * benchmark decides when the boot runs and how far. Start builds the world, loads the scene and
 * finds the boot component; RunUntil then advances that world frame by frame. Start also replaces
 * the static World.Current, so a new run takes over from the one before.
 */
using System.Diagnostics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Boot;
using Zeka.Host.Core;

namespace Zeka.Benchmarks;

/// <summary>One start of the boot in a headless world: the player's boot scene on the given folders.</summary>
internal sealed class BootRun
{
    public const string AppVersion = "1.0.0";

    private BootRun(World world, CGamePreparedMgr boot)
    {
        World = world;
        Boot = boot;
    }

    public World World { get; }

    public CGamePreparedMgr Boot { get; }

    public static BootRun Start(string persistentPath, string dataPath)
    {
        CAppConst.ResetSettings();
        var world = new World();
        World.Current = world;
        // Version, platform and folders are set before the scene loads, so whatever the scene
        // starts while loading already sees them.
        world.App.Version = AppVersion;
        world.App.PlatformId = ApplicationInfo.PlatformWindowsEditor;
        world.App.PersistentPath = persistentPath;
        world.App.DataPath = dataPath;
        world.App.UrlOpener = _ => { };
        IReadOnlyList<SceneObject> roots = world.LoadScene(BootBenchmarkFolder.BootScene)
            ?? throw new InvalidOperationException("the boot scene did not load");
        // The search covers inactive objects too and takes the first root that has the component;
        // First throws if none has.
        CGamePreparedMgr boot = roots
            .Select(r => r.GetComponentInChildren<CGamePreparedMgr>(includeInactive: true))
            .First(b => b is not null)!;
        return new BootRun(world, boot);
    }

    /// <summary>Steps frames (held to 60 per second when <paramref name="pacer"/> is given) until the boot reaches <paramref name="state"/>.</summary>
    public int RunUntil(CGamePreparedMgr.PreparedState state, BootFramePacer? pacer)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        // States are compared by their order in the enum, so a boot already at or past the wanted
        // state returns 0 frames.
        while (Boot.State < state)
        {
            // The limit is checked between frames only; a single step that blocks is not
            // interrupted.
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new TimeoutException($"the boot stayed in {Boot.State} for two minutes");
            }

            World.Step(BootFramePacer.FrameSeconds);
            frames++;
            pacer?.WaitForNextFrame();
        }

        return frames;
    }
}
