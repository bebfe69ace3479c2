using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI.Events;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.UI;

/// <summary>
/// A control that shows the chosen one of its options and, when clicked or submitted, opens a list
/// of all of them below itself. Clicking an option chooses it and closes the list; clicking anywhere
/// else closes it. The list is made on the root canvas as its last child, so it draws over the rest
/// of the screen, behind a transparent blocker that takes the clicks around it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    private List<DropdownOptionData> m_Options = new();
    private UIEvent<int> m_OnValueChanged = new();
    private int m_Value;
    private SceneObject? m_List;
    private SceneObject? m_Blocker;

    public List<DropdownOptionData> Options
    {
        get => m_Options;
        set
        {
            m_Options = value ?? new List<DropdownOptionData>();
            RefreshShownValue();
        }
    }

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Shows the chosen option's image.</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 40f;

    public int ItemFontSize { get; set; } = 20;

    public Color ListColor { get; set; } = Color.White;

    public Color ItemTextColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>The background of the chosen option's row in the open list.</summary>
    public Color ChosenItemColor { get; set; } = new(0.8f, 0.87f, 1f, 1f);

    public UIEvent<int> OnValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new UIEvent<int>();
    }

    /// <summary>
    /// The index of the chosen option, kept within the options (0 when there are none). A value stored
    /// before the dropdown wakes is kept as it is until then, so scene data may set it before the options.
    /// </summary>
    public int Value
    {
        get => IsAwake ? m_Value : Clamp(m_Value);
        set => Set(value, true);
    }

    public bool IsExpanded => EngineObject.IsAlive(m_List);

    /// <summary>The open list's object, while it is open.</summary>
    public SceneObject? ListObject => IsExpanded ? m_List : null;

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void AddOptions(List<DropdownOptionData> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_Options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(List<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (string text in options)
        {
            m_Options.Add(new DropdownOptionData(text));
        }

        RefreshShownValue();
    }

    public void AddOptions(List<Sprite> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (Sprite image in options)
        {
            m_Options.Add(new DropdownOptionData(image));
        }

        RefreshShownValue();
    }

    public void ClearOptions()
    {
        m_Options.Clear();
        m_Value = 0;
        RefreshShownValue();
    }

    /// <summary>Puts the chosen option's text and image into the caption.</summary>
    public void RefreshShownValue()
    {
        DropdownOptionData? option = m_Value >= 0 && m_Value < m_Options.Count ? m_Options[m_Value] : null;
        if (EngineObject.IsAlive(CaptionText) && CaptionText is { } caption)
        {
            caption.Content = option?.Text ?? string.Empty;
        }

        if (EngineObject.IsAlive(CaptionImage) && CaptionImage is { } image)
        {
            image.Sprite = option?.Image;
            image.Enabled = option?.Image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            Show();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    /// <summary>Opens the list; does nothing while it is open, when not interactable, or outside a canvas.</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded || Transform is not RectTransform own)
        {
            return;
        }

        Canvas? canvas = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas?.Transform is not RectTransform root)
        {
            EngineLog.Warning($"Dropdown on {Name} is not under a canvas; its list cannot open.");
            return;
        }

        m_Blocker = MakeBlocker(root);
        m_List = MakeList(root, own);
    }

    /// <summary>Closes the list (at the end of the frame, as every destroy).</summary>
    public void Hide()
    {
        SceneObject.Destroy(m_List);
        SceneObject.Destroy(m_Blocker);
        m_List = null;
        m_Blocker = null;
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    // As a button's click: a script's listener that refers to its own dropdown would keep both alive.
    protected internal override void OnDestroy()
    {
        m_OnValueChanged.RemoveAllListeners();
        base.OnDestroy();
    }

    protected internal override void Awake()
    {
        base.Awake();
        m_Value = Clamp(m_Value);
        RefreshShownValue();
    }

    private int Clamp(int value) => m_Options.Count == 0 ? 0 : Math.Clamp(value, 0, m_Options.Count - 1);

    private void Set(int value, bool notify)
    {
        if (!IsAwake)
        {
            m_Value = value;
            return;
        }

        int clamped = Clamp(value);
        if (clamped == m_Value)
        {
            return;
        }

        m_Value = clamped;
        RefreshShownValue();
        if (notify)
        {
            m_OnValueChanged.Invoke(m_Value);
        }
    }

    private SceneObject MakeBlocker(RectTransform root)
    {
        RectTransform rect = NewRect("Blocker", root);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        DropdownItem closer = rect.SceneObject.AddComponent<DropdownItem>();
        closer.Owner = this;
        return rect.SceneObject;
    }

    private SceneObject MakeList(RectTransform root, RectTransform own)
    {
        // The dropdown's lower corners in the root canvas's space: the list hangs from them.
        Span<Vector3> corners = stackalloc Vector3[4];
        own.GetWorldCorners(corners);
        Matrix4x4.Invert(root.LocalToWorldMatrix, out Matrix4x4 toRoot);
        Vector3 bottomLeft = Vector3.Transform(corners[0], toRoot);
        Vector3 bottomRight = Vector3.Transform(corners[3], toRoot);
        float width = Math.Max(bottomRight.X - bottomLeft.X, 1f);

        RectTransform list = NewRect("Dropdown List", root);
        list.AnchorMin = list.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Pivot = new Vector2(0f, 1f);
        list.SizeDelta = new Vector2(width, ItemHeight * m_Options.Count);
        list.AnchoredPosition = new Vector2(bottomLeft.X, bottomLeft.Y);
        list.SceneObject.AddComponent<Image>().Color = ListColor;

        for (int i = 0; i < m_Options.Count; i++)
        {
            DropdownOptionData option = m_Options[i];
            RectTransform item = NewRect($"Item {i}: {option.Text}", list);
            item.AnchorMin = item.AnchorMax = new Vector2(0f, 1f);
            item.Pivot = new Vector2(0f, 1f);
            item.SizeDelta = new Vector2(width, ItemHeight);
            item.AnchoredPosition = new Vector2(0f, -i * ItemHeight);
            Image background = item.SceneObject.AddComponent<Image>();
            background.Color = i == m_Value ? ChosenItemColor : new Color(1f, 1f, 1f, 0f);
            DropdownItem handler = item.SceneObject.AddComponent<DropdownItem>();
            handler.Owner = this;
            handler.Index = i;

            RectTransform label = NewRect("Item Label", item);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            label.SizeDelta = new Vector2(-20f, 0f);
            Text text = label.SceneObject.AddComponent<Text>();
            text.Content = option.Text;
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
        }

        return list.SceneObject;
    }

    private RectTransform NewRect(string name, RectTransform parent)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, World, rect);
        rect.SetParent(parent, false);
        return rect;
    }
}
