using Zeka.Engine.Scene;

namespace Zeka.Engine.UI;

/// <summary>The preferred sizes that layout groups and fitters work with.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The preferred size of a rect along an axis (0 horizontal, 1 vertical): its layout group's need
    /// when it has one, else its label's text (the height wrapped to the current width), else its
    /// image's sprite in canvas units, else its current size.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (axis is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "The axis is 0 (horizontal) or 1 (vertical).");
        }

        SceneObject obj = rect.SceneObject;
        if (obj.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            return group.GetPreferredSize(axis);
        }

        if (obj.GetComponent<Text>() is { IsActiveAndEnabled: true } text)
        {
            return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        }

        if (obj.GetComponent<Image>() is { IsActiveAndEnabled: true, ActiveSprite: { } sprite } image && sprite.PixelsPerUnit > 0f)
        {
            float scale = (image.Canvas?.ReferencePixelsPerUnit ?? 100f) / sprite.PixelsPerUnit;
            return (axis == 0 ? sprite.Rect.Width : sprite.Rect.Height) * scale;
        }

        return axis == 0 ? rect.Rect.Width : rect.Rect.Height;
    }

    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);

    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
}
