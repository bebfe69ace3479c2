using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>
/// A shader known by name, with the properties it reads. The engine holds only the name and the
/// declarations; the render backend compiles the program that goes with the name.
/// </summary>
public sealed class Shader
{
    private readonly Dictionary<string, ShaderPropertyDeclaration> m_Properties;

    public Shader(string name, IEnumerable<ShaderPropertyDeclaration> properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(properties);
        Name = name;
        m_Properties = new Dictionary<string, ShaderPropertyDeclaration>(StringComparer.Ordinal);
        foreach (ShaderPropertyDeclaration p in properties)
        {
            m_Properties[p.Name] = p;
        }
    }

    public string Name { get; }

    public IReadOnlyCollection<ShaderPropertyDeclaration> Properties => m_Properties.Values;

    public bool HasProperty(string name) => name is not null && m_Properties.ContainsKey(name);

    public bool TryGetProperty(string name, out ShaderPropertyDeclaration declaration) => m_Properties.TryGetValue(name ?? string.Empty, out declaration);

    /// <summary>The shader with this name, or null when there is none (see <see cref="ShaderLibrary"/>).</summary>
    public static Shader? Find(string name) => ShaderLibrary.Find(name);

    public override string ToString() => $"{Name} (Shader)";

    internal static ShaderPropertyDeclaration Texture(string name) => new(name, MaterialPropertyKind.Texture, Vector4.Zero);

    internal static ShaderPropertyDeclaration Color(string name, Color value) => new(name, MaterialPropertyKind.Color, value.ToVector4());

    internal static ShaderPropertyDeclaration Int(string name, int value) => new(name, MaterialPropertyKind.Int, new Vector4(value, 0f, 0f, 0f));

    internal static ShaderPropertyDeclaration Vector(string name, Vector4 value) => new(name, MaterialPropertyKind.Vector, value);
}
