namespace Zeka.Engine.Platform;

/// <summary>One failure caught by the engine or the host: the exception and what failed ("Update of CXLuaMgr on CXLuaManager failed").</summary>
public readonly record struct ErrorReport(Exception Exception, string? Context);
