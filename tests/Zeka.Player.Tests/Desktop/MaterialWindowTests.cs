using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;
using EngineColor = Zeka.Engine.Rendering.Color;

namespace Zeka.Player.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class MaterialWindowTests
{
    private static readonly Color32 s_Red = new(255, 0, 0);
    private static readonly Color32 s_White = new(255, 255, 255);
    private static readonly Color32 s_Black = new(0, 0, 0);

    [WindowFact]
    public void ShadersClipHideAndStampIntoARenderTextureThatShowsTheRightWayUp()
    {
        using var temp = new TempFolder();
        string shot = temp["frame.png"];
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp) with { ScreenshotFile = shot });
        foreach (SceneObject root in session.World.RootObjects)
        {
            SceneObject.Destroy(root);
        }

        session.World.ClearColor = EngineColor.Black;
        var canvas = new RenderTexture(40, 40) { Name = "canvas" };
        var brush = new Material(Shader.Find(ShaderLibrary.PaintingBrush)!) { MainTexture = new Texture2D(2, 2, Enumerable.Repeat((byte)255, 16).ToArray()), Color = EngineColor.Red };
        Zeka.Engine.Rendering.ImmediateDrawing gl = session.World.Immediate;
        gl.SetRenderTarget(canvas);
        gl.PushMatrix();
        gl.LoadOrtho();
        gl.Clear(EngineColor.White);
        gl.SetPass(brush);
        gl.BeginQuads();
        gl.TexCoord(0, 0);
        gl.Vertex(0, 0);
        gl.TexCoord(1, 0);
        gl.Vertex(0.5f, 0);
        gl.TexCoord(1, 1);
        gl.Vertex(0.5f, 0.5f);
        gl.TexCoord(0, 1);
        gl.Vertex(0, 0.5f);
        gl.End();
        gl.PopMatrix();
        session.World.AddRenderPass(new MaterialPass(canvas));

        for (int i = 0; i < 3; i++)
        {
            session.Step();
        }

        Assert.True(session.WriteScreenshot());
        PngPixels png = PngPixels.Load(shot);

        // The clip shader keeps the full-screen red quad only within 20 px of the centre (100, 80).
        Assert.True(png.IsNear(100, 80, s_Red), $"inside the area: {png[100, 80]}");
        Assert.True(png.IsNear(100, 50, s_Black), $"above the area: {png[100, 50]}");
        Assert.True(png.IsNear(70, 80, s_Black), $"left of the area: {png[70, 80]}");

        // The hidden shader draws nothing.
        Assert.True(png.IsNear(20, 140, s_Black), $"hidden quad: {png[20, 140]}");

        // The canvas at (150..190, 110..150): its red bottom-left quarter shows at the bottom left.
        Assert.True(png.IsNear(155, 145, s_Red), $"stamp: {png[155, 145]}");
        Assert.True(png.IsNear(185, 115, s_White), $"top right: {png[185, 115]}");
        Assert.True(png.IsNear(155, 115, s_White), $"top left: {png[155, 115]}");
        Assert.True(png.IsNear(185, 145, s_White), $"bottom right: {png[185, 145]}");
        Assert.Equal(1, session.RenderBackend!.RenderTargetCount);
    }

    private sealed class MaterialPass : IRenderPass
    {
        private readonly RenderTexture m_Canvas;
        private readonly Material m_Clip = new(Shader.Find(ShaderLibrary.UiParticlesClip)!);
        private readonly Material m_Hidden = new(Shader.Find(ShaderLibrary.UiParticlesHidden)!);

        public MaterialPass(RenderTexture canvas)
        {
            m_Canvas = canvas;
            m_Clip.SetInt("_IsClip", 1);
            m_Clip.SetVector("_Area", new Vector4(-20, -20, 20, 20));
        }

        public int Order => 0;

        public void Render(World world, IRenderBackend backend)
        {
            var full = new Rect(0f, 0f, 1f, 1f);
            backend.SetMaterial(m_Clip);
            backend.DrawQuad(Corners(0, 0, 200, 160), null, full, EngineColor.Red);
            backend.SetMaterial(m_Hidden);
            backend.DrawQuad(Corners(0, 120, 40, 160), null, full, EngineColor.Green);
            backend.SetMaterial(null);
            backend.DrawQuad(Corners(150, 110, 190, 150), m_Canvas, full, EngineColor.White);
        }

        private static Vector2[] Corners(float left, float top, float right, float bottom) =>
            [new(left, bottom), new(left, top), new(right, top), new(right, bottom)];
    }
}
