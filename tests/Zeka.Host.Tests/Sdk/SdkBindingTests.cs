/*
 * Checks that the listed SDK bridge types are bound for scripts: the one theory forces the module
 * constructor of the type's assembly to run, then asks ScriptBindings whether that type is bound.
 */
using System.Runtime.CompilerServices;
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
        // The generated bindings register from the host's module initializer, which naming a type does not run.
        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        // Running a module constructor a second time does nothing, so the cases can share one
        // process and pass in whatever order they run.
        Assert.True(ScriptBindings.IsBound(type));
    }
}
