namespace Zeka.Tools.LuaDoc;

/// <summary>How a script reaches a bound member: on the class table or on an instance, called or read.</summary>
internal enum LuaMemberKind
{
    Constructor,
    StaticMethod,
    Method,
    StaticProperty,
    Property,

    /// <summary>An arithmetic operator of the type's values (a + b); its signatures give both operands.</summary>
    Operator,
}
