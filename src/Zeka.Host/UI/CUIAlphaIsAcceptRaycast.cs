using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Host.UI;

/// <summary>
/// Lets touches through where the image on the same object is (nearly) transparent: a point counts
/// only where the sprite's bilinear alpha there is above <see cref="AlphaThreshold"/>. The sprite is
/// taken as stretched over the image's rect, as a simple image draws it.
/// </summary>
/// <remarks>
/// The texture must be readable. Without one the component says so once when it starts, and then
/// lets every touch through rather than logging at each raycast.
/// </remarks>
public class CUIAlphaIsAcceptRaycast : Behaviour, IRaycastFilter
{
    public const float AlphaThreshold = 0.1f;

    private Image? m_Image;

    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        Image? image = m_Image ?? GetComponent<Image>();
        Sprite? sprite = image?.Sprite;
        Texture2D? texture = sprite?.Texture;
        if (image?.RectTransform is not { } rect || sprite is null || texture is null || !texture.IsReadable)
        {
            return true;
        }

        _ = RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, out Vector2 local);
        Vector2 pivot = rect.Pivot;
        Rect bounds = rect.Rect;
        Rect area = sprite.Rect;
        float u = (area.X + ((pivot.X + (local.X / bounds.Width)) * area.Width)) / texture.Width;
        float v = (area.Y + (((local.Y / bounds.Height) + pivot.Y) * area.Height)) / texture.Height;
        return texture.GetPixelBilinear(u, v).A > AlphaThreshold;
    }

    protected override void Start()
    {
        m_Image = GetComponent<Image>();
        Texture2D? texture = m_Image?.Sprite?.Texture;
        if (texture is not null)
        {
            try
            {
                _ = texture.GetPixels();
                return;
            }
            catch (InvalidOperationException ex)
            {
                EngineLog.Error(ex.Message);
            }
        }

        EngineLog.Error("CUIAlphaIsAcceptRaycast Error : " + Name + " needs an image whose sprite's texture is readable");
    }
}
