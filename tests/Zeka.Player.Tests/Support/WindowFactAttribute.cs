namespace Zeka.Player.Tests.Support;

/// <summary>A test that opens the real window: skipped, with the reason, only where no X server can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && ExecutableSearch.Find("Xvfb") is null)
        {
            Skip = "No DISPLAY and Xvfb is not installed (apt-get install xvfb, as .ci/run does): window test skipped.";
        }
    }
}
