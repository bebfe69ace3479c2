namespace Zeka.Tools.LuaDoc;

/// <summary>A bound member: a call with its overloads, or a property with its type.</summary>
internal sealed record LuaMember(string Name, LuaMemberKind Kind, string Type, bool Writable, IReadOnlyList<LuaSignature> Signatures)
{
    public bool IsCall => Kind is LuaMemberKind.Constructor or LuaMemberKind.StaticMethod or LuaMemberKind.Method;

    public bool IsStatic => Kind is LuaMemberKind.StaticMethod or LuaMemberKind.StaticProperty;
}
