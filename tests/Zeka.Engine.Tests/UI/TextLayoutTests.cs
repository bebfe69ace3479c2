using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    private readonly UiScene m_Scene = new(1000, 1000);

    private Text MakeText(string content, float width, bool wrap = true)
    {
        Text text = m_Scene.Add<Text>(m_Scene.Box("label", 0, 0, width, 100));
        text.Content = content;
        text.FontSize = 20; // ten pixels per character with the fixed advance
        text.WrapWords = wrap;
        return text;
    }

    public static TheoryData<string, float, bool, string[]> WrapCases => new()
    {
        { "aaa bbb ccc", 80f, true, ["aaa bbb", "ccc"] },
        { "aaa bbb ccc", 80f, false, ["aaa bbb ccc"] },
        { "one\ntwo", 1000f, true, ["one", "two"] },
        { "abcdefghij", 45f, true, ["abcd", "efgh", "ij"] },
        { "准备下载资源文件", 50f, true, ["准备下载资", "源文件"] },
        { "", 100f, true, [] },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void LinesBreakAtLineFeedsAndToFitTheRect(string content, float width, bool wrap, string[] expected)
    {
        Text text = MakeText(content, width, wrap);

        Assert.Equal(expected, text.GetLines());
    }

    [Fact]
    public void PreferredSizesUseTheFixedAdvanceWithoutAWindow()
    {
        Text text = MakeText("aaa bbb ccc", 80f);
        text.LineSpacing = 1.5f;

        Assert.Equal(110f, text.PreferredWidth, 3);
        Assert.Equal(60f, text.PreferredHeight, 3);
    }

    private sealed class WideFontBackend : IRenderBackend
    {
        public void BeginFrame(Color clearColor)
        {
        }

        public void DrawQuad(ReadOnlySpan<Vector2> corners, Texture2D? texture, Rect uv, Color color)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
        {
        }

        public void SetClip(Rect? clip)
        {
        }

        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize, fontSize);

        public void EndFrame()
        {
        }
    }

    [Fact]
    public void PreferredSizesAreMeasuredByTheRenderBackendsFont()
    {
        Text text = MakeText("abc", 1000f);
        m_Scene.World.RenderBackend = new WideFontBackend();

        Assert.Equal(60f, text.PreferredWidth, 3);
    }
}
