using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Script.Contracts;
using Zeka.Host.UI;

namespace Zeka.Host.Tests.UI;

/// <summary>
/// A list laid out as its screens are: the view centred in the canvas with its pivot at the centre,
/// the content anchored at the view's centre with its pivot on its leading edge, the template's pivot
/// at its centre. Vertical lists are 400 wide, horizontal ones 400 high. The listener records calls.
/// </summary>
internal sealed class ListFixture : IUIListListening
{
    public ListFixture(UiWorld ui, CUIList.EDirection direction, float view, float item, float spacing, Action<CUIList>? configure = null)
    {
        Ui = ui;
        bool horizontal = direction == CUIList.EDirection.Horizontal;
        RectTransform root = ui.Box("List", 0, 0, 1000, 1000);
        RectTransform viewRect = Rect("scv_view", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), horizontal ? new Vector2(view, 400) : new Vector2(400, view));
        ContentRect = Rect("scv_content", viewRect, new Vector2(0.5f, 0.5f), horizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f), horizontal ? new Vector2(0, 400) : new Vector2(400, 0));
        ContentRect.LocalPosition = horizontal ? new Vector3(-view / 2f, 0f, 0f) : new Vector3(0f, view / 2f, 0f);
        _ = Rect("pfb_item", viewRect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), horizontal ? new Vector2(item, 400) : new Vector2(400, item));
        viewRect.SceneObject.AddComponent<Image>();
        Scroll = viewRect.SceneObject.AddComponent<ScrollRect>();
        Scroll.Content = ContentRect;
        List = root.SceneObject.AddComponent<CUIList>();
        List.direction = direction;
        List.spacing = horizontal ? new Vector2(spacing, 0) : new Vector2(0, spacing);
        configure?.Invoke(List);
        ui.Step();
    }

    public UiWorld Ui { get; }

    public CUIList List { get; }

    public ScrollRect Scroll { get; }

    public RectTransform ContentRect { get; }

    /// <summary>"show 3", "hide 0", in call order.</summary>
    public List<string> Calls { get; } = new();

    public int[] Visible => List.activeList.Keys.Order().ToArray();

    public void Init(float rows) => List.Init(rows, this);

    /// <summary>Puts the content at a local position along the list's axis and runs a frame.</summary>
    public void MoveTo(float axis)
    {
        ContentRect.LocalPosition = List.direction == CUIList.EDirection.Horizontal ? new Vector3(axis, 0f, 0f) : new Vector3(0f, axis, 0f);
        Ui.Step();
    }

    public float Axis => List.direction == CUIList.EDirection.Horizontal ? ContentRect.LocalPosition.X : ContentRect.LocalPosition.Y;

    public void onItemShow(object item) => Calls.Add("show " + ((CUIList.Item)item).index);

    public void onItemHide(object item) => Calls.Add("hide " + ((CUIList.Item)item).index);

    public void onItemRefresh(object item) => Calls.Add("refresh");

    private RectTransform Rect(string name, RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 size)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, Ui.World, rect);
        rect.SetParent(parent, false);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }
}
