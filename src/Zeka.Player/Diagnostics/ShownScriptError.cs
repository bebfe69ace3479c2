using Zeka.Host.Script;

namespace Zeka.Player.Diagnostics;

/// <summary>The script error the overlay shows, and how often it came (counted as the log counts repeats).</summary>
public sealed record ShownScriptError(ScriptErrorDetails Details, int Count);
