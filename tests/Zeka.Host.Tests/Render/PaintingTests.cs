using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Render;

namespace Zeka.Host.Tests.Render;

/// <summary>
/// A 1280 × 720 screen with a 400 × 200 raw image in the middle, so its lower-left corner is at canvas
/// (440, 260); a 10 × 10 white brush, and no jitter.
/// </summary>
public sealed class PaintingTests
{
    private const float Frame = 1f / 60f;

    private readonly World m_World = new();
    private readonly HeadlessRenderBackend m_Backend = new();
    private readonly Painting m_Painting;
    private readonly RawImage m_Raw;

    public PaintingTests()
    {
        World.Current = m_World;
        m_World.Screen.Width = 1280;
        m_World.Screen.Height = 720;
        m_World.RenderBackend = m_Backend;
        var canvas = new SceneObject("canvas", m_World, new RectTransform());
        canvas.AddComponent<Canvas>();
        var rect = new RectTransform { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(400, 200) };
        var image = new SceneObject("board", m_World, rect);
        image.Transform.SetParent(canvas.Transform, false);
        m_Raw = image.AddComponent<RawImage>();
        m_Raw.Material = new Material(Shader.Find(ShaderLibrary.UiDefault)!);
        m_Painting = image.AddComponent<Painting>();
        m_Painting.raw = m_Raw;
        m_Painting.mat = new Material(Shader.Find(ShaderLibrary.PaintingBrush)!);
        m_Painting.brushTypeTexture = new Texture2D(10, 10, Enumerable.Repeat((byte)255, 400).ToArray());
        m_Painting.Random = new MiddleRandom();
        m_World.Step(Frame);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.8f)]
    [InlineData(0.5f, 50f, 0.55f)]
    [InlineData(0.5f, 95f, 0.35f)]
    [InlineData(0.5f, 150f, 0.35f)]
    [InlineData(1f, 100f, 0.725f)]
    public void TheBrushShrinksWithSpeedDownToSevenTenthsOfTheBase(float originScale, float distance, float expected)
    {
        m_Painting.originScale = originScale;
        Assert.Equal(expected, m_Painting.SetScale(distance), 4);
    }

    [Fact]
    public void TheCanvasStartsWhiteInTheRawImageAndClearingWipesStrokes()
    {
        RenderTexture canvas = Assert.IsType<RenderTexture>(m_Raw.Texture);
        Assert.Same(m_Painting.TexRender, canvas);
        Assert.Same(canvas, m_Raw.Material!.MainTexture);
        Assert.Equal((400, 200, 24), (canvas.Width, canvas.Height, canvas.DepthBits));
        Assert.Equal(new Color32(255, 255, 255), canvas.GetPixel(0, 0));

        Move(540, 310);
        m_World.Step(Frame);
        Assert.Equal(new Color32(255, 0, 0), Pixel(canvas, 100, 50)); // the stroke is red where it was drawn

        m_Painting.OnClickClear();
        m_World.Step(Frame);
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
            {
                Assert.Equal(new Color32(255, 255, 255), canvas.GetPixel(x, y));
            }
        }
    }

    [Fact]
    public void TheFirstThreePointsAreSingleStampsCentredOnThePointAndSizedBySpeed()
    {
        Move(540, 310);
        Move(570, 310);
        Move(570, 410);

        Assert.Equal([(540f, 310f, 0.8f), (570f, 310f, 0.65f), (570f, 410f, 0.35f)], Stamps());

        // In the target's 0..1: the point mapped across the raw image, the size relative to the screen.
        Vector2[] corners = Quads()[0].Corners;
        Assert.Equal(((100 * 1280 / 400f) - 4f) / 1280f, corners[0].X, 5);
        Assert.Equal(((50 * 720 / 200f) - 4f) / 720f, corners[0].Y, 5);
        Assert.Equal(((100 * 1280 / 400f) + 4f) / 1280f, corners[2].X, 5);
    }

    [Fact]
    public void FromTheFourthPointOnEachPointStampsTwoThirdsOfTheCurveFromThePointThreeBack()
    {
        // Evenly spaced points on a line: the control points fall on the line too, so the curve is straight.
        Move(450, 300);
        Move(480, 300);
        Move(510, 300);
        int singles = Quads().Count;
        Move(540, 300);

        var curve = Stamps().Skip(singles).ToList();
        Assert.Equal(34, curve.Count); // w < 50 / 1.5
        for (int w = 0; w < curve.Count; w++)
        {
            // Truncated to whole units; the curve's weights may sum to a hair under 1.
            Assert.InRange(curve[w].X, (int)(450 + (90 * (w / 50f))) - 1, (int)(450 + (90 * (w / 50f))));
            Assert.InRange(curve[w].Y, 299f, 300f);
            Assert.Equal(m_Painting.SetScale(w * 30f / 50f), curve[w].Scale, 3); // speeds 0 then 30: interpolated
        }

        // The window slid: the next point adds another curve, from the second point.
        Move(570, 300);
        Assert.Equal(singles + 68, Quads().Count);
        Assert.InRange(Stamps()[singles + 34].X, 479f, 480f);
    }

    [Fact]
    public void LiftingTheFingerStartsTheNextStrokeWithSingleStampsAndAZeroStartMeansNoStroke()
    {
        Move(450, 300);
        Move(480, 300);
        Move(510, 300);
        m_Painting.OnMouseUp();
        Move(600, 350);
        Assert.Equal(4, Quads().Count);
        Assert.Equal((600f, 350f, 0.8f), Stamps()[3]); // distance 0: a new stroke, no curve to it

        // A stroke that starts at canvas (0, 0) starts again on its next point: distance 0 again.
        m_Painting.OnMouseUp();
        Move(0, 0);
        Move(30, 0);
        Assert.Equal(0.8f, Stamps()[^1].Scale, 3);
    }

    [Fact]
    public void AStrokeAllocatesNothingOnceWarm()
    {
        for (int i = 0; i < 12; i++)
        {
            Move(450 + (i * 10), 300);
        }

        m_World.Render(); // the pending list keeps its room
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 8; i++)
        {
            Move(570 + (i * 10), 300);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void WithoutABrushTextureTheStrokeIsLoggedOnceAndNothingIsStamped()
    {
        using var log = new Zeka.Testing.LogCapture();
        m_Painting.brushTypeTexture = null;
        Move(450, 300);
        Move(460, 300);
        Assert.Empty(Quads());
        Assert.Single(log.Errors);
    }

    private static Color32 Pixel(RenderTexture texture, int x, int yUp) => texture.GetPixel(x, texture.Height - 1 - yUp);

    private void Move(float x, float y) => m_Painting.OnMouseMove(new Vector3(x, y, 0f));

    private List<TargetQuadCommand> Quads()
    {
        m_World.Render();
        m_Recorded.AddRange(m_Backend.Commands.OfType<TargetQuadCommand>());
        return m_Recorded;
    }

    private readonly List<TargetQuadCommand> m_Recorded = new();

    /// <summary>Each stamp's centre in canvas units and its scale, read back from the quad it drew.</summary>
    private List<(float X, float Y, float Scale)> Stamps() => Quads().Select(q =>
    {
        float left = q.Corners[0].X;
        float right = q.Corners[2].X;
        float bottom = q.Corners[0].Y;
        float top = q.Corners[2].Y;
        float x = MathF.Round((((left + right) / 2f) * 400f) + 440f, 3);
        float y = MathF.Round((((bottom + top) / 2f) * 200f) + 260f, 3);
        return (x, y, MathF.Round((right - left) * 1280f / 10f, 3));
    }).ToList();

    private sealed class MiddleRandom : Random
    {
        public override double NextDouble() => 0.5;
    }
}
