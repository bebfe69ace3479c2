using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Player.Desktop;

/// <summary>The GLSL (OpenGL 3.3) of every shader in <see cref="ShaderLibrary"/>, with raylib's attribute and uniform names.</summary>
internal static class RaylibShaderSources
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Tinted = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor * _Color;
        }
        """;

    private const string Hidden = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            discard;
        }
        """;

    // _Area is (xMin, yMin, xMax, yMax) in pixels from the screen's centre (integer halves), y up like gl_FragCoord.
    private const string Clip = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Color;
        uniform int _IsClip;
        uniform vec4 _Area;
        uniform vec2 _ScreenSize;
        out vec4 finalColor;
        void main()
        {
            vec2 p = gl_FragCoord.xy - floor(_ScreenSize * 0.5);
            if (_IsClip == 1 && (p.x < _Area.x || p.y < _Area.y || p.x > _Area.z || p.y > _Area.w))
            {
                discard;
            }
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor * _Color;
        }
        """;

    /// <summary>
    /// Whether the material's program gives exactly raylib's default pixels (texture times colour): the
    /// tinted programs with a white "_Color", the clip one also while its clip is off. Such draws skip
    /// the program switch and join the batch of the draws around them.
    /// </summary>
    public static bool MatchesDefault(Material material) => material.Shader.Name switch
    {
        ShaderLibrary.UiDefault => material.GetValue(Material.ColorProperty) == Vector4.One,
        ShaderLibrary.UiParticlesClip => material.GetValue(Material.ColorProperty) == Vector4.One && material.GetInt("_IsClip") != 1,
        _ => false,
    };

    /// <summary>The fragment program for a shader name; the tinted default for names it does not know.</summary>
    public static string FragmentFor(string shaderName) => shaderName switch
    {
        ShaderLibrary.UiParticlesHidden => Hidden,
        ShaderLibrary.UiParticlesClip => Clip,
        _ => Tinted,
    };
}
