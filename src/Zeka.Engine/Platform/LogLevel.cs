namespace Zeka.Engine.Platform;

/// <summary>The engine log's levels, least severe first (a filter keeps a level and those after it).</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
