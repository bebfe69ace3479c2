using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Player.Options;
using Zeka.Player.Startup;

namespace Zeka.Benchmarks;

/// <summary>
/// 200 labels of mixed Latin and CJK text, some with colour and size tags, drawn in a real window
/// (it needs a display: run under Xvfb). <see cref="DrawLabels"/> is the labels' own drawing
/// through the raylib backend; <see cref="Frame"/> is the whole world frame around them. Glyphs are
/// rasterised in the set-up's first frame, so both measure steady frames.
/// </summary>
[MemoryDiagnoser]
public class TextLabelBenchmarks
{
    private const int LabelCount = 200;

    private readonly List<Text> m_Labels = new();
    private string m_Data = string.Empty;
    private PlayerSession m_Session = null!;
    private UiDrawContext m_Context = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_Data = Directory.CreateTempSubdirectory("zeka-text-bench").FullName;
        m_Session = PlayerSession.Start(new PlayerOptions { Width = 800, Height = 600, DataDir = m_Data, FirstScene = PlayerSession.PlaceholderScenePath });
        World world = m_Session.World;
        foreach (SceneObject root in world.RootObjects)
        {
            SceneObject.Destroy(root);
        }

        var canvas = new RectTransform();
        _ = new SceneObject("Canvas", world, canvas).AddComponent<Canvas>();
        for (int i = 0; i < LabelCount; i++)
        {
            var rect = new RectTransform();
            _ = new SceneObject("Label" + i, world, rect);
            rect.SetParent(canvas, false);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(i % 4 * 200, i / 4 * 12);
            rect.SizeDelta = new Vector2(190, 12);
            Text label = rect.SceneObject.AddComponent<Text>();
            label.FontSize = 12;
            label.Content = (i % 3) switch
            {
                0 => $"Level {i} 准备下载资源",
                1 => $"<color=#ffcc00>金币</color> x{i * 10} <size=14>奖励</size>",
                _ => $"第{i}关 Start 开始游戏",
            };
            m_Labels.Add(label);
        }

        m_Session.Step();
        m_Session.Step();
        m_Context = new UiDrawContext(m_Session.RenderBackend!, m_Session.RenderBackend!, world.Screen.Height);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Session.Dispose();
        Directory.Delete(m_Data, recursive: true);
    }

    [Benchmark]
    public void DrawLabels()
    {
        IRenderBackend backend = m_Session.RenderBackend!;
        backend.BeginFrame(Color.Black);
        foreach (Text label in m_Labels)
        {
            label.Draw(m_Context);
        }

        backend.EndFrame();
    }

    [Benchmark]
    public void Frame() => m_Session.Step();
}
