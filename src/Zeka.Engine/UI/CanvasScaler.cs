using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>Sets the scale of the canvas on its object from the screen size.</summary>
public class CanvasScaler : Component
{
    /// <summary>The size the UI was designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>0 matches the width, 1 the height, values between blend them on a log scale.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Scale used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit (native sizes of images).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Canvas units to screen pixels for a screen of this size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f
            || screenWidth <= 0f || screenHeight <= 0f)
        {
            return ScaleFactor;
        }

        float logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }
}
