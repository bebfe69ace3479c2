/*
 * Builds a CMain in the given world for tests that need the framework running, and fails the
 * calling test if Init leaves it unstarted.
 */
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Actions;

internal static class MainFixture
{
    /// <summary>A <see cref="CMain"/> on a canvas-fitted object, with its framework started.</summary>
    public static CMain StartedMain(World world)
    {
        var canvas = new SceneObject("Canvas", world, null);
        CanvasScaler scaler = canvas.AddComponent<CanvasScaler>();
        var obj = new SceneObject("Main", world, null);
        // CMain is added while the object is inactive, so canvasScaler is already set when the
        // object becomes active.
        obj.SetActive(false);
        CMain main = obj.AddComponent<CMain>();
        main.canvasScaler = scaler;
        obj.SetActive(true);
        main.Init();
        Assert.True(main.IsInitFramework);
        return main;
    }
}
