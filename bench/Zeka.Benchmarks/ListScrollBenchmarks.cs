using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.UI;

namespace Zeka.Benchmarks;

/// <summary>
/// One frame of a scrolling list: the content moves a fifth of a row each frame, back and forth over
/// 200 rows, so a row enters or leaves every few frames. The cost must not depend on the row count.
/// Binding a row names its object ("item" and the index): that one short string is the only
/// allocation, on the frames that bind; a frame that binds no row allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ListScrollBenchmarks
{
    private const float Pitch = 60f;
    private const float View = 360f;

    private World m_World = null!;
    private RectTransform m_Content = null!;
    private float m_Offset;
    private float m_Step = Pitch / 5f;

    [Params(1_000, 100_000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_World = new World();
        World.Current = m_World;
        m_World.Screen.Width = 1000;
        m_World.Screen.Height = 1000;
        // No backend: the frame is the list's and the toolkit's work, not the drawing's.
        var canvas = new SceneObject("Canvas", m_World, new RectTransform()).AddComponent<Canvas>();
        var centre = new Vector2(0.5f, 0.5f);
        RectTransform root = Rect("List", (RectTransform)canvas.Transform, centre, centre, new Vector2(1000, 1000));
        RectTransform view = Rect("scv_view", root, centre, centre, new Vector2(300, View));
        view.SceneObject.AddComponent<Image>();
        m_Content = Rect("scv_content", view, centre, new Vector2(0.5f, 1f), new Vector2(300, 0));
        m_Content.LocalPosition = new Vector3(0, View / 2f, 0);
        Rect("pfb_item", view, centre, centre, new Vector2(300, 50)).SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<ScrollRect>().Content = m_Content;
        CUIList list = root.SceneObject.AddComponent<CUIList>();
        list.spacing = new Vector2(0, Pitch - 50f);
        m_World.Step(1f / 60f);
        list.Init(Rows, (Zeka.Host.Script.Contracts.IUIListListening?)null);

        // Start in the middle of the rows, and warm every path once.
        m_Offset = (Rows / 2) * Pitch;
        for (int i = 0; i < 2000; i++)
        {
            StepFrame();
        }
    }

    [Benchmark]
    public void StepFrameOfAScrollingList() => StepFrame();

    private void StepFrame()
    {
        m_Offset += m_Step;
        if (m_Offset > ((Rows / 2) + 200) * Pitch || m_Offset < (Rows / 2) * Pitch)
        {
            m_Step = -m_Step;
        }

        m_Content.LocalPosition = new Vector3(0, (View / 2f) + m_Offset, 0);
        m_World.Step(1f / 60f);
    }

    private RectTransform Rect(string name, RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 size)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, m_World, rect);
        rect.SetParent(parent, false);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        return rect;
    }
}
