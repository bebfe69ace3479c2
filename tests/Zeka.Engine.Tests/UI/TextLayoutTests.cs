/*
 * Checks how Text breaks lines, reports preferred sizes and issues draw commands for styled runs.
 * MakeText creates a size 20 label in a box of the given width, and the scene's own backend gives
 * each character half the font size, so expected widths can be counted in tens. WideFontBackend
 * replaces that backend to show that measuring goes through it.
 */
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

    /// <summary>
    /// A width of 80 holds eight characters: "aaa bbb" takes 70, and adding " ccc" would need 110.
    /// A word too long for the line is cut, four characters to 45. In "你好，世界" at 20 the first two
    /// would fit, but the comma may not start a line and takes 好 down with it. A surrogate pair
    /// counts as one character of 10.
    /// </summary>
    public static TheoryData<string, float, bool, string[]> WrapCases => new()
    {
        { "aaa bbb ccc", 80f, true, ["aaa bbb", "ccc"] },
        { "aaa bbb ccc", 80f, false, ["aaa bbb ccc"] },
        { "one\ntwo", 1000f, true, ["one", "two"] },
        { "abcdefghij", 45f, true, ["abcd", "efgh", "ij"] },
        { "准备下载资源文件", 50f, true, ["准备下载资", "源文件"] },
        { "", 100f, true, [] },

        // Mixed scripts: a line may end beside any ideograph, never before closing punctuation,
        // and a surrogate pair stays whole; tags take no room.
        { "Hello世界你好", 80f, true, ["Hello世界你", "好"] },
        { "你好，世界", 20f, true, ["你", "好，", "世界"] },
        { "Zeka 准备下载", 65f, true, ["Zeka 准", "备下载"] },
        { "aaaaaa 世界", 60f, true, ["aaaaaa", "世界"] },
        { "\U00020000\U00020001\U00020002", 25f, true, ["\U00020000\U00020001", "\U00020002"] },
        { "<color=red>aaa</color> <b>bbb</b> ccc", 80f, true, ["aaa bbb", "ccc"] },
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

        // The width ignores wrapping, 11 characters of 10 = 110 although the box is 80 wide. The
        // height does count wrapped lines: 2 * 20 * 1.5 = 60.
        Assert.Equal(110f, text.PreferredWidth, 3);
        Assert.Equal(60f, text.PreferredHeight, 3);
    }

    [Fact]
    public void SizeTagsWidenAndHeightenTheirLine()
    {
        Text text = MakeText("ab<size=40>cd</size>\nef", 1000f);

        // "ab" takes 2 * 10 and "cd" at size 40 takes 2 * 20.
        Assert.Equal(60f, text.PreferredWidth, 3);
        Assert.Equal(60f, text.PreferredHeight, 3); // 40 + 20
        Assert.Equal(["abcd", "ef"], text.GetLines());
    }

    [Fact]
    public void EachStyledPieceIsDrawnInItsColourAndSizeAndPlainTextShowsTagsAsWritten()
    {
        Text text = MakeText("a<color=#ff000080>b<size=40>c</size></color>", 1000f);
        text.Color = new Color(1f, 1f, 1f, 0.5f);
        m_Scene.Step();

        TextCommand[] drawn = [.. m_Scene.Backend.Texts];
        Assert.Equal(["a", "b", "c"], drawn.Select(t => t.Text));
        Assert.Equal([20f, 20f, 40f], drawn.Select(t => t.FontSize));
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), drawn[0].Color);
        // Hex 80 is 128 / 255, about 0.502, and the label's alpha of 0.5 halves it to about 0.251,
        // hence the tolerance on alpha only.
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), drawn[1].Color, (a, b) => Math.Abs(a.A - b.A) < 0.01f && a.R == b.R && a.G == b.G);
        // Offsets from the first piece: "a" and "b" are each 10 wide, so the pieces follow one
        // another without gaps.
        Assert.Equal([0f, 10f, 20f], drawn.Select(t => t.TopLeft.X - drawn[0].TopLeft.X));
        Assert.True(drawn[0].TopLeft.Y > drawn[2].TopLeft.Y, "the small text sits lower, on the big text's baseline");

        text.RichText = false;
        m_Scene.Step();
        // With tags off the whole content is one command. Single also relies on the backend's list
        // holding only the latest frame.
        Assert.Equal(text.Content, Assert.Single(m_Scene.Backend.Texts).Text);
    }

    /// <summary>
    /// Discards all drawing; only MeasureText matters, giving each character the full font size
    /// instead of half.
    /// </summary>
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

        // 3 * 20 = 60; the fixed advance would give 30. The backend was swapped after the text was
        // set, so the size has to come from the world's current backend.
        Assert.Equal(60f, text.PreferredWidth, 3);
    }
}
