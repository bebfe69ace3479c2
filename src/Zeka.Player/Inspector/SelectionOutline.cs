using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Player.Inspector;

/// <summary>
/// Draws the selected object over the game: the outline of its layout rectangle (a screen-space canvas's
/// units are screen pixels, as the overlay's are), or a cross at its position seen by the game's main camera.
/// </summary>
public sealed class SelectionOutline : Graphic
{
    private const float Thickness = 2f;
    private const float CrossHalf = 10f;
    private static readonly Rect s_Uv = new(0f, 0f, 1f, 1f);

    public InspectorModel? Model { get; set; }

    protected override void Draw(UiDrawContext context)
    {
        SceneObject? target = Model?.Selected;
        if (target is null || !target.ActiveInHierarchy)
        {
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        if (target.Transform is RectTransform rect)
        {
            rect.GetWorldCorners(corners);
            for (int i = 0; i < 4; i++)
            {
                Edge(context, corners[i], corners[(i + 1) % 4]);
            }

            return;
        }

        if (Camera.MainOf(target.World) is { } camera)
        {
            Vector3 p = camera.WorldToScreenPoint(target.Transform.Position);
            Edge(context, p - new Vector3(CrossHalf, 0f, 0f), p + new Vector3(CrossHalf, 0f, 0f));
            Edge(context, p - new Vector3(0f, CrossHalf, 0f), p + new Vector3(0f, CrossHalf, 0f));
        }
    }

    private void Edge(UiDrawContext context, Vector3 a, Vector3 b)
    {
        Vector3 along = b - a;
        float length = along.Length();
        if (length <= 0f || !float.IsFinite(length))
        {
            return;
        }

        Vector3 side = new Vector3(-along.Y, along.X, 0f) / length * (Thickness / 2f);
        Span<Vector3> quad = stackalloc Vector3[4];
        quad[0] = a - side;
        quad[1] = a + side;
        quad[2] = b + side;
        quad[3] = b - side;
        context.DrawQuad(quad, null, s_Uv, Color);
    }
}
