using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;
using Zeka.Host.Script.Contracts;
using Zeka.Scripting;

namespace Zeka.Host.UI;

/// <summary>
/// A virtualized scrolling list of N rows (vertical) or columns (horizontal) shown by a small pool of
/// clones of one template, re-bound to other data indices as the list scrolls. The script learns which
/// item object shows which index through its listener (<see cref="IUIListListening"/>).
/// </summary>
/// <remarks>
/// The screen provides the children "scv_view" (the window, carrying the scroll view), and under it
/// "scv_content" (the scroll view's content) and "pfb_item" (the template). The layout expects the
/// view's pivot at its centre, the content's pivot at its top edge (vertical) or left edge
/// (horizontal), and the template's pivot at its centre; items run downwards or rightwards.
/// Sizes are read from the rects at every use. This file holds the layout and recycling;
/// CUIList.Motion.cs the loop, snap, scale and roll-to-index side.
/// </remarks>
public partial class CUIList : Behaviour
{
    public EDirection direction;
    public Vector2 spacing;
    public bool isLoop;
    public bool isAdsorb;
    public bool isScale;
    public float adsorbRange;
    public Vector2 adsorbSize;

    private readonly Dictionary<int, Item> m_ActiveList = new();
    private readonly List<Item> m_HideList = new();

    // Scratch lists of Refresh and AddItemToView, so scrolling allocates nothing once warm.
    private readonly List<int> m_KeyScratch = new();
    private readonly List<Item> m_ItemScratch = new();

    private bool m_IsInit;
    private bool m_Subscribed;
    private SceneObject? m_View;
    private RectTransform? m_ViewTransform;
    private SceneObject? m_Content;
    private RectTransform? m_ContentTransform;
    private SceneObject? m_Item;
    private RectTransform? m_ItemTransform;
    private ScrollRect? m_ScrollRect;
    private int m_PoolSize;
    private int m_StartIndex;
    private int m_EndIndex;
    private int m_MaxIndex;
    private float m_ScrollFirstPosition;
    private float m_ScrollLastPosition;
    private Vector3 m_LoopVector3;
    private IUIListListening? m_Listening;

    public enum EDirection
    {
        Vertical = 0,
        Horizontal = 1,
    }

    /// <summary>The items bound and visible now, by data index (the live map, not a copy).</summary>
    public Dictionary<int, Item> activeList => m_ActiveList;

    /// <summary>The number of item objects made for the list, shown or hidden.</summary>
    internal int ObjectCount => m_ActiveList.Count + m_HideList.Count;

    internal int PoolSize => m_PoolSize;

    internal (int Start, int End) VisibleRange => (m_StartIndex, m_EndIndex);

    internal ScrollRect? ScrollView => m_ScrollRect;

    internal RectTransform? ContentRect => m_ContentTransform;

    private bool IsHorizontal => direction == EDirection.Horizontal;

    private bool IsSnapLayout => !isLoop && (isAdsorb || isScale);

    private float W => m_ItemTransform!.Rect.Width;

    private float H => m_ItemTransform!.Rect.Height;

    private float V => IsHorizontal ? m_ViewTransform!.Rect.Width : m_ViewTransform!.Rect.Height;

    private float C => IsHorizontal ? m_ContentTransform!.Rect.Width : m_ContentTransform!.Rect.Height;

    private float Pitch => IsHorizontal ? W + spacing.X : H + spacing.Y;

    /// <summary>(Re)builds the list for <paramref name="num"/> rows (truncated toward zero); the table's field "this" is the listener.</summary>
    public void Init(float num, ScriptTable? lt) => Init(num, ReadListener(lt));

    /// <summary>Calls onItemShow again for the item showing <paramref name="index"/>, if it is visible.</summary>
    public void RefreshItemByItem(int index)
    {
        if (m_Listening is not null && m_ActiveList.TryGetValue(index, out Item? item))
        {
            NotifyShow(item);
        }
    }

    /// <summary>Calls onItemShow once for every visible item.</summary>
    public void RefreshAllItem()
    {
        if (m_Listening is null)
        {
            return;
        }

        m_ItemScratch.Clear();
        m_ItemScratch.AddRange(m_ActiveList.Values);
        foreach (Item item in m_ItemScratch)
        {
            NotifyShow(item);
        }
    }

    /// <summary>Resizes a rect around its pivot.</summary>
    public void SetRectTransformSize(RectTransform trans, Vector2 newSize)
    {
        ArgumentNullException.ThrowIfNull(trans);
        Vector2 size = trans.Rect.Size;
        Vector2 d = newSize - size;
        Vector2 pivot = trans.Pivot;
        trans.OffsetMin -= d * pivot;
        trans.OffsetMax += d * (Vector2.One - pivot);
    }

    internal void Init(float num, IUIListListening? listener)
    {
        if (m_IsInit)
        {
            foreach (Item item in m_ActiveList.Values)
            {
                item.go.SetActive(false);
                m_HideList.Add(item);
            }

            m_ActiveList.Clear();
        }
        else
        {
            m_IsInit = true;
        }

        m_Listening = listener;
        if (!FindParts())
        {
            return;
        }

        if (!m_Subscribed)
        {
            m_ScrollRect!.OnValueChanged.AddListener(OnValueChanged);
            m_Subscribed = true;
        }

        if (IsSnapLayout)
        {
            m_ScrollRect!.MovementType = ScrollMovementType.Clamped;
        }

        m_MaxIndex = float.IsFinite(num) ? (int)Math.Clamp(MathF.Truncate(num), 0f, MaxRows) : 0;
        float pitchForPool = IsHorizontal ? W : H + spacing.Y;
        int e = pitchForPool > 0 ? (int)Math.Min(MathF.Ceiling(V / pitchForPool), MaxPool) : 0;
        m_EndIndex = e;
        m_PoolSize = e + 1;
        m_ScrollRect!.Horizontal = IsHorizontal;
        m_ScrollRect.Vertical = !IsHorizontal;

        RefreshContentSize(m_MaxIndex);
        for (int i = 0; i < m_PoolSize && m_HideList.Count < m_PoolSize; i++)
        {
            InitItem(i);
        }

        Refresh();
    }

    // Guards against a count or a geometry that would make the content overflow or the pool grow without bound.
    private const float MaxRows = 100_000_000f;
    private const float MaxPool = 10_000f;

    private static IUIListListening? ReadListener(ScriptTable? table)
    {
        if (table is null)
        {
            return null;
        }

        try
        {
            return table.Get<IUIListListening>("this");
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "CUIList Error : the table's field this is not a list listener");
            return null;
        }
    }

    private bool FindParts()
    {
        m_View = SceneObject.Find("scv_view");
        m_Content = m_View?.Find("scv_content");
        m_Item = m_View?.Find("pfb_item");
        m_ViewTransform = m_View?.Transform as RectTransform;
        m_ContentTransform = m_Content?.Transform as RectTransform;
        m_ItemTransform = m_Item?.Transform as RectTransform;
        m_ScrollRect = m_View?.GetComponent<ScrollRect>();
        if (m_ViewTransform is null || m_ContentTransform is null || m_ItemTransform is null || m_ScrollRect is null)
        {
            EngineLog.Error("CUIList Error : " + Name + " needs the children scv_view (with a scroll view), scv_view/scv_content and scv_view/pfb_item, all laid out by rects");
            return false;
        }

        m_Item!.SetActive(false);
        m_ScrollRect.Content ??= m_ContentTransform;
        return true;
    }

    private void RefreshContentSize(int rows)
    {
        // A loop holds three copies of the rows; n is the row count.
        long num = isLoop ? rows * 3L : rows;
        float n = rows;

        RectTransform content = m_ContentTransform!;
        float v = V;
        if (IsHorizontal)
        {
            float pitch = W + spacing.X;
            SetRectTransformSize(content, new Vector2(num * pitch, content.Rect.Height));
            if (isLoop)
            {
                m_ScrollFirstPosition = (n * pitch) - spacing.X - (v / 2f);
                m_ScrollLastPosition = (2f * n * pitch) - spacing.X + (v / 2f);
                m_LoopVector3 = new Vector3(-((v / 2f) + (n * pitch)), 0f, 0f);
                if (isAdsorb || isScale)
                {
                    m_LoopVector3.X -= W / 2f;
                }

                content.LocalPosition = m_LoopVector3;
            }

            Vector3 p = content.LocalPosition;
            content.LocalPosition = new Vector3(p.X, 0f, p.Z);
        }
        else
        {
            float pitch = H + spacing.Y;
            SetRectTransformSize(content, new Vector2(content.Rect.Width, num * pitch));
            if (isLoop)
            {
                m_ScrollFirstPosition = (n * pitch) - spacing.Y - v;
                m_ScrollLastPosition = (2f * n * pitch) - spacing.Y;
                m_LoopVector3 = new Vector3(0f, (v / 2f) + (n * pitch), 0f);
                content.LocalPosition = m_LoopVector3;
            }

            Vector3 p = content.LocalPosition;
            content.LocalPosition = new Vector3(0f, p.Y, p.Z);
        }
    }

    private void InitItem(int index)
    {
        SceneObject clone = SceneObject.Instantiate(m_Item!, m_ContentTransform, false);
        m_HideList.Add(new Item { index = index, go = clone });
    }

    /// <summary>Binds the rows in view and hides those that left it.</summary>
    private void Refresh()
    {
        if (m_ContentTransform is null)
        {
            return;
        }

        float v = V;
        float p = Pitch;
        float a = ScanPosition(v);
        int n = m_MaxIndex;
        if (n == 0 || !(p > 0) || !float.IsFinite(a))
        {
            RecycleAll();
            return;
        }

        m_StartIndex = Math.Max(0, FloorToInt(a / p));
        m_EndIndex = CeilToInt((a + v) / p);
        m_EndIndex = isLoop ? Math.Min(m_EndIndex, 4 * n) : Math.Min(m_EndIndex, n);

        int lim = m_EndIndex != n || isLoop ? m_EndIndex % n : n;
        int start = m_StartIndex % n;

        // A loop's range can run over the end of a copy (start row 998, end row 3 of 1000): then the
        // rows in view are those at or after the start or before the end, not both, or every item
        // would be hidden and shown again at each change.
        bool wraps = isLoop && start >= lim;
        m_KeyScratch.Clear();
        foreach (KeyValuePair<int, Item> entry in m_ActiveList)
        {
            int row = entry.Value.index % n;
            bool outside = wraps ? row < start && row >= lim : row < start || row >= lim;
            if (outside)
            {
                m_KeyScratch.Add(entry.Key);
            }
        }

        foreach (int key in m_KeyScratch)
        {
            RecycleItem(key);
        }

        for (int i = m_StartIndex; i < m_EndIndex; i++)
        {
            AddItemToView(i);
        }

        if (isScale)
        {
            ScaleItems();
        }
    }

    /// <summary>How far the content is scrolled past the view's leading edge; in loop mode after the wrap step.</summary>
    private float ScanPosition(float v)
    {
        Vector3 position = m_ContentTransform!.LocalPosition;
        if (!IsHorizontal)
        {
            if (isLoop)
            {
                WrapVertical(position.Y - (v / 2f));
                return m_ContentTransform.LocalPosition.Y - (v / 2f);
            }

            return IsSnapLayout ? position.Y - (v / 2f) + (H / 2f) : position.Y - (v / 2f);
        }

        if (isLoop)
        {
            WrapHorizontal(-position.X);
            return -(m_ContentTransform.LocalPosition.X + (v / 2f));
        }

        return IsSnapLayout ? -position.X - (v / 2f) + ((W + spacing.X) / 2f) : (-v / 2f) - position.X;
    }

    private void RecycleAll()
    {
        m_KeyScratch.Clear();
        m_KeyScratch.AddRange(m_ActiveList.Keys);
        foreach (int key in m_KeyScratch)
        {
            RecycleItem(key);
        }
    }

    private void RecycleItem(int key)
    {
        if (!m_ActiveList.Remove(key, out Item? item))
        {
            return;
        }

        item.go.SetActive(false);
        m_HideList.Add(item);
        NotifyHide(item);
    }

    private void AddItemToView(int index)
    {
        int n = m_MaxIndex;
        int row = index % n;
        m_ItemScratch.Clear();
        m_KeyScratch.Clear();
        foreach (KeyValuePair<int, Item> entry in m_ActiveList)
        {
            if (entry.Key % n == row)
            {
                m_KeyScratch.Add(entry.Key);
                m_ItemScratch.Add(entry.Value);
            }
        }

        if (m_ItemScratch.Count > 0)
        {
            foreach (int key in m_KeyScratch)
            {
                m_ActiveList.Remove(key);
            }

            // One object per row: further copies of the same row (a loop shorter than the view) go back to the pool.
            Item found = m_ItemScratch[0];
            m_ActiveList[index] = found;
            for (int i = 1; i < m_ItemScratch.Count; i++)
            {
                m_ItemScratch[i].go.SetActive(false);
                m_HideList.Add(m_ItemScratch[i]);
                NotifyHide(m_ItemScratch[i]);
            }

            PlaceItem(found, index);
            return;
        }

        if (m_HideList.Count == 0)
        {
            InitItem(index);
        }

        Item item = m_HideList[0];
        m_HideList.RemoveAt(0);
        item.index = index;
        m_ActiveList[index] = item;
        item.go.Name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"item{index}");
        PlaceItem(item, index);
        NotifyShow(item);
        item.go.SetActive(true);
    }

    private void PlaceItem(Item item, int index)
    {
        float p = Pitch;
        bool snap = IsSnapLayout;
        if (IsHorizontal)
        {
            float x = snap ? p * index : (p * index) + (W / 2f);
            item.x = x;
            item.go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        }
        else
        {
            float y = snap ? -(p * index) : -((p * index) + (H / 2f));
            item.y = y;
            item.go.Transform.LocalPosition = new Vector3(0f, y, 0f);
        }
    }

    // A failing script callback is logged; the list's own state stays whole.
    private void NotifyShow(Item item)
    {
        try
        {
            m_Listening?.onItemShow(item);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "CUIList Error : onItemShow of " + item.go.Name + " failed");
        }
    }

    private void NotifyHide(Item item)
    {
        try
        {
            m_Listening?.onItemHide(item);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "CUIList Error : onItemHide of " + item.go.Name + " failed");
        }
    }

    private static int FloorToInt(float value) => (int)Math.Clamp(MathF.Floor(value), int.MinValue / 2f, int.MaxValue / 2f);

    private static int CeilToInt(float value) => (int)Math.Clamp(MathF.Ceiling(value), int.MinValue / 2f, int.MaxValue / 2f);

    /// <summary>One item object of the list and the data index it shows; scripts get it in every callback.</summary>
    public sealed class Item
    {
        public int index;
        public float x;
        public float y;
        public SceneObject go = null!;
    }
}
