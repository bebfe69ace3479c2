/*
 * Saves what a Painting has drawn through SavePicture and reads it back with CPictureStore.Load,
 * using a headless backend and a temporary folder as the persistent path. A save spans two frames:
 * the pixels are read at the render of the first Step, and the file is written and the callback
 * answered in the second. Tests therefore step twice before they look at the answer, which is held
 * in a nullable bool so that "not answered yet" differs from "refused".
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Render;

namespace Zeka.Host.Tests.Render;

/// <summary>A painting saved as the player's picture and read back, headless: the software raster draws into the texture's own pixels.</summary>
public sealed class PictureStoreTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TempFolder m_Persistent = new();
    private readonly World m_World = new();
    private readonly MemoryLogSink m_Log = new();
    private readonly Painting m_Painting;

    public PictureStoreTests()
    {
        World.Current = m_World;
        m_World.App.PersistentPath = m_Persistent.Path;
        m_World.LogSinks.Add(m_Log);
        // Screen and board are both 200 × 100, so a mouse position is also a pixel position on the
        // painting, apart from the direction of y.
        m_World.Screen.Width = 200;
        m_World.Screen.Height = 100;
        m_World.RenderBackend = new HeadlessRenderBackend();
        var canvas = new SceneObject("canvas", m_World, new RectTransform());
        canvas.AddComponent<Canvas>();
        var board = new SceneObject("board", m_World, new RectTransform { AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(200, 100) });
        board.Transform.SetParent(canvas.Transform, false);
        m_Painting = board.AddComponent<Painting>();
        m_Painting.raw = board.AddComponent<RawImage>();
        m_Painting.mat = new Material(Shader.Find(ShaderLibrary.PaintingBrush)!);
        m_Painting.brushTypeTexture = new Texture2D(8, 8, Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray());
        // Runs one frame with all the fields set, before a test draws or saves.
        m_World.Step(Frame);
    }

    public void Dispose() => m_Persistent.Dispose();

    [Fact]
    public void ASavedPaintingLoadsBackWithEveryStrokeDrawnBeforeTheSave()
    {
        m_Painting.OnMouseMove(new Vector3(30, 80, 0)); // drawn but not yet rendered when the save is asked
        bool? saved = null;
        m_Painting.SavePicture("avatar", ok => saved = ok);

        m_World.Step(Frame);
        Assert.Null(saved); // read at that render, written on the next frame
        m_World.Step(Frame);

        Assert.True(saved);
        Texture2D picture = CPictureStore.Load("avatar")!;
        Assert.Equal(m_Painting.TexRender!.Pixels, picture.Pixels);
        // The mouse counts y upwards and the picture downwards: 80 on a board 100 high becomes row
        // 100 - 80 = 20.
        Assert.Equal(new Color32(255, 0, 0), picture.GetPixel(30, 20)); // the stamp, y down
        // Far from the stamp, so it must still show the white background.
        Assert.Equal(new Color32(255, 255, 255), picture.GetPixel(150, 80));
        Assert.True(File.Exists(Path.Combine(m_Persistent.Path, "pictures", "avatar.png")));
    }

    /// <summary>
    /// In turn: a parent folder, a subfolder, an empty name, a dot, a line break, and a name made
    /// of plain letters that is too long.
    /// </summary>
    [Theory]
    [InlineData("../avatar")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("avatar.png")]
    [InlineData("x\ny")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void ANameThatIsNotPlainIsRefusedAndNothingIsWritten(string name)
    {
        bool? saved = null;
        m_Painting.SavePicture(name, ok => saved = ok);
        m_World.Step(Frame);
        m_World.Step(Frame);

        Assert.False(saved);
        Assert.Null(CPictureStore.Load(name));
        // Searches subfolders too, so a picture written under "pictures" would be found.
        Assert.Empty(Directory.GetFiles(m_Persistent.Path, "*", SearchOption.AllDirectories));
        Assert.True(m_Log.Contains(LogLevel.Error, "cannot name a picture"));
    }

    [Fact]
    public void AMissingOrBrokenPictureLoadsAsNothing()
    {
        Assert.Null(CPictureStore.Load("never-saved"));
        Directory.CreateDirectory(CPictureStore.FolderPath);
        // Put exactly where Load looks for the name "broken", so the null comes from reading the
        // content and not from a missing file; the log entry below confirms it.
        File.WriteAllText(CPictureStore.FolderPath + "/broken.png", "not an image");

        Assert.Null(CPictureStore.Load("broken"));
        Assert.True(m_Log.Contains(LogLevel.Error, "Picture broken not read"));
    }

    [Fact]
    public void ASecondSaveWhileOneWaitsIsRefused()
    {
        var answers = new List<bool>();
        m_Painting.SavePicture("one", answers.Add);
        m_Painting.SavePicture("two", answers.Add);
        m_World.Step(Frame);
        m_World.Step(Frame);

        // The refusal of "two" comes first because it does not wait for frames, while "one" is
        // answered only once its file is written.
        Assert.Equal([false, true], answers);
        Assert.True(CPictureStore.Exists("one"));
        Assert.False(CPictureStore.Exists("two"));
    }
}
