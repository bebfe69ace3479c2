using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class ScrollAllocationTests
{
    [Fact]
    public void DraggingAndFlingingAMaskedScrollViewAllocatesNothingOnceWarm()
    {
        var scene = new UiScene(1000, 1000);
        scene.World.RenderBackend = new DiscardingBackend(); // the headless one records every draw
        RectTransform view = scene.Box("view", 100, 100, 400, 300);
        scene.Add<Image>(view);
        scene.Add<RectMask>(view);
        RectTransform content = scene.Child("content", view);
        content.SizeDelta = new Vector2(400, 30000);
        scene.Add<Image>(content);
        ScrollRect scroll = scene.Add<ScrollRect>(view);
        scroll.Content = content;
        int changes = 0;
        scroll.OnValueChanged.AddListener(_ => changes++);

        // The first flings warm up what is made once (handler delegates, pooled lists). The least of
        // three more is the steady state: what the runtime sets up lazily on a busy machine lands in
        // one of them, while a per-frame allocation of ours shows in all three.
        Fling(scene);
        Fling(scene);
        long allocated = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Fling(scene);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(changes > 100);
        Assert.True(((DiscardingBackend)scene.World.RenderBackend).Clips > 100); // drawn masked every frame
        Assert.Equal(0, allocated);
    }

    private sealed class DiscardingBackend : IRenderBackend
    {
        public int Clips { get; private set; }

        public void BeginFrame(Color clearColor)
        {
        }

        public void DrawQuad(ReadOnlySpan<Vector2> corners, Texture2D? texture, Rect uv, Color color)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
        {
        }

        public void SetClip(Rect? clip) => Clips++;

        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize, fontSize);

        public void EndFrame()
        {
        }
    }

    private static void Fling(UiScene scene)
    {
        float y = 150;
        scene.Mouse(300, y, true);
        for (int i = 0; i < 20; i++)
        {
            scene.Mouse(300, y += 5, true);
        }

        scene.Mouse(300, y, false);
        for (int i = 0; i < 60; i++)
        {
            scene.Step();
        }
    }
}
