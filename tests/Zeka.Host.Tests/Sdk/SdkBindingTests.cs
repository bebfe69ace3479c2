using Zeka.Host.Sdk;
using Zeka.Host.Server;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.Sdk;

public sealed class SdkBindingTests
{
    [Theory]
    [InlineData(typeof(CMoxLoginSDK))]
    [InlineData(typeof(CTavrinPaySDK))]
    [InlineData(typeof(CMopubSDK))]
    [InlineData(typeof(CPembaAdSDK))]
    [InlineData(typeof(CPembaLoginSDK))]
    [InlineData(typeof(CFacebookInviteSDK))]
    [InlineData(typeof(CTavrinBISDK))]
    [InlineData(typeof(CNativeBridgeSDK))]
    [InlineData(typeof(CAppsFlyerSDK))]
    [InlineData(typeof(CFirebaseSDK))]
    [InlineData(typeof(CPembaStatisticsSDK))]
    [InlineData(typeof(CTavrinAnalyticsSDK))]
    [InlineData(typeof(CUmengSDK))]
    [InlineData(typeof(CTavrinServerSDK))]
    public void TheBridgesHaveGeneratedBindings(Type type)
    {
        // No other host code runs before this in a run of this class alone: naming a type must be enough.
        Assert.True(ScriptBindings.IsBound(type));
        Assert.NotNull(ScriptBindings.Find(type));
        Assert.Contains(type, ScriptBindings.BoundTypes);
    }
}
