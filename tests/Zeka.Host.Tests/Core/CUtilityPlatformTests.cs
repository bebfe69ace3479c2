/*
 * Tests the CUtility members that report network, platform and language. They take their answers
 * from World.Current, so a test installs its own world, sets one property on its App and compares
 * the result.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Core;

public sealed class CUtilityPlatformTests
{
    /// <summary>
    /// Mobile data counts as available just like a local network; no reachability is the one case
    /// here that gives false.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void NetAvailableFollowsTheEngine(NetworkReachability reachability, bool expected)
    {
        var world = new World();
        World.Current = world;
        world.App.InternetReachability = reachability;

        Assert.Equal(expected, CUtility.NetAvailable);
    }

    /// <summary>
    /// Android maps to 2 and iPhone to 1. The Windows editor gives 0, and so does 99, so an id
    /// without a mapping of its own does not raise an error.
    /// </summary>
    [Theory]
    [InlineData(ApplicationInfo.PlatformAndroid, 2)]
    [InlineData(ApplicationInfo.PlatformIPhone, 1)]
    [InlineData(ApplicationInfo.PlatformWindowsEditor, 0)]
    [InlineData(99, 0)]
    public void GetPlatformMapsTheEnginePlatform(int platformId, int expected)
    {
        var world = new World();
        World.Current = world;
        world.App.PlatformId = platformId;

        Assert.Equal(expected, CUtility.GetPlatform());
    }

    [Fact]
    public void GetSystemLanguagePassesTheEngineValueThrough()
    {
        var world = new World();
        World.Current = world;
        world.App.SystemLanguage = SystemLanguages.ChineseSimplified;

        Assert.Equal(SystemLanguages.ChineseSimplified, CUtility.GetSystemLanguage());
    }
}
