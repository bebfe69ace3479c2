namespace Zeka.Engine.Tests.Net;

/// <summary>Waits for background work with a generous limit; the limit only guards against a hung test.</summary>
internal static class Eventually
{
    private static readonly TimeSpan s_Limit = TimeSpan.FromSeconds(15);

    public static void True(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, s_Limit), "Timed out waiting until " + what);
}
