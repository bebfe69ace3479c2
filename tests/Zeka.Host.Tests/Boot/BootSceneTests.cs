using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;
using Zeka.Host.Boot;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Boot;

public sealed class BootSceneTests : IDisposable
{
    // A real encrypted game script and the bundle manifest, so that the launch starts the whole framework.
    private static readonly Dictionary<string, byte[]> s_Data = WithManifest(BootHarness.Files(("lua/luaMain.lua", CUtility.DesEncrypt(
        System.Text.Encoding.UTF8.GetBytes("luaMain = { init = function(self) end, onUpdate = function(self) end, onCoUpdate = function(self) end, onFixedUpdate = function(self) end, onLateUpdate = function(self) end }"),
        CAppConst.ENCODE_KEY))));

    private readonly BootHarness m_Boot = new();

    public BootSceneTests()
    {
        // Package, data root and copy marker agree, so the boot has nothing to extract and the
        // tests reach the version check quickly.
        m_Boot.WritePackage("1.0.3.7", s_Data);
        m_Boot.SeedDataRoot("1.0.3.7", s_Data);
    }

    public void Dispose() => m_Boot.Dispose();

    [Fact]
    public void TheSceneLoadsWithoutWarningsAndThePanelBindsEveryPath()
    {
        // The release has the local version, so no prompt or download gets in the way of the
        // launch.
        m_Boot.PublishRelease("1.0.3.7", s_Data);
        m_Boot.Start();
        m_Boot.Step();

        // One frame has run, so this covers loading and binding; the launch gets its own check
        // below.
        Assert.DoesNotContain(m_Boot.Log.Entries, e => e.Level != LogLevel.Info);
        CUIGamePreparedPanel panel = m_Boot.Panel;
        Assert.Same(m_Boot.Boot.SceneObject, panel.gameObject);
        Assert.NotNull(panel.VersionText);
        Assert.NotNull(panel.StepDescText);
        Assert.NotNull(panel.ProgressBarDescText);
        Assert.NotNull(panel.VersionUpdateTipsText);
        Assert.NotNull(panel.OkButton);
        Assert.NotNull(panel.CancelButton);
        Assert.False(panel.ProgressBar!.Interactable);
        Assert.NotNull(panel.ProgressBar.FillRect);
        Assert.False(panel.VersionUpdatePopup!.ActiveSelf);

        CMain main = CMain.Instance!;
        Assert.Equal(m_Boot.World, main.World);
        Assert.NotNull(main.canvasScaler);
        Assert.Equal(new Vector2(1080, 1920), main.canvasScaler.ReferenceResolution);
        Assert.Same(main.canvasScaler.SceneObject, panel.gameObject!.Parent);

        m_Boot.RunToLaunch();
        // The launch may log above Info only for messages that begin with this hot-update address
        // text; anything else fails the test.
        Assert.DoesNotContain(m_Boot.Log.Entries, e => e.Level != LogLevel.Info && !e.Message.StartsWith("热更新地址:", StringComparison.Ordinal));
        // Launched also holds when the framework failed to start, so a real start has to be
        // asserted separately.
        Assert.True(main.IsInitFramework);
    }

    [Fact]
    public void ThePanelIsDrawnReadablyAndThePromptSitsInsideItsBox()
    {
        m_Boot.PublishRelease("1.0.4.0", s_Data);
        m_Boot.Start();
        var backend = new HeadlessRenderBackend();
        // Start replaces the world, so the backend can only be attached after it.
        m_Boot.World.RenderBackend = backend;
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the optional prompt");
        // Draws one more frame with the prompt already open, so that its texts are in the backend.
        m_Boot.Step();

        var screen = new Rect(0, 0, m_Boot.World.Screen.Width, m_Boot.World.Screen.Height);
        Assert.Contains(backend.Texts, t => t.Text == "Check Version");
        Assert.Contains(backend.Texts, t => t.Text.StartsWith("New version", StringComparison.Ordinal));
        Assert.Contains(backend.Texts, t => t.Text == "OK");
        Assert.Contains(backend.Texts, t => t.Text == "Cancel");
        Assert.All(backend.Texts, t => Assert.True(screen.Contains(t.TopLeft), t.Text + " is off the screen"));

        Rect box = ScreenRect((RectTransform)m_Boot.Panel.VersionUpdatePopup!.Find("box")!.Transform);
        Rect ok = ScreenRect((RectTransform)m_Boot.Panel.OkButton!.Transform);
        Rect cancel = ScreenRect((RectTransform)m_Boot.Panel.CancelButton!.Transform);
        Rect bar = ScreenRect((RectTransform)m_Boot.Panel.ProgressBar!.Transform);
        Assert.True(Inside(box, ok) && Inside(box, cancel), "the buttons stand inside the prompt box");
        Assert.True(cancel.XMax < ok.XMin, "the two buttons do not overlap");
        Assert.True(Inside(screen, box) && Inside(screen, bar));
        Assert.True(bar.Width > screen.Width / 2 && bar.Height > 10, "the bar is plain to see");
    }

    [Fact]
    public void ThePromptButtonsWorkWithTheMouse()
    {
        m_Boot.PublishRelease("1.0.4.0", s_Data);
        m_Boot.Start();
        m_Boot.RunUntil(() => m_Boot.Boot.Panel?.VersionUpdatePopup?.ActiveSelf == true, "the optional prompt");

        Click(m_Boot.Panel.OkButton!);
        // OK opens the store page but leaves the prompt up, which is why Cancel can still be
        // clicked afterwards.
        Assert.Equal([BootHarness.StoreUrl], m_Boot.OpenedUrls);
        Assert.True(m_Boot.Panel.VersionUpdatePopup!.ActiveSelf);

        Click(m_Boot.Panel.CancelButton!);
        m_Boot.RunToLaunch();
        // Cancelling goes on to the launch and leaves the offered version, not the local one, in
        // the settings.
        Assert.Equal("1.0.4.0", m_Boot.StoredSettings().GetString(CGamePreparedMgr.UpdateTipVersionKey));
    }

    /// <summary>
    /// Press and release each get a frame of their own, at the same point, so the UI sees the
    /// button go down and then up over the same element.
    /// </summary>
    private void Click(Button button)
    {
        Rect rect = ScreenRect((RectTransform)button.Transform);
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        m_Boot.World.Input.SetPointer(centre, true);
        m_Boot.Step();
        m_Boot.World.Input.SetPointer(centre, false);
        m_Boot.Step();
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of the four corners, so the result does not
    /// depend on the order in which they are returned.
    /// </summary>
    private static Rect ScreenRect(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        float xMin = corners.Min(c => c.X), xMax = corners.Max(c => c.X);
        float yMin = corners.Min(c => c.Y), yMax = corners.Max(c => c.Y);
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    /// <summary>
    /// Allows half a pixel of rounding on each side: with an outer edge at 100, an inner one at
    /// 99.6 passes and one at 99.4 does not.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Adds a manifest without entries to the given dictionary itself and returns the same
    /// instance, so it can be used in the field initializer.
    /// </summary>
    private static Dictionary<string, byte[]> WithManifest(Dictionary<string, byte[]> files)
    {
        files["StreamingAssets"] = Zeka.Deploy.Packaging.BundleBuilder.ManifestBundle(new Dictionary<string, IReadOnlyList<string>>());
        return files;
    }
}
