using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Assets;

/// <summary>What one instantiation of a template shares: its world, its pending references and its warnings.</summary>
internal sealed class TemplateBuildContext
{
    public TemplateBuildContext(string source, World world)
    {
        Source = source;
        World = world;
    }

    public string Source { get; }

    public World World { get; }

    public List<ReferenceFixup> Fixups { get; } = new();

    /// <summary>Logs a warning naming the file, the object path and the member.</summary>
    public void Warn(string objectPath, string where, string problem)
        => EngineLog.Warning(where.Length == 0 ? $"{Source}: {objectPath}: {problem}" : $"{Source}: {objectPath}: {where}: {problem}");
}
