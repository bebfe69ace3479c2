namespace Zeka.Tools.LuaDoc;

/// <summary>One overload of a bound call: its arguments and its results (the return value, then out and ref values).</summary>
internal sealed record LuaSignature(IReadOnlyList<LuaParameter> Parameters, IReadOnlyList<string> Results)
{
    /// <summary>The arguments as in a function type: "name: type, opt?: type, ...: type".</summary>
    public string ParameterList
        => string.Join(", ", Parameters.Select(p => p.Rest ? $"...: {p.Type}" : $"{p.Name}{(p.Optional ? "?" : "")}: {p.Type}"));

    /// <summary>The signature as a reader sees it; overloads that show alike are one.</summary>
    public string Shown => ParameterList + ResultSuffix;

    /// <summary>": type, type" after a function type, or nothing when there are no results.</summary>
    public string ResultSuffix => Results.Count == 0 ? "" : ": " + string.Join(", ", Results);
}
