using System.Text;

namespace Zeka.Tools.LuaDoc;

/// <summary>
/// Writes a luacheck configuration: the root and what is reachable under it as read-only globals.
/// A bound class lists its class-table members, so a misspelt one is reported; a class reached
/// reflectively accepts any member.
/// </summary>
internal static class LuacheckConfigWriter
{
    public static string Write(HostApi api)
    {
        var text = new StringBuilder();
        text.Append("-- luacheck configuration for a game's scripts, written by \"zeka luadoc\" from the host's binding list.\n");
        text.Append("std = \"lua54\"\n");
        text.Append("-- The host calls these globals of the game's scripts.\n");
        text.Append("globals = { ").Append(string.Join(", ", HostApi.GameGlobals.Select(Quote))).Append(" }\n");
        text.Append("-- The host calls a contract's functions with the table first, used or not.\n");
        text.Append("ignore = { \"212/self\" }\n");
        text.Append("read_globals = {\n");
        text.Append("    Host = {\n");
        text.Append("        fields = {\n");
        foreach (LuaClass type in api.Classes.Where(c => c.ByName && !c.Name.Contains('.')))
        {
            text.Append($"            {Key(type.Name)} = {{\n");
            text.Append("                fields = {\n");
            foreach (LuaMember member in type.Statics)
            {
                // What a static property holds is checked no further: its members are an instance's.
                string fields = member.IsCall ? "" : member.Writable ? "read_only = false, other_fields = true" : "other_fields = true";
                text.Append($"                    {Key(member.Name)} = {{ {fields} }},\n");
            }

            text.Append("                },\n");
            text.Append("            },\n");
        }

        foreach (string name in api.ReflectiveClasses)
        {
            text.Append($"            {Key(name)} = {{ other_fields = true }},\n");
        }

        foreach ((string name, _, _) in HostApi.RootHelpers)
        {
            text.Append($"            {Key(name)} = {{}},\n");
        }

        foreach (string root in HostApi.NamespaceRoots)
        {
            text.Append($"            {Key(root)} = {{ other_fields = true }},\n");
        }

        text.Append("        },\n");
        text.Append("    },\n");
        text.Append("}\n");
        return text.ToString();
    }

    private static string Key(string name) => LuaNames.IsIdentifier(name) ? name : $"[{Quote(name)}]";

    private static string Quote(string value) => "\"" + value.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
