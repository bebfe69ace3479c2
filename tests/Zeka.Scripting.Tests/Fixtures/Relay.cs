namespace Zeka.Scripting.Tests.Fixtures;

/// <summary>Host calls that call back into scripts, to nest host and Lua frames.</summary>
public static class Relay
{
    public static int Depth;

    /// <summary>Calls the script function, which may call back here; throws at the bottom.</summary>
    public static int Down(ScriptFunction next, int depth)
    {
        Depth = depth;
        if (depth == 0)
        {
            throw new FormatException("deep host failure");
        }

        return next.Evaluate<int, int>(depth - 1);
    }

    public static int Throwing { get => throw new NotSupportedException("getter failed"); set => throw new NotSupportedException("setter failed"); }
}
