/*
 * Checks how a Material resolves and keeps its property values. Reads of unset properties fall
 * back to the shader's defaults, writes are stored and counted in Version, and the copy
 * constructor takes over the values without tying the two materials together.
 */
using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void UnsetPropertiesReadAsTheShaderDefaultsAndHasPropertyFollowsTheShader()
    {
        var clip = new Material(Shader.Find(ShaderLibrary.UiParticlesClip)!);

        Assert.Equal(Color.White, clip.Color);
        Assert.Equal(0, clip.GetInt("_IsClip"));
        Assert.Equal(Vector4.Zero, clip.GetVector("_Area"));
        Assert.True(clip.HasProperty("_Area"));
        Assert.False(clip.HasProperty("_Nothing"));
        Assert.False(new Material(Shader.Find(ShaderLibrary.PaintingBrush)!).HasProperty("_IsClip"));
        // A name the shader does not know reads as zero instead of throwing.
        Assert.Equal(0f, clip.GetFloat("_Nothing"));
        Assert.Null(Shader.Find("ui/default")); // names match exactly
        // Shader.Find gives null for an unknown name, whereas FindOrDefault falls back to the
        // UiDefault shader.
        Assert.Equal(ShaderLibrary.UiDefault, ShaderLibrary.FindOrDefault("missing").Name);
    }

    [Fact]
    public void EveryKindOfValueRoundTripsAndEachWriteBumpsTheVersion()
    {
        var m = new Material(Shader.Find(ShaderLibrary.UiParticlesClip)!);
        var texture = new Texture2D(2, 2);
        int version = m.Version;

        m.SetInt("_IsClip", 1);
        m.SetVector("_Area", new Vector4(-100, -50, 100, 50));
        m.SetFloat("_Fade", 0.25f);
        m.SetColor("_Color", Color.Red);
        m.MainTexture = texture;

        // Five writes, each changing a value, give five bumps. MainTexture counts as a write to
        // "_MainTex", as the GetTexture check below shows.
        Assert.Equal(version + 5, m.Version);
        m.SetInt("_IsClip", 1);
        Assert.Equal(version + 5, m.Version); // an unchanged value is no change
        Assert.Equal(1, m.GetInt("_IsClip"));
        Assert.Equal(new Vector4(-100, -50, 100, 50), m.GetVector("_Area"));
        Assert.Equal(0.25f, m.GetFloat("_Fade"));
        Assert.Equal(Color.Red, m.Color);
        Assert.Same(texture, m.GetTexture("_MainTex"));
        // Writing "_IsClip" twice leaves a single entry, so five remain.
        Assert.Equal(5, m.SetProperties.Count);
    }

    [Fact]
    public void ACopyKeepsTheValuesButChangesApartFromItsSource()
    {
        var shared = new Material(Shader.Find(ShaderLibrary.UiDefault)!) { Name = "shared" };
        shared.Color = Color.Green;

        var own = new Material(shared);
        // The write comes after the copy, so a value store shared by both would turn the source
        // blue too. Only the shader is the same object.
        own.Color = Color.Blue;

        Assert.Equal(Color.Green, shared.Color);
        Assert.Equal(Color.Blue, own.Color);
        Assert.Equal("shared", own.Name);
        Assert.Same(shared.Shader, own.Shader);
    }
}
