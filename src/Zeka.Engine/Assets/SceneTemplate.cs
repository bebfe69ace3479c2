using Zeka.Engine.Scene;

namespace Zeka.Engine.Assets;

/// <summary>
/// A parsed scene or template file (a prefab), kept in memory and instantiated any number of times.
/// The format is described in docs/scene-format.md.
/// </summary>
public sealed class SceneTemplate
{
    public SceneTemplate(string source, IReadOnlyList<TemplateNode> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        Source = source ?? string.Empty;
        Roots = roots;
    }

    /// <summary>Where the template came from (a file path or a name), used in warnings.</summary>
    public string Source { get; }

    public IReadOnlyList<TemplateNode> Roots { get; }

    /// <summary>Parses a template; throws <see cref="SceneFormatException"/> if the text is not a tree of objects.</summary>
    public static SceneTemplate Parse(string json, string source = "template") => new(source, TemplateParser.Parse(json, source));

    /// <summary>Reads and parses a file; throws the file's IO errors and <see cref="SceneFormatException"/>.</summary>
    public static SceneTemplate Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>
    /// Builds the template under <paramref name="parent"/> (or at the root of the current world) and returns
    /// its first root object, or null if it has none. Templates of several roots build all of them.
    /// </summary>
    public SceneObject? Instantiate(Transform? parent = null)
    {
        IReadOnlyList<SceneObject> roots = InstantiateAll(parent);
        return roots.Count > 0 ? roots[0] : null;
    }

    /// <summary>Builds every root of the template, under <paramref name="parent"/> or at the root of <paramref name="world"/>.</summary>
    public IReadOnlyList<SceneObject> InstantiateAll(Transform? parent = null, World? world = null)
    {
        if (parent is not null)
        {
            if (!EngineObject.IsAlive(parent))
            {
                throw new ArgumentException("The parent is destroyed.", nameof(parent));
            }

            if (world is not null && parent.World != world)
            {
                throw new ArgumentException("The parent belongs to another world.", nameof(parent));
            }
        }

        return TemplateBuilder.Build(this, parent?.World ?? world ?? World.Current, parent);
    }
}
