namespace Zeka.Scripting.Marshalling;

/// <summary>A script value that cannot become the host type asked for. Reported to the script as a bad argument.</summary>
public sealed class ScriptArgumentException : Exception
{
    public ScriptArgumentException(int index, string detail)
        : base($"bad argument #{index} ({detail})")
    {
        Index = index;
        Detail = detail;
    }

    /// <summary>The stack position of the value (1 is the first argument, or self for an instance call).</summary>
    public int Index { get; }

    /// <summary>What was expected and what was given, e.g. "number expected, got table".</summary>
    public string Detail { get; }
}
