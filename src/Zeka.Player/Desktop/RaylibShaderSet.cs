using System.Numerics;
using Raylib_cs;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Material = Zeka.Engine.Rendering.Material;
using RenderTexture = Zeka.Engine.Rendering.RenderTexture;
using RaylibShader = Raylib_cs.Shader;

namespace Zeka.Player.Desktop;

/// <summary>
/// Compiles each named shader on first use and sends a material's values to it. A program that does
/// not compile is reported once and drawn with raylib's default.
/// </summary>
internal sealed class RaylibShaderSet : IDisposable
{
    /// <summary>Set by the backend on every shader: the size of the target in pixels.</summary>
    public const string ScreenSizeUniform = "_ScreenSize";

    private readonly Dictionary<string, RaylibShader?> m_Programs = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint, string), int> m_Locations = new();

    /// <summary>The program for <paramref name="shader"/>, or null when it did not compile.</summary>
    public RaylibShader? Get(Zeka.Engine.Rendering.Shader shader)
    {
        if (m_Programs.TryGetValue(shader.Name, out RaylibShader? program))
        {
            return program;
        }

        RaylibShader loaded = Raylib.LoadShaderFromMemory(RaylibShaderSources.Vertex, RaylibShaderSources.FragmentFor(shader.Name));
        if (loaded.Id == 0 || loaded.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error($"Shader '{shader.Name}' did not compile; drawn with the default.");
            m_Programs[shader.Name] = null;
            return null;
        }

        m_Programs[shader.Name] = loaded;
        return loaded;
    }

    /// <summary>Sends every property the material's shader declares (its value or the default), and the target size.</summary>
    public unsafe void SendValues(RaylibShader program, Material material, Vector2 targetSize)
    {
        foreach (ShaderPropertyDeclaration p in material.Shader.Properties)
        {
            if (p.Kind == MaterialPropertyKind.Texture)
            {
                continue;
            }

            int location = Location(program, p.Name);
            if (location < 0)
            {
                continue;
            }

            Vector4 value = material.GetValue(p.Name);
            if (p.Kind == MaterialPropertyKind.Int)
            {
                int i = (int)value.X;
                Raylib.SetShaderValue(program, location, &i, ShaderUniformDataType.Int);
            }
            else if (p.Kind == MaterialPropertyKind.Float)
            {
                float f = value.X;
                Raylib.SetShaderValue(program, location, &f, ShaderUniformDataType.Float);
            }
            else
            {
                Raylib.SetShaderValue(program, location, &value, ShaderUniformDataType.Vec4);
            }
        }

        int size = Location(program, ScreenSizeUniform);
        if (size >= 0)
        {
            Raylib.SetShaderValue(program, size, &targetSize, ShaderUniformDataType.Vec2);
        }
    }

    public void Dispose()
    {
        foreach (RaylibShader? program in m_Programs.Values)
        {
            if (program is { } p)
            {
                Raylib.UnloadShader(p);
            }
        }

        m_Programs.Clear();
        m_Locations.Clear();
    }

    private int Location(RaylibShader program, string name)
    {
        if (!m_Locations.TryGetValue((program.Id, name), out int location))
        {
            location = Raylib.GetShaderLocation(program, name);
            m_Locations[(program.Id, name)] = location;
        }

        return location;
    }
}
