using System.Text.RegularExpressions;
using Zeka.Scripting;

namespace Zeka.Host.Script;

/// <summary>
/// A script error as a game developer reads it: the message, the script's path in the game folder and
/// the line where it was raised (null when Lua gave no position), and the traceback, all with game paths.
/// </summary>
public sealed partial record ScriptErrorDetails(string Message, string? Path, int? Line, string Traceback)
{
    /// <summary>The details of the Lua error behind <paramref name="exception"/>, or null when it is not a script error.</summary>
    public static ScriptErrorDetails? Of(Exception exception)
    {
        ScriptException? script = ScriptException.FindIn(exception);
        if (script is null)
        {
            return null;
        }

        string message = ScriptSourcePaths.ToGamePaths(script.LuaMessage);
        string traceback = ScriptSourcePaths.ToGamePaths(script.LuaTraceback);
        // The first "file.lua:N:" is where it was raised: at the start for a runtime error, after
        // "error loading module ... from file ...:" for one that does not compile.
        Match at = Position().Match(message);
        if (!at.Success)
        {
            at = Position().Match(traceback);
        }

        if (!at.Success)
        {
            return new ScriptErrorDetails(message, null, null, traceback);
        }

        int line = int.Parse(at.Groups["line"].ValueSpan, System.Globalization.CultureInfo.InvariantCulture);
        return new ScriptErrorDetails(message, at.Groups["path"].Value, line, traceback);
    }

    [GeneratedRegex(@"(?<path>[^\s'""]+\.lua):(?<line>\d{1,9}):", RegexOptions.CultureInvariant)]
    private static partial Regex Position();
}
