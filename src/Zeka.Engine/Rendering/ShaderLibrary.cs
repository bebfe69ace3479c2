using System.Numerics;

namespace Zeka.Engine.Rendering;

/// <summary>
/// The shaders the engine ships, by name. Each backend has a program for every name here; a backend
/// that does not know a name draws with <see cref="UiDefault"/>.
/// </summary>
public static class ShaderLibrary
{
    /// <summary>Texture times vertex colour times "_Color", alpha blended; what UI graphics and sprites use.</summary>
    public const string UiDefault = "UI/Default";

    /// <summary>Draws nothing: effects that are switched off keep their renderers but show no pixels.</summary>
    public const string UiParticlesHidden = "UI/Particles/Hidden";

    /// <summary>
    /// The UI default that, while "_IsClip" is 1, discards fragments outside "_Area" (xMin, yMin, xMax, yMax in
    /// pixels, from the screen's centre, y up).
    /// </summary>
    public const string UiParticlesClip = "UI/Particles/Clip";

    /// <summary>"_MainTex" tinted by "_Color", alpha blended: the stamp of the painting canvas.</summary>
    public const string PaintingBrush = "Painting/Brush";

    private static readonly Dictionary<string, Shader> s_Shaders = Build();

    public static IEnumerable<Shader> All => s_Shaders.Values;

    /// <summary>The shader with this name (exact match), or null.</summary>
    public static Shader? Find(string name) =>
        name is not null && s_Shaders.TryGetValue(name, out Shader? shader) ? shader : null;

    /// <summary>The shader with this name, or the UI default when there is none.</summary>
    public static Shader FindOrDefault(string? name) => (name is null ? null : Find(name)) ?? s_Shaders[UiDefault];

    private static Dictionary<string, Shader> Build()
    {
        ShaderPropertyDeclaration mainTex = Shader.Texture("_MainTex");
        ShaderPropertyDeclaration color = Shader.Color("_Color", Color.White);
        var shaders = new[]
        {
            new Shader(UiDefault, [mainTex, color]),
            new Shader(UiParticlesHidden, [mainTex, color]),
            new Shader(UiParticlesClip, [mainTex, color, Shader.Int("_IsClip", 0), Shader.Vector("_Area", Vector4.Zero)]),
            new Shader(PaintingBrush, [mainTex, color]),
        };
        return shaders.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }
}
