/*
 * Turns a HostApi into one text of annotations and empty Lua stubs. Write first describes the
 * root, with a field for each thing reachable by a plain name, and then calls WriteClass for each
 * bound class. WriteClass puts the annotations of a class above a local table, and WriteFunction
 * hangs the stubs of its methods on that table. The whole text is built in one StringBuilder, and
 * its order matters, because an annotation belongs to the statement that follows it.
 */
using System.Text;

namespace Zeka.Tools.LuaDoc;

/// <summary>Writes the host API as a definition file for the Lua language server: one class per bound host class.</summary>
internal static class LuaAnnotationWriter
{
    public static string Write(HostApi api)
    {
        var text = new StringBuilder();
        text.Append("---@meta\n");
        text.Append("-- The host API for the Lua language server, written by \"zeka luadoc\" from the host's binding list.\n");
        text.Append("-- Classes without generated bindings are typed any: their members are reached reflectively.\n\n");

        text.Append("---@class Host\n");
        // A field needs a plain identifier, so classes listed by a full dotted name are skipped
        // here, as are types that scripts only hold as values.
        foreach (LuaClass type in api.Classes.Where(c => c.ByName && LuaNames.IsIdentifier(c.Name)))
        {
            text.Append($"---@field {type.Name} {type.Name}\n");
        }

        foreach (string name in api.ReflectiveClasses.Where(LuaNames.IsIdentifier))
        {
            text.Append($"---@field {name} any\n");
        }

        foreach ((string name, string type, string summary) in HostApi.RootHelpers)
        {
            text.Append($"---@field {name} {type} {summary}\n");
        }

        foreach (string root in HostApi.NamespaceRoots)
        {
            text.Append($"---@field {root} any full dotted class names\n");
        }

        text.Append("Host = {}\n");
        // Includes the classes that got no field on the root, since signatures may still name them
        // as parameter or result types.
        foreach (LuaClass type in api.Classes)
        {
            text.Append('\n');
            WriteClass(text, type);
        }

        return text.ToString();
    }

    private static void WriteClass(StringBuilder text, LuaClass type)
    {
        text.Append($"---@class {type.Name}\n");
        foreach (LuaMember property in type.Members.Where(m => !m.IsCall && LuaNames.IsIdentifier(m.Name)))
        {
            string access = property.IsStatic ? "on the class" : "on an instance";
            string write = property.Writable ? "" : ", read-only";
            text.Append($"---@field {property.Name} {property.Type} {access}{write}\n");
        }

        // The language server's operator form takes this class as the left operand.
        foreach (LuaMember op in type.Members.Where(m => m.Kind == LuaMemberKind.Operator))
        {
            // Drops the two underscores, as the annotation wants the bare operation: __add becomes
            // add.
            string name = op.Name[2..];
            // An overload with another left operand, such as number * vector, does not fit this
            // form and is left out. A unary minus has a single parameter and so gets no operand in
            // brackets.
            foreach (LuaSignature signature in op.Signatures.Where(s => s.Parameters.Count > 0 && s.Parameters[0].Type == type.Name))
            {
                string operand = signature.Parameters.Count > 1 ? $"({signature.Parameters[1].Type})" : "";
                text.Append($"---@operator {name}{operand}{signature.ResultSuffix}\n");
            }
        }

        // Constructors become overloads of the class itself, because a script creates an object by
        // calling the class, as in Host.Name(...), and not through a function called new.
        foreach (LuaMember constructor in type.Members.Where(m => m.Kind == LuaMemberKind.Constructor))
        {
            foreach (LuaSignature signature in constructor.Signatures)
            {
                text.Append($"---@overload fun({signature.ParameterList}): {type.Name}\n");
            }
        }

        // The table must follow the annotations directly, or they would not attach to it.
        string table = Local(type);
        text.Append($"local {table} = {{}}\n");
        foreach (LuaMember call in type.Members.Where(m => m.Kind is LuaMemberKind.StaticMethod or LuaMemberKind.Method))
        {
            WriteFunction(text, table, call);
        }
    }

    private static void WriteFunction(StringBuilder text, string table, LuaMember call)
    {
        // The first signature becomes the stub itself and the others its overload lines. There
        // must be at least one, which HostApiReader.AddCalls ensures.
        LuaSignature first = call.Signatures[0];
        text.Append('\n');
        foreach (LuaParameter parameter in first.Parameters)
        {
            string name = parameter.Rest ? "..." : parameter.Name + (parameter.Optional ? "?" : "");
            text.Append($"---@param {name} {parameter.Type}\n");
        }

        foreach (string result in first.Results)
        {
            text.Append($"---@return {result}\n");
        }

        // The colon in the stub implies self, but an overload line is a plain function type and
        // has to spell it out. For a static method this stays empty, and the filter below then
        // drops it so that no stray comma appears.
        string self = call.Kind == LuaMemberKind.Method ? $"self: {table}" : "";
        foreach (LuaSignature other in call.Signatures.Skip(1))
        {
            string parameters = string.Join(", ", new[] { self, other.ParameterList }.Where(p => p.Length > 0));
            text.Append($"---@overload fun({parameters}){other.ResultSuffix}\n");
        }

        string arguments = string.Join(", ", first.Parameters.Select(p => p.Rest ? "..." : p.Name));
        string separator = call.Kind == LuaMemberKind.Method ? ":" : ".";
        // A name that is a Lua keyword, such as end, cannot follow a dot or colon. It is assigned
        // by string key instead, where self must be written as an ordinary first parameter.
        text.Append(LuaNames.IsIdentifier(call.Name)
            ? $"function {table}{separator}{call.Name}({arguments}) end\n"
            : $"{table}[\"{call.Name}\"] = function({(self.Length > 0 ? "self" + (arguments.Length > 0 ? ", " : "") : "")}{arguments}) end\n");
    }

    // Class names that are full dotted names get a local of their last part.
    private static string Local(LuaClass type) => type.Name[(type.Name.LastIndexOf('.') + 1)..];
}
