/*
 * Checks that CParticleClip.SetParticleClip turns a mask's rectangle into the _Area vector and the
 * _IsClip flag on the materials of particle effects below the clip object. ClipScene builds the
 * mask, the clip holder and the effects in a UiWorld; a test then names the canvas, applies the
 * screen where size or scale matters, and calls the method. Results are read back from the
 * effects' materials and the log.
 */
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Render;
using Zeka.Host.Tests.UI;
using Zeka.Host.UI;

namespace Zeka.Host.Tests.Render;

public sealed class CParticleClipTests
{
    [Fact]
    public void TheMaskRectangleReachesEveryParticleMaterialBelow()
    {
        using var scene = new ClipScene();
        scene.Ui.World.Screen.Width = 1280;
        scene.Ui.World.Screen.Height = 720;
        scene.Ui.Canvas.ApplyScreen();
        // SetParticleClip acts only when it finds a canvas of this name; the next test shows that
        // without it the materials stay as they were.
        scene.Ui.Canvas.Name = "staticCanvas";

        scene.Clip.SetParticleClip(scene.Mask);

        foreach (CUIParticleSystem fx in scene.Effects)
        {
            Assert.Equal(1, fx.Material!.GetInt("_IsClip"));
            // The mask is 200 × 100 around the middle of the screen, so the expected corners lie
            // half a size away: -100 and 100 across, -50 and 50 up. The order is left, bottom,
            // right, top.
            Assert.Equal(new Vector4(-100f, -50f, 100f, 50f), fx.Material.GetVector("_Area"));
        }

        Assert.Contains(scene.Ui.Log.Entries, e => e.Message == "<-100, -50, 100, 50>");
        Assert.Equal(0, scene.Hidden.Material!.GetInt("_IsClip")); // inactive children are left alone
    }

    [Fact]
    public void AMaskWithoutARectOrASceneWithoutTheStaticCanvasChangesNothing()
    {
        using var scene = new ClipScene();
        scene.Clip.SetParticleClip(scene.Mask); // no "staticCanvas"
        scene.Ui.Canvas.Name = "staticCanvas";
        // The canvas now has its name, so the transform without a rectangle is what stops this
        // call; the null mask stops the next one.
        scene.Clip.SetParticleClip(new SceneObject("plain", scene.Ui.World, null).Transform);
        scene.Clip.SetParticleClip(null);

        Assert.All(scene.Effects, fx => Assert.Equal(0, fx.Material!.GetInt("_IsClip")));
        Assert.Contains(scene.Ui.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void TheCanvasScaleWidensTheArea()
    {
        using var scene = new ClipScene();
        scene.Ui.Canvas.Name = "staticCanvas";
        scene.Ui.Canvas.SceneObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scene.Ui.Canvas.GetComponent<CanvasScaler>()!.ScaleFactor = 2f;
        scene.Ui.Canvas.ApplyScreen();

        // Taken after ApplyScreen, so it is the mask's position under the new scale.
        Vector3 at = scene.Mask.Position;
        scene.Clip.SetParticleClip(scene.Mask);
        Vector4 area = scene.Effects[0].Material!.GetVector("_Area");
        // A scale factor of 2 doubles the half size of 100 × 50 to 200 × 100 around the mask's
        // position; the same 500 is taken from all four edges.
        Assert.Equal(new Vector4(at.X - 200f - 500f, at.Y - 100f - 500f, at.X + 200f - 500f, at.Y + 100f - 500f), area);
    }

    /// <summary>A 200 × 100 mask centred on screen, and a clip object with two effects and an inactive one below it.</summary>
    private sealed class ClipScene : IDisposable
    {
        public ClipScene()
        {
            RectTransform mask = Ui.Box("mask", 0, 0, 200, 100);
            mask.Pivot = new Vector2(0.5f, 0.5f);
            // Equal anchors at the parent's centre, with a centred pivot and a zero offset, put
            // the mask's middle on the middle of the canvas.
            mask.AnchorMin = mask.AnchorMax = new Vector2(0.5f, 0.5f);
            mask.AnchoredPosition = Vector2.Zero;
            Mask = mask;
            RectTransform holder = Ui.Box("holder", 0, 0, 10, 10, mask);
            Clip = holder.SceneObject.AddComponent<CParticleClip>();
            // One effect sits on the clip object itself and one on a child, so both levels of the
            // search are covered.
            Effects = [Effect(holder), Effect(Ui.Box("child", 0, 0, 10, 10, holder))];
            RectTransform off = Ui.Box("off", 0, 0, 10, 10, holder);
            Hidden = Effect(off);
            // Switched off after the effect is in place, so its inactive state is what sets it
            // apart from the effect on "child".
            off.SceneObject.SetActive(false);
        }

        public UiWorld Ui { get; } = new();

        public RectTransform Mask { get; }

        public CParticleClip Clip { get; }

        public CUIParticleSystem[] Effects { get; }

        public CUIParticleSystem Hidden { get; }

        public void Dispose() => Ui.Dispose();

        private static CUIParticleSystem Effect(RectTransform rect)
        {
            rect.SceneObject.AddComponent<ParticleSystem>();
            return rect.SceneObject.AddComponent<CUIParticleSystem>();
        }
    }
}
