namespace Zeka.Tools.LuaDoc;

/// <summary>One argument of a bound call as a script passes it.</summary>
internal sealed record LuaParameter(string Name, string Type, bool Optional, bool Rest);
