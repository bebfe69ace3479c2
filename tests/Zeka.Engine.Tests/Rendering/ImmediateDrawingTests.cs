/*
 * Checks the queue behind World.Immediate: drawing calls are collected as they are made and
 * carried out by the render backend in the next World.Step. HeadlessRenderBackend records the
 * resulting commands and the RenderTexture shows the pixels, so both order and outcome can be
 * checked without a window. The remaining tests cover calls with no target or backend, read-backs
 * that answer through a callback, and the limit on pending read-backs.
 */
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Rendering;

public sealed class ImmediateDrawingTests
{
    [Fact]
    public void DrawingsMadeDuringTheFrameAreCarriedOutInOrderAtTheNextRender()
    {
        var backend = new HeadlessRenderBackend();
        var world = new World { RenderBackend = backend };
        var target = new RenderTexture(8, 8);
        var brush = new Material(Shader.Find(ShaderLibrary.PaintingBrush)!) { Color = Color.Red };

        ImmediateDrawing gl = world.Immediate;
        gl.SetRenderTarget(target);
        gl.PushMatrix();
        // From here coordinates run from 0 to 1 across the target with y upwards, so 0.5 is pixel
        // 4 of 8.
        gl.LoadOrtho();
        gl.Clear(Color.White);
        gl.SetPass(brush);
        brush.Color = Color.Blue; // read when the pass was set, not when the quad is drawn
        gl.BeginQuads();
        // Each TexCoord belongs to the Vertex after it, and four such pairs make one quad.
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
        // The clear and the quad are the two entries; the matrix, target and pass calls add none
        // of their own.
        Assert.Equal(2, gl.PendingCount);
        Assert.Equal(new Color32(0, 0, 0, 0), target.GetPixel(0, 7)); // nothing drawn before the render

        world.Step(1f / 60f);

        Assert.Equal(0, gl.PendingCount);
        // Collection checks both count and order. Were the clear to run second, it would wipe out
        // the quad.
        Assert.Collection(
            backend.Commands,
            c => Assert.IsType<TargetClearCommand>(c),
            c => Assert.Equal(Color.Red, Assert.IsType<TargetQuadCommand>(c).Tint));
        Assert.Equal(new Color32(255, 0, 0), target.GetPixel(0, 7)); // bottom-left quarter (rows from the top)
        // The quad covers columns 0 to 3 and rows 4 to 7, so (3, 4) is its innermost pixel and (4,
        // 4), one to the right, is still white.
        Assert.Equal(new Color32(255, 0, 0), target.GetPixel(3, 4));
        Assert.Equal(new Color32(255, 255, 255), target.GetPixel(4, 4));
        Assert.Equal(new Color32(255, 255, 255), target.GetPixel(0, 0));
    }

    [Fact]
    public void ARenderTextureHoldsNoPixelsUntilSomethingReadsThem()
    {
        // Pixels for this size would take 4096 × 4096 × 4 = 67108864 bytes, while the constructor
        // may use fewer than 4096. The counter is per thread, so tests running in parallel do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var big = new RenderTexture(4096, 4096);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4096, "the window's framebuffer holds them");
        Assert.Equal(4096 * 4096 * 4, big.Pixels.Length);
    }

    [Fact]
    public void WithoutATargetOrABackendNothingIsKept()
    {
        var world = new World();
        // With no target set the call is dropped at once, before any step.
        world.Immediate.Clear(Color.White);
        Assert.Equal(0, world.Immediate.PendingCount);

        world.Immediate.SetRenderTarget(new RenderTexture(4, 4));
        world.Immediate.Clear(Color.White);
        // With a target but no backend, the step has to empty the queue, or it would grow frame
        // after frame.
        world.Step(1f / 60f);
        Assert.Equal(0, world.Immediate.PendingCount);
    }

    [Fact]
    public void AReadBackSeesWhatWasDrawnBeforeTheRenderAndNothingRendersMeansNull()
    {
        var world = new World { RenderBackend = new HeadlessRenderBackend() };
        var target = new RenderTexture(4, 4) { Name = "canvas" };
        ImmediateDrawing gl = world.Immediate;
        gl.SetRenderTarget(target);
        gl.Clear(Color.Red);
        Texture2D? copy = null;
        // Queued behind the clear, so the copy must show red. The callback runs during Step, which
        // is why copy is still null until then.
        gl.ReadPixels(target, t => copy = t);

        world.Step(1f / 60f);

        Assert.NotNull(copy);
        Assert.NotSame(target, copy);
        Assert.True(copy.IsReadable);
        Assert.Equal(new Color32(255, 0, 0), copy.GetPixel(3, 3));

        var dark = new World();
        bool called = false;
        // Without a backend the callback still runs, with null. The flag turns true only if both
        // things happen.
        dark.Immediate.ReadPixels(target, t => called = t is null);
        dark.Step(1f / 60f);
        Assert.True(called);
    }

    [Fact]
    public void ReadBacksPastTheLimitAreRefusedAtOnce()
    {
        var world = new World { RenderBackend = new HeadlessRenderBackend() };
        var target = new RenderTexture(2, 2);
        var answers = new List<bool>();
        // The <= makes one request more than the limit allows.
        for (int i = 0; i <= ImmediateDrawing.MaxPendingReadbacks; i++)
        {
            world.Immediate.ReadPixels(target, t => answers.Add(t is not null));
        }

        // Only the surplus request has answered so far, with null and inside ReadPixels itself;
        // the accepted ones wait for the step and then each deliver a texture.
        Assert.Equal([false], answers);
        world.Step(1f / 60f);
        Assert.Equal(ImmediateDrawing.MaxPendingReadbacks, answers.Count(a => a));
    }
}
