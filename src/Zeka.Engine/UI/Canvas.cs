using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>
/// A screen-space overlay canvas. A root canvas (one with no canvas above it) covers the screen:
/// its rect is the screen size divided by the scale of the <see cref="CanvasScaler"/> on the same
/// object, its pivot is at the centre, and its world units are screen pixels (origin bottom left, y up).
/// The size follows the screen; the first canvas that wakes registers the UI render pass.
/// </summary>
public sealed class Canvas : Behaviour
{
    private bool m_ReportedMissingRect;

    /// <summary>Canvas units to screen pixels; a nested canvas uses its root's.</summary>
    public float ScaleFactor
    {
        get
        {
            Canvas root = RootCanvas;
            return ReferenceEquals(root, this) ? AppliedScale : root.ScaleFactor;
        }
    }

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The top-most canvas above this one, or this canvas.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Canvas? c = FindParentCanvas(); c is not null; c = c.FindParentCanvas())
            {
                root = c;
            }

            return root;
        }
    }

    /// <summary>Sprite pixels per canvas unit, from the root's scaler (100 without one).</summary>
    public float ReferencePixelsPerUnit => RootCanvas.GetComponent<CanvasScaler>()?.ReferencePixelsPerUnit ?? 100f;

    private float AppliedScale { get; set; } = 1f;

    /// <summary>
    /// Fits a root canvas to the current screen and scaler. The render pass and the event system call
    /// this before they use the layout, so a screen change shows in the same frame.
    /// </summary>
    public void ApplyScreen()
    {
        if (!IsRootCanvas || IsDestroyed)
        {
            return;
        }

        if (Transform is not RectTransform rect)
        {
            if (!m_ReportedMissingRect)
            {
                m_ReportedMissingRect = true;
                EngineLog.Error($"Canvas on {Name} needs a rect transform; it is not laid out.");
            }

            return;
        }

        float width = Math.Max(World.Screen.Width, 0);
        float height = Math.Max(World.Screen.Height, 0);
        float scale = GetComponent<CanvasScaler>()?.ComputeScale(width, height) ?? 1f;
        if (!float.IsFinite(scale) || scale <= 0f)
        {
            scale = 1f;
        }

        AppliedScale = scale;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width / scale, height / scale);
        rect.AnchoredPosition3D = new Vector3(width / 2f, height / 2f, 0f);
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = new Vector3(scale, scale, scale);
    }

    protected internal override void Awake()
    {
        if (World.GetRenderPass<UiRenderPass>() is null)
        {
            World.AddRenderPass(new UiRenderPass());
        }

        ApplyScreen();
    }

    protected internal override void OnEnable() => ApplyScreen();

    protected internal override void Update() => ApplyScreen();

    /// <summary>The nearest canvas above this object, or null.</summary>
    private Canvas? FindParentCanvas()
    {
        for (SceneObject? o = SceneObject.Parent; o is not null; o = o.Parent)
        {
            Canvas? canvas = o.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return canvas;
            }
        }

        return null;
    }
}
