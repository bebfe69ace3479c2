using Zeka.Engine.Scene;
using Zeka.Host.Core;

namespace Zeka.Player.Dev;

/// <summary>
/// The development scene's stand-in for the boot: the data is already built from the game folder, so on
/// its first frame it starts the framework at once (no extraction, no update check).
/// </summary>
public sealed class DevLaunch : Behaviour
{
    protected override void Start()
    {
        CMain? main = CMain.Instance;
        if (main is null)
        {
            Zeka.Engine.Platform.EngineLog.Error("DevLaunch: the scene has no CMain to start");
            return;
        }

        main.Init();
    }
}
