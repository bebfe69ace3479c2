namespace Zeka.Tools.LuaDoc;

/// <summary>
/// What scripts see under the root: the bound classes with their members, and the names of every
/// other reachable class, whose members are reflective and so not listed.
/// </summary>
internal sealed record HostApi(IReadOnlyList<LuaClass> Classes, IReadOnlyList<string> ReflectiveClasses)
{
    /// <summary>The helpers on the root itself.</summary>
    public static IReadOnlyList<(string Name, string Type, string Summary)> RootHelpers { get; } =
    [
        ("typeof", "fun(class: any): any", "the host Type object of a class, for calls such as GetComponent(type)"),
        ("isnull", "fun(object: any): boolean", "true for nil and for an engine object that has been destroyed"),
    ];

    /// <summary>The first names of full dotted class names (Host.Zeka.Host.Core.CUtility).</summary>
    public static IReadOnlyList<string> NamespaceRoots { get; } = ["Zeka", "System"];

    /// <summary>The globals the host reads from the game's scripts, which a game therefore sets.</summary>
    public static IReadOnlyList<string> GameGlobals { get; } = ["luaMain", "configMgr"];
}
