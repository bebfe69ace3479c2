using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>
/// A shader with values for its named properties. A property the material has not set reads as the
/// shader's default (zero when the shader does not declare it). Renderers share a material unless one
/// asks for its own copy; <see cref="Version"/> changes with every write that changes a value, so a backend re-sends the
/// values only when they changed.
/// </summary>
public sealed class Material
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, MaterialProperty> m_Values = new(StringComparer.Ordinal);
    private Shader m_Shader;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        m_Shader = shader;
        Name = shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/>: the same shader and values, changed apart from it from now on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        m_Shader = source.m_Shader;
        Name = source.Name;
        foreach (KeyValuePair<string, MaterialProperty> pair in source.m_Values)
        {
            m_Values[pair.Key] = pair.Value;
        }
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => m_Shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            m_Shader = value;
            Version++;
        }
    }

    public int Version { get; private set; }

    /// <summary>The values set on this material (not the shader's defaults).</summary>
    public IReadOnlyCollection<MaterialProperty> SetProperties => m_Values.Values;

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Whether the material's shader reads this property.</summary>
    public bool HasProperty(string name) => m_Shader.HasProperty(name);

    public void SetFloat(string name, float value) => Set(name, MaterialPropertyKind.Float, new Vector4(value, 0f, 0f, 0f), null);

    public void SetInt(string name, int value) => Set(name, MaterialPropertyKind.Int, new Vector4(value, 0f, 0f, 0f), null);

    public void SetVector(string name, Vector4 value) => Set(name, MaterialPropertyKind.Vector, value, null);

    public void SetColor(string name, Color value) => Set(name, MaterialPropertyKind.Color, value.ToVector4(), null);

    public void SetTexture(string name, Texture2D? value) => Set(name, MaterialPropertyKind.Texture, Vector4.Zero, value);

    public float GetFloat(string name) => GetValue(name).X;

    public int GetInt(string name) => (int)GetValue(name).X;

    public Vector4 GetVector(string name) => GetValue(name);

    public Color GetColor(string name) => Color.FromVector4(GetValue(name));

    public Texture2D? GetTexture(string name) => m_Values.TryGetValue(name ?? string.Empty, out MaterialProperty p) ? p.Texture : null;

    /// <summary>The value a shader property has on this material: set here, else the shader's default.</summary>
    public Vector4 GetValue(string name)
    {
        if (m_Values.TryGetValue(name ?? string.Empty, out MaterialProperty p))
        {
            return p.Value;
        }

        return m_Shader.TryGetProperty(name ?? string.Empty, out ShaderPropertyDeclaration declaration) ? declaration.DefaultValue : Vector4.Zero;
    }

    public override string ToString() => $"{Name} (Material)";

    private void Set(string name, MaterialPropertyKind kind, Vector4 value, Texture2D? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var property = new MaterialProperty(name, kind, value, texture);
        if (m_Values.TryGetValue(name, out MaterialProperty old) && old == property)
        {
            return; // unchanged: the backend need not send it again
        }

        m_Values[name] = property;
        Version++;
    }
}
