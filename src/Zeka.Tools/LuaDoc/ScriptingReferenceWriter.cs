using System.Text;

namespace Zeka.Tools.LuaDoc;

/// <summary>
/// Writes the reference of the bound classes for docs/scripting.md, one line per member, and puts
/// it between the markers of that page.
/// </summary>
internal static class ScriptingReferenceWriter
{
    public const string Begin = "<!-- reference: written by `zeka luadoc OUT --doc docs/scripting.md`; do not edit by hand -->";

    public const string End = "<!-- end of reference -->";

    public static string Write(HostApi api)
    {
        var text = new StringBuilder();
        foreach (LuaClass type in api.Classes)
        {
            text.Append($"### {type.Name}\n\n");
            text.Append(type.ByName
                ? $"`Host.{type.Name}` (`{type.FullName}`)\n\n"
                : $"Values of `{type.FullName}`, which scripts hold but do not reach by name\n\n");
            foreach (LuaMember member in type.Members)
            {
                foreach (string line in Lines(type, member))
                {
                    text.Append("- ").Append(line).Append('\n');
                }
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The page with its reference section replaced by <paramref name="reference"/>; null when the page has no markers.</summary>
    public static string? Replace(string page, string reference)
    {
        int begin = page.IndexOf(Begin, StringComparison.Ordinal);
        int end = page.IndexOf(End, StringComparison.Ordinal);
        if (begin < 0 || end < begin)
        {
            return null;
        }

        int start = begin + Begin.Length;
        return page[..start] + "\n\n" + reference + page[end..];
    }

    /// <summary>The reference section of <paramref name="page"/> as written; null when it has no markers.</summary>
    public static string? Current(string page)
    {
        int begin = page.IndexOf(Begin, StringComparison.Ordinal);
        int end = page.IndexOf(End, StringComparison.Ordinal);
        return begin < 0 || end < begin ? null : page[(begin + Begin.Length)..end].TrimStart('\n');
    }

    /// <summary>How a script writes the operator behind a metamethod.</summary>
    public static string OperatorForm(string metamethod) => metamethod switch
    {
        "__add" => "a + b",
        "__sub" => "a - b",
        "__mul" => "a * b",
        "__div" => "a / b",
        "__unm" => "-a",
        _ => metamethod,
    };

    private static IEnumerable<string> Lines(LuaClass type, LuaMember member)
    {
        const string instance = "obj";
        switch (member.Kind)
        {
            case LuaMemberKind.Constructor:
                return member.Signatures.Select(s => $"`Host.{type.Name}({s.ParameterList})` constructor");
            case LuaMemberKind.StaticMethod:
                return member.Signatures.Select(s => $"`Host.{type.Name}.{member.Name}({s.ParameterList}){s.ResultSuffix}`");
            case LuaMemberKind.Method:
                return member.Signatures.Select(s => $"`{instance}:{member.Name}({s.ParameterList}){s.ResultSuffix}`");
            case LuaMemberKind.Operator:
                return member.Signatures.Select(s =>
                    $"`{OperatorForm(member.Name)}` ({string.Join(", ", s.Parameters.Select((p, i) => $"{(i == 0 ? "a" : "b")}: {p.Type}"))}){s.ResultSuffix}");
            case LuaMemberKind.StaticProperty:
                return [$"`Host.{type.Name}.{member.Name}: {member.Type}`{(member.Writable ? "" : " read-only")}"];
            default:
                return [$"`{instance}.{member.Name}: {member.Type}`{(member.Writable ? "" : " read-only")}"];
        }
    }

}
