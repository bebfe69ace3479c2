using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>
/// Something drawn in a canvas, filling its rect transform. The base draws a plain quad of
/// <see cref="Color"/>; subclasses draw their own content or nothing. While enabled and
/// <see cref="RaycastTarget"/> is set, its rect catches pointer raycasts.
/// </summary>
public abstract class Graphic : Behaviour
{
    private static readonly Rect s_FullUv = new(0f, 0f, 1f, 1f);

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The multiplier of a selectable's colour transition, on top of <see cref="Color"/>.</summary>
    public Color TintColor { get; internal set; } = Color.White;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The material the UI pass draws this graphic with; null is the UI default.</summary>
    public Material? Material { get; set; }

    /// <summary>The texture drawn; null draws plain white.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>True when the screen point lies inside the rect (filters are asked by the event system).</summary>
    public virtual bool Raycast(Vector2 screenPoint) =>
        RectTransform is { } rect && RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint);

    /// <summary>The colour a draw uses before canvas-group alpha: <see cref="Color"/> times <see cref="TintColor"/>.</summary>
    protected Color DrawColor => Color * TintColor;

    protected internal override void Awake()
    {
        if (RectTransform is null)
        {
            EngineLog.Error($"{GetType().Name} on {Name} needs a rect transform; it is not drawn.");
        }
    }

    /// <summary>Draws this graphic; called by the UI render pass for active, enabled graphics.</summary>
    protected internal virtual void Draw(UiDrawContext context)
    {
        if (RectTransform is { } rect)
        {
            context.DrawRect(rect, MainTexture, s_FullUv, DrawColor);
        }
    }
}
