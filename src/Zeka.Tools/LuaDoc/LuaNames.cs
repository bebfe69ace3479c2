/*
 * Checks host names against Lua's identifier syntax and keywords, and replaces parameter names
 * that fail.
 */
using System.Text.RegularExpressions;

namespace Zeka.Tools.LuaDoc;

/// <summary>Host names made safe where Lua source needs a name.</summary>
internal static partial class LuaNames
{
    private static readonly HashSet<string> s_Keywords =
    [
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    ];

    public static bool IsIdentifier(string name) => Identifier().IsMatch(name) && !s_Keywords.Contains(name);

    /// <summary>
    /// An underscore rescues a keyword, so end becomes end_. It cannot help a name with characters
    /// outside the pattern, which falls back to arg, as does a missing name.
    /// </summary>
    public static string Parameter(string? name)
        => name is null ? "arg" : IsIdentifier(name) ? name : IsIdentifier(name + "_") ? name + "_" : "arg";

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex Identifier();
}
