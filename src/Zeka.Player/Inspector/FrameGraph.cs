using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.UI;

namespace Zeka.Player.Inspector;

/// <summary>
/// The frame samples as bars, newest on the right: frame time (green under a 60th of a second, yellow
/// under a 30th, red above) scaled to the longest frame between a 30th and a tenth of a second, and over it the bytes allocated that frame, in blue.
/// </summary>
public sealed class FrameGraph : Graphic
{
    private static readonly Rect s_Uv = new(0f, 0f, 1f, 1f);
    private static readonly Color s_Back = new(0f, 0f, 0f, 0.5f);
    private static readonly Color s_Good = new(0.35f, 0.85f, 0.4f, 1f);
    private static readonly Color s_Slow = new(0.95f, 0.8f, 0.3f, 1f);
    private static readonly Color s_Bad = new(0.95f, 0.35f, 0.3f, 1f);
    private static readonly Color s_Bytes = new(0.4f, 0.6f, 1f, 0.8f);

    public FrameStats? Stats { get; set; }

    protected override void Draw(UiDrawContext context)
    {
        if (RectTransform is not { } rect || Stats is not { } stats)
        {
            return;
        }

        context.DrawRect(rect, null, s_Uv, s_Back);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Vector3 origin = corners[0];
        float width = corners[3].X - corners[0].X;
        float height = corners[1].Y - corners[0].Y;
        float bar = width / stats.Capacity;
        // One long frame (a load) must not flatten the rest: the scale stops at a tenth of a second.
        float scale = height / Math.Clamp(stats.MaxSeconds(), 1f / 30f, 0.1f);
        long maxBytes = stats.MaxBytes();
        int offset = stats.Capacity - stats.Count;
        for (int i = 0; i < stats.Count; i++)
        {
            float x = origin.X + ((offset + i) * bar);
            float seconds = stats.Seconds(i);
            Color color = seconds <= 1.05f / 60f ? s_Good : seconds <= 1.05f / 30f ? s_Slow : s_Bad;
            Bar(context, x, origin.Y, Math.Max(bar - 1f, 1f), Math.Min(seconds * scale, height), color);
            if (maxBytes > 0)
            {
                Bar(context, x, origin.Y, Math.Max(bar - 1f, 1f) / 2f, height * stats.Bytes(i) / maxBytes, s_Bytes);
            }
        }
    }

    private static void Bar(UiDrawContext context, float x, float y, float width, float height, Color color)
    {
        if (height <= 0f)
        {
            return;
        }

        Span<Vector3> quad = stackalloc Vector3[4];
        quad[0] = new Vector3(x, y, 0f);
        quad[1] = new Vector3(x, y + height, 0f);
        quad[2] = new Vector3(x + width, y + height, 0f);
        quad[3] = new Vector3(x + width, y, 0f);
        context.DrawQuad(quad, null, s_Uv, color);
    }
}
