namespace Zeka.Tools.LuaDoc;

/// <summary>
/// A host class with generated bindings, named as scripts reach it under the root. A constructed
/// generic type or a callback type is not reached by name: scripts only hold its values.
/// </summary>
internal sealed record LuaClass(string Name, string FullName, IReadOnlyList<LuaMember> Members, bool ByName = true)
{
    public IEnumerable<LuaMember> Statics => Members.Where(m => m.IsStatic);
}
