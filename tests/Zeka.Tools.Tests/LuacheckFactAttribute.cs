namespace Zeka.Tools.Tests;

/// <summary>A test that runs the Lua linter: skipped, with the reason, only where it is not installed.</summary>
public sealed class LuacheckFactAttribute : FactAttribute
{
    public LuacheckFactAttribute()
    {
        if (ExecutableSearch.Find("luacheck") is null)
        {
            Skip = "luacheck is not installed (apt-get install lua-check, as .ci/run does): lint test skipped.";
        }
    }
}
