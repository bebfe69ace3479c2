/*
 * Draws through materials in a real window and checks single pixels of a screenshot. Each test
 * adds a render pass to a cleared world, steps three frames and reads the picture back, so the
 * passes must give the same result on each frame. One test covers clipping, hiding and a render
 * texture stamped in immediate mode; the other covers materials that look like the default until a
 * tint or a clip makes them differ. Positions are window pixels with y down, in a window 200 wide
 * and 160 high.
 */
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
        WindowUiScene.ClearScene(session.World);

        session.World.ClearColor = EngineColor.Black;
        // As large as the quad that later shows it, so one texel falls on one screen pixel.
        var canvas = new RenderTexture(40, 40) { Name = "canvas" };
        // The texture is 2 × 2 opaque white, 16 bytes in RGBA, so the stamp's red comes from the
        // material's colour alone.
        var brush = new Material(Shader.Find(ShaderLibrary.PaintingBrush)!) { MainTexture = new Texture2D(2, 2, Enumerable.Repeat((byte)255, 16).ToArray()), Color = EngineColor.Red };
        Zeka.Engine.Rendering.ImmediateDrawing gl = session.World.Immediate;
        // The target is set before the clear, so the white fills the canvas and not the window.
        gl.SetRenderTarget(canvas);
        gl.PushMatrix();
        // Coordinates now run from 0 to 1 over the target with y up: the quad from 0 to 0.5 covers
        // the bottom-left 20 × 20 pixels of the canvas.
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
        // The area reaches 20 px each way from the centre, x 80 to 120 and y 60 to 100, so this
        // point and the next lie 10 px beyond an edge.
        Assert.True(png.IsNear(100, 50, s_Black), $"above the area: {png[100, 50]}");
        Assert.True(png.IsNear(70, 80, s_Black), $"left of the area: {png[70, 80]}");

        // Counts bright pixels around the text at the top left, which is outside the clip area:
        // had the clip stayed on, none would be lit. Red does not count, since all three channels
        // must be bright.
        int lit = 0;
        for (int y = 0; y < 30; y++)
        {
            for (int x = 0; x < 40; x++)
            {
                lit += png[x, y] is { R: > 128, G: > 128, B: > 128 } ? 1 : 0;
            }
        }

        Assert.True(lit > 10, $"text after the clip material: {lit} lit pixels");

        // The hidden shader draws nothing.
        Assert.True(png.IsNear(20, 140, s_Black), $"hidden quad: {png[20, 140]}");

        // The canvas at (150..190, 110..150): its red bottom-left quarter shows at the bottom left.
        Assert.True(png.IsNear(155, 145, s_Red), $"stamp: {png[155, 145]}");
        // The three white corners tell the orientation: a canvas shown upside down would have its
        // red quarter at the top left instead.
        Assert.True(png.IsNear(185, 115, s_White), $"top right: {png[185, 115]}");
        Assert.True(png.IsNear(155, 115, s_White), $"top left: {png[155, 115]}");
        Assert.True(png.IsNear(185, 145, s_White), $"bottom right: {png[185, 145]}");
        // Inside the mesh triangle, whose slanted edge is at y 134 for x 64.
        Assert.True(png.IsNear(64, 146, s_Red), $"mesh: {png[64, 146]}");
        // The canvas is drawn from twice a frame over three frames, yet it counts as one target.
        Assert.Equal(1, session.RenderBackend!.RenderTargetCount);
    }

    [WindowFact]
    public void MaterialsThatDrawAsTheDefaultShareItsBatchWhileATintOrAClipStillShows()
    {
        using var temp = new TempFolder();
        string shot = temp["batch.png"];
        using PlayerSession session = PlayerSession.Start(RaylibBackendTests.WindowOptions(temp) with { ScreenshotFile = shot });
        WindowUiScene.ClearScene(session.World);

        session.World.ClearColor = EngineColor.Black;
        session.World.AddRenderPass(new DefaultLikePass());
        for (int i = 0; i < 3; i++)
        {
            session.Step();
        }

        Assert.True(session.WriteScreenshot());
        PngPixels png = PngPixels.Load(shot);
        // Outside the clip area, so red here needs both settings of the clip: off for the red
        // quad, and on for the green one that would otherwise cover it.
        Assert.True(png.IsNear(30, 25, s_Red), $"clip off: {png[30, 25]}");
        Assert.True(png.IsNear(100, 80, new Color32(0, 255, 0)), $"clip switched on, inside: {png[100, 80]}");
        Assert.True(png.IsNear(150, 130, s_Black), $"clip switched on, outside: {png[150, 130]}");
        Assert.True(png.IsNear(170, 20, new Color32(0, 0, 255)), $"tinted: {png[170, 20]}");
        // At x 8 the first triangle spans y 128 to 160, and at x 72 the second spans y 120 to 152,
        // so both points are well inside.
        Assert.True(png.IsNear(8, 152, s_Red), $"first mesh triangle: {png[8, 152]}");
        Assert.True(png.IsNear(72, 128, new Color32(0, 0, 255)), $"second mesh triangle: {png[72, 128]}");
    }

    /// <summary>A clip material drawn with its clip off, then on; a blue-tinted default; a mesh of two colours.</summary>
    private sealed class DefaultLikePass : IRenderPass
    {
        private readonly Material m_Clip = new(Shader.Find(ShaderLibrary.UiParticlesClip)!);
        private readonly Material m_Tinted = new(Shader.Find(ShaderLibrary.UiDefault)!) { Color = EngineColor.Blue };

        public int Order => 0;

        public void Render(World world, IRenderBackend backend)
        {
            var full = new Rect(0f, 0f, 1f, 1f);
            // Needed on each frame, because the previous one left the clip switched on.
            m_Clip.SetInt("_IsClip", 0);
            backend.SetMaterial(m_Clip);
            backend.DrawQuad(Corners(0, 0, 60, 50), null, full, EngineColor.Red);
            // The material changes while it is bound, with no second SetMaterial, so the backend
            // has to take up the new values at the next quad and still draw the first one with the
            // old.
            m_Clip.SetInt("_IsClip", 1);
            m_Clip.SetVector("_Area", new Vector4(-20, -20, 20, 20));
            backend.DrawQuad(Corners(0, 0, 200, 160), null, full, EngineColor.Green);
            backend.SetMaterial(m_Tinted);
            // Drawn in white, so the blue on screen comes from the material's tint.
            backend.DrawQuad(Corners(140, 0, 200, 40), null, full, EngineColor.White);
            // Without this the blue tint would also fall on the mesh and turn its red triangle
            // black.
            backend.SetMaterial(null);
            EngineColor red = EngineColor.Red;
            EngineColor blue = EngineColor.Blue;
            // The triangles share no vertices, so each keeps one flat colour with no blend between
            // red and blue.
            backend.DrawMesh(
                [new(0, 160), new(0, 120), new(40, 160), new(40, 120), new(80, 120), new(80, 160)],
                [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero],
                [red, red, red, blue, blue, blue],
                [0, 1, 2, 3, 4, 5],
                null);
        }

        /// <summary>
        /// Goes round from the bottom left by way of the top left; with a full texture rectangle
        /// this puts the texture's (0, 0) corner at the bottom left on screen.
        /// </summary>
        private static Vector2[] Corners(float left, float top, float right, float bottom) =>
            [new(left, bottom), new(left, top), new(right, top), new(right, bottom)];
    }

    private sealed class MaterialPass : IRenderPass
    {
        private readonly RenderTexture m_Canvas;
        private readonly Material m_Clip = new(Shader.Find(ShaderLibrary.UiParticlesClip)!);
        private readonly Material m_Hidden = new(Shader.Find(ShaderLibrary.UiParticlesHidden)!);

        public MaterialPass(RenderTexture canvas)
        {
            m_Canvas = canvas;
            // Set once here, since this pass draws with the same clip on each frame.
            m_Clip.SetInt("_IsClip", 1);
            m_Clip.SetVector("_Area", new Vector4(-20, -20, 20, 20));
        }

        public int Order => 0;

        public void Render(World world, IRenderBackend backend)
        {
            var full = new Rect(0f, 0f, 1f, 1f);
            backend.SetMaterial(m_Clip);
            backend.DrawQuad(Corners(0, 0, 200, 160), null, full, EngineColor.Red);
            backend.SetMaterial(null);
            backend.DrawText("Hi", new Vector2(4, 4), 24f, EngineColor.White); // with the default again, not the clip
            backend.SetMaterial(m_Hidden);
            backend.DrawQuad(Corners(0, 120, 40, 160), null, full, EngineColor.Green);
            backend.SetMaterial(null);
            // The default material and a white tint leave the canvas's own colours unchanged.
            backend.DrawQuad(Corners(150, 110, 190, 150), m_Canvas, full, EngineColor.White);

            // A mesh after quads keeps its texture: the canvas's red corner.
            Vector2 red = new(0.1f, 0.1f);
            backend.DrawMesh([new(60, 150), new(60, 130), new(80, 150)], [red, red, red], [EngineColor.White, EngineColor.White, EngineColor.White], [0, 1, 2], m_Canvas);
        }

        private static Vector2[] Corners(float left, float top, float right, float bottom) =>
            [new(left, bottom), new(left, top), new(right, top), new(right, bottom)];
    }
}
