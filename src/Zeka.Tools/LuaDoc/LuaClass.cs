namespace Zeka.Tools.LuaDoc;

/// <summary>A host class with generated bindings, named as scripts reach it under the root.</summary>
internal sealed record LuaClass(string Name, string FullName, IReadOnlyList<LuaMember> Members)
{
    public IEnumerable<LuaMember> Statics => Members.Where(m => m.IsStatic);
}
