using System.Globalization;
using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.UI;

namespace Zeka.Host.Render;

/// <summary>
/// Clips the UI particle graphics below it to a mask's rectangle: it hands the rectangle, in pixels from
/// the screen's centre, to their materials, whose clip shader discards what lies outside. It expects a
/// screen-overlay canvas named "staticCanvas" whose scale is the UI's scale factor, and masks pivoted
/// at their centre.
/// </summary>
/// <remarks>
/// Materials are remembered for the component's life and each later call sets them all again; a
/// material is remembered once, so calling it every frame does not grow the list.
/// </remarks>
public class CParticleClip : Behaviour
{
    private readonly List<Material> materialList = new();
    private readonly List<CUIParticleSystem> m_Graphics = new();
    private RectTransform? rectTrans;
    private SceneObject? canvas;
    private RectTransform? canvasRectTransform;
    private float halfWidth;
    private float halfHeight;
    private float canvasScale;
    private float canvasScaleY;

    /// <summary>Clips the particle graphics below this object to the rectangle of the mask object.</summary>
    public void SetParticleClip(Transform? maskTransform)
    {
        if (maskTransform is null || maskTransform.IsDestroyed)
        {
            EngineLog.Warning($"SetParticleClip on {Name}: no mask.");
            return;
        }

        rectTrans = maskTransform.SceneObject.Transform as RectTransform;
        if (rectTrans is null)
        {
            return;
        }

        canvas = World.FindByName("staticCanvas");
        if (canvas is null)
        {
            return;
        }

        canvasRectTransform = canvas.Transform as RectTransform;
        SceneObject.GetComponentsInChildren(m_Graphics);
        foreach (CUIParticleSystem graphic in m_Graphics)
        {
            if (graphic.Material is { } material && !materialList.Contains(material))
            {
                materialList.Add(material);
            }
        }

        m_Graphics.Clear();
        Vector3 scale = canvas.Transform.LocalScale;
        canvasScale = scale.X;
        canvasScaleY = scale.Y;
        Rect rect = rectTrans.Rect;
        halfWidth = rect.Width * 0.5f * canvasScale;
        halfHeight = rect.Height * 0.5f * canvasScaleY;
        Vector4 area = CalculateArea(maskTransform.Position);
        EngineLog.Info(area.ToString("G", CultureInfo.InvariantCulture));
        foreach (Material material in materialList)
        {
            material.SetInt("_IsClip", 1);
            material.SetVector("_Area", area);
        }
    }

    /// <summary>The clip rectangle (xMin, yMin, xMax, yMax) around a world position, from the screen's centre.</summary>
    public Vector4 CalculateArea(Vector3 position)
    {
        int halfScreenWidth = World.Screen.Width / 2;
        int halfScreenHeight = World.Screen.Height / 2;
        return new Vector4(
            position.X - halfWidth - halfScreenWidth,
            position.Y - halfHeight - halfScreenHeight,
            position.X + halfWidth - halfScreenWidth,
            position.Y + halfHeight - halfScreenHeight);
    }
}
