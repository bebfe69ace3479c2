using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.UI;
using Zeka.Player.Desktop;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Desktop;
using Zeka.Player.Tests.Support;

namespace Zeka.Player.Tests.UI;

/// <summary>
/// A screen of our own in the real window, in place of the placeholder's card: a canvas without scaling
/// (units are window pixels), with the helpers that drive it by real X input.
/// </summary>
internal sealed class UiScreen
{
    public UiScreen(PlayerSession session, string display)
    {
        Session = session;
        Display = display;
        session.Step();
        session.World.FindByName("Canvas")?.SetActive(false);
        Canvas = new SceneObject("TestCanvas", session.World, new RectTransform()).AddComponent<Canvas>();
        session.Step();
    }

    public PlayerSession Session { get; }

    public string Display { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => (RectTransform)Canvas.Transform;

    private RaylibWindow Window => (RaylibWindow)Session.Window;

    public RectTransform Rect(string name, RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 size, Color? color = null)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, Session.World, rect);
        rect.SetParent(parent, false);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        if (color is { } c)
        {
            rect.SceneObject.AddComponent<Image>().Color = c;
        }

        return rect;
    }

    /// <summary>A list centred in the window, laid out as the game's screens lay theirs out, its rows filled with colours by index.</summary>
    public CUIList List(bool vertical, float view, float item, float spacing, Action<CUIList>? configure = null)
    {
        var centre = new Vector2(0.5f, 0.5f);
        RectTransform root = Rect("List", Root, centre, centre, new Vector2(Window.Width, Window.Height));
        RectTransform viewRect = Rect("scv_view", root, centre, centre, vertical ? new Vector2(300, view) : new Vector2(view, 300), new Color(0.1f, 0.1f, 0.1f, 1f));
        RectTransform content = Rect("scv_content", viewRect, centre, vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f), vertical ? new Vector2(300, 0) : new Vector2(0, 300));
        content.LocalPosition = vertical ? new Vector3(0, view / 2f, 0) : new Vector3(-view / 2f, 0, 0);
        RectTransform template = Rect("pfb_item", viewRect, centre, centre, vertical ? new Vector2(300, item) : new Vector2(item, 300), new Color(0.9f, 0.6f, 0.2f, 1f));
        template.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        ScrollRect scroll = viewRect.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        CUIList list = root.SceneObject.AddComponent<CUIList>();
        list.direction = vertical ? CUIList.EDirection.Vertical : CUIList.EDirection.Horizontal;
        list.spacing = vertical ? new Vector2(0, spacing) : new Vector2(spacing, 0);
        configure?.Invoke(list);
        Session.Step();
        return list;
    }

    /// <summary>Moves the real pointer to a point of the canvas (y up) and waits until the window saw it.</summary>
    public void PointerTo(Vector2 point)
    {
        XInput.MoveTo(Display, Window.Position + new Vector2(point.X, Window.Height - point.Y));
        RaylibBackendTests.StepUntil(Session, () => Vector2.Distance(Session.World.Input.PointerPosition, point) < 1.5f, $"pointer at {point}");
    }

    /// <summary>Drags with the real mouse from one point to another in steps of one frame each, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        PointerTo(from);
        XInput.ButtonDown(Display);
        RaylibBackendTests.StepUntil(Session, () => Session.World.Input.PointerHeld, "press");
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            XInput.MoveTo(Display, Window.Position + new Vector2(p.X, Window.Height - p.Y));
            Session.Step();
        }

        XInput.ButtonUp(Display);
        RaylibBackendTests.StepUntil(Session, () => !Session.World.Input.PointerHeld, "release");
    }

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Session.Step();
        }
    }

    /// <summary>Steps until the condition holds, at most <paramref name="frames"/> frames.</summary>
    public bool StepUntil(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Session.Step();
        }

        return condition();
    }

    /// <summary>The centre of a rect on the canvas, in window pixels, y up.</summary>
    public static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>The vertical extent of a rect on the canvas.</summary>
    public static (float Bottom, float Top) VerticalSpan(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].Y, corners[2].Y);
    }
}
