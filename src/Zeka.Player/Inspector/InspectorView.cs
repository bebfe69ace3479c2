/*
 * Builds and drives the inspector panel: Create makes the hidden objects, Open shows them, and
 * Update runs the keys, the timed refresh and the redraw while it is open. Clicks and wheel turns
 * on rows and tabs arrive through RowClicked, Scroll and Show. Layout works out how many rows fit
 * and Apply copies the model's lines into them, so Apply must come after a Layout. The page, the
 * first line and the follow-tail flag are the state these paths share. ScrollTo only changes that
 * state, and the next Apply draws it.
 */
using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Player.Overlay;

namespace Zeka.Player.Inspector;

/// <summary>
/// The inspector drawn over the game: F1 opens and closes it. A panel over the lower half of the screen
/// with the frame time and allocations (text and graph), tabs for the scene tree (with the selected
/// object's details, and its outline over the game), the log tail, tweens and actions, bundles, pools and
/// sounds. Its rows are made once and reused; their texts change only when the page changed. Closed, it
/// records the frame sample and looks for F1, nothing else. While open every key goes to it: Up and Down
/// move the selection, Left and Right close and open a node, Page Up and Page Down scroll, Tab changes page.
/// </summary>
public sealed class InspectorView : Behaviour, IOverlayKeyClaim
{
    public const KeyCode ToggleKey = KeyCode.F1;
    public const float RowHeight = 16f;
    public const float DetailsHeight = 104f;
    /// <summary>
    /// The share of the screen's height the panel takes. Build anchors the panel with it and Layout
    /// computes the row count from it, so both must use this one value.
    /// </summary>
    public const float PanelFraction = 0.5f;

    /// <summary>
    /// Height of the band above the list. It holds the header text and graph (down to 22) and the
    /// tabs (25 to 44).
    /// </summary>
    private const float HeaderHeight = 48f;
    private const float RefreshInterval = 0.1f;
    private const float HeaderInterval = 0.25f;
    private const int WheelRows = 3;

    private static readonly Color s_PanelColor = new(0.08f, 0.09f, 0.11f, 0.92f);
    private static readonly Color s_TabColor = new(0.2f, 0.22f, 0.26f, 1f);
    private static readonly Color s_TabShown = new(0.32f, 0.42f, 0.6f, 1f);
    private static readonly Color s_RowSelected = new(0.25f, 0.35f, 0.55f, 0.9f);
    private static readonly Color s_Clear = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Runs parallel to m_RowTexts: the same slot number finds a row's background and its text.
    /// </summary>
    private readonly List<Image> m_RowBacks = new();
    private readonly List<Text> m_RowTexts = new();
    /// <summary>
    /// Filled in the order of the InspectorTab values, so a tab's number is its index here.
    /// </summary>
    private readonly List<Image> m_TabBacks = new();
    /// <summary>
    /// Parent of everything drawn. Only this object is switched on and off; the view's own object
    /// stays active, so Update still runs while the inspector is closed.
    /// </summary>
    private SceneObject? m_Root;
    private RectTransform? m_Rows;
    private Text? m_Header;
    private Text? m_Details;
    private SceneObject? m_DetailsObject;
    private InspectorTab m_Tab;
    private int m_FirstLine;
    private bool m_FollowTail = true;
    private float m_SinceRefresh;
    private float m_SinceHeader;
    /// <summary>
    /// What the rows display at present; Apply rewrites them when any part differs.
    /// </summary>
    private (InspectorTab Tab, long Version, int First, int Rows, SceneObject? Selected) m_Shown;
    /// <summary>
    /// Starts at -1 because the model's details version starts at 0, so the first Apply on the
    /// scene page writes the details.
    /// </summary>
    private long m_DetailsShown = -1;
    private float m_LaidOutHeight;

    public InspectorModel? Model { get; private set; }

    public bool IsOpen => m_Root is { ActiveSelf: true };

    public InspectorTab Tab => m_Tab;

    /// <summary>The first line of the page in the top row.</summary>
    public int FirstLine => m_FirstLine;

    /// <summary>Rows that fit the list on this page.</summary>
    public int VisibleRows { get; private set; }

    /// <summary>The header's text: the frame time and allocations.</summary>
    public string HeaderText => m_Header?.Content ?? "";

    /// <summary>The panel's rectangle, for tests and tools that need to know where it is.</summary>
    public RectTransform? Panel { get; private set; }

    /// <summary>Builds the inspector on its own panel of <paramref name="layer"/>, closed.</summary>
    public static InspectorView Create(OverlayLayer layer, InspectorModel model)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ArgumentNullException.ThrowIfNull(model);
        InspectorView view = layer.AddPanel<InspectorView>("Inspector", OverlayStack.Inspector);
        // Build reads Model for the outline and the frame graph, so it has to be set first.
        view.Model = model;
        view.Build((RectTransform)view.Transform);
        return view;
    }

    /// <summary>F1 always; while open every key and text (the layer keeps a claimed key's release from the game, and a key the game got stays the game's).</summary>
    public bool ClaimsKey(in InputEvent pressOrText) =>
        IsOpen || (pressOrText.Kind == InputEventKind.KeyDown && pressOrText.Key == ToggleKey);

    public void Open()
    {
        if (m_Root is null || Model is null || IsOpen)
        {
            return;
        }

        m_Root.SetActive(true);
        // Update does not refresh the model while closed, so the world is read again here before
        // anything is drawn.
        Model.Refresh();
        m_SinceRefresh = 0f;
        UpdateHeader();
        Layout();
        Apply();
    }

    /// <summary>
    /// Tab, scroll position and selection are kept for the next opening.
    /// </summary>
    public void Close() => m_Root?.SetActive(false);

    public void Show(InspectorTab tab)
    {
        // Choosing the page already shown keeps its scroll position.
        if (m_Tab == tab)
        {
            return;
        }

        m_Tab = tab;
        m_FirstLine = 0;
        // The log opens at its newest lines, since Apply then replaces the zero above with the
        // tail's position; the other pages open at the top.
        m_FollowTail = tab == InspectorTab.Log;
        // The details strip exists only on the scene page, so a change of page can change the
        // number of rows.
        Layout();
        Apply();
    }

    /// <summary>Turns the list by wheel notches (positive: towards the top).</summary>
    public void Scroll(float notches)
    {
        if (notches == 0f)
        {
            return;
        }

        ScrollTo(m_FirstLine - (Math.Sign(notches) * WheelRows * Math.Max(1, (int)MathF.Round(MathF.Abs(notches)))));
    }

    /// <summary>
    /// A click on a row at screen x <paramref name="x"/>: selects its object on the scene page; a click on
    /// the row's "+" or "-", or a double click, also opens or closes it.
    /// </summary>
    public void RowClicked(int slot, int clickCount, float x)
    {
        if (Model is null || m_Tab != InspectorTab.Scene)
        {
            return;
        }

        IReadOnlyList<InspectorLine> lines = Model.Lines(InspectorTab.Scene);
        int index = m_FirstLine + slot;
        // A click can land on a slot past the end of the page or on a line without an object; both
        // are ignored.
        if (index >= lines.Count || lines[index].Object is not { } obj)
        {
            return;
        }

        Model.Select(obj);
        if (clickCount >= 2 || IsOnMarker(slot, index, x))
        {
            // SetCollapsed refreshes the model at once, so the Apply below already shows the
            // changed tree.
            Model.SetCollapsed(obj, !Model.IsCollapsed(obj));
        }

        Apply();
    }

    /// <summary>
    /// Tells whether x lies between the text's left edge and the end of the marker, indentation
    /// included. Rows without children, or a world without a render backend to measure with, give
    /// false, which leaves the double click.
    /// </summary>
    private bool IsOnMarker(int slot, int index, float x)
    {
        if (index >= Model!.Tree.Count || !Model.Tree[index].HasChildren || World.RenderBackend is not { } backend)
        {
            return false;
        }

        Text text = m_RowTexts[slot];
        Span<Vector3> corners = stackalloc Vector3[4];
        text.RectTransform!.GetWorldCorners(corners);
        // Rebuilds the prefix BuildTree writes: at depth 3, six spaces and the marker. "- " is
        // measured for collapsed rows too.
        float marker = backend.MeasureText(new string(' ', Model.Tree[index].Depth * 2) + "- ", text.FontSize).X;
        return x >= corners[0].X && x <= corners[0].X + marker;
    }

    protected override void Update()
    {
        if (Model is null)
        {
            return;
        }

        // Recorded before the open check, so the graph already has samples from the time the
        // inspector was closed.
        Model.Frames.RecordFrame(World.Time.UnscaledDeltaTime);
        InputState input = World.Input;
        if (input.KeyPressedThisFrame(ToggleKey))
        {
            if (IsOpen)
            {
                Close();
                return;
            }

            // Returning after this leaves the other keys of the opening frame unhandled.
            Open();
            return;
        }

        if (!IsOpen)
        {
            return;
        }

        HandleKeys(input);
        float dt = World.Time.UnscaledDeltaTime;
        m_SinceRefresh += dt;
        m_SinceHeader += dt;
        // The timer goes back to zero instead of dropping by one interval, so a frame of 0.35 s
        // causes one refresh, not three.
        if (m_SinceRefresh >= RefreshInterval)
        {
            m_SinceRefresh = 0f;
            Model.Refresh();
        }

        if (m_SinceHeader >= HeaderInterval)
        {
            UpdateHeader();
        }

        // Only the height is watched because the number of rows depends on it; widths follow the
        // anchors.
        if (m_LaidOutHeight != World.Screen.Height)
        {
            Layout();
        }

        Apply();
    }

    private void HandleKeys(InputState input)
    {
        // Going through the events, not the state of the keys, handles several presses within one
        // frame, each in its order.
        IReadOnlyList<InputEvent> events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            InputEvent e = events[i];
            if (e.Kind != InputEventKind.KeyDown)
            {
                continue;
            }

            switch (e.Key)
            {
                // The cases limited to the scene page must stand before the plain Up and Down,
                // which serve the other pages.
                case KeyCode.Up when m_Tab == InspectorTab.Scene:
                    MoveSelection(-1);
                    break;
                case KeyCode.Down when m_Tab == InspectorTab.Scene:
                    MoveSelection(1);
                    break;
                case KeyCode.Up:
                    ScrollTo(m_FirstLine - 1);
                    break;
                case KeyCode.Down:
                    ScrollTo(m_FirstLine + 1);
                    break;
                // The condition covers both keys: Left collapses, Right expands, and without a
                // selection neither does anything.
                case KeyCode.Left or KeyCode.Right when m_Tab == InspectorTab.Scene && Model!.Selected is { } selected:
                    Model.SetCollapsed(selected, e.Key == KeyCode.Left);
                    break;
                case KeyCode.PageUp:
                    // One row less than a full page keeps a line of the old view visible; the
                    // minimum of 1 still moves a list with a single row.
                    ScrollTo(m_FirstLine - Math.Max(1, VisibleRows - 1));
                    break;
                case KeyCode.PageDown:
                    ScrollTo(m_FirstLine + Math.Max(1, VisibleRows - 1));
                    break;
                case KeyCode.Tab when !e.IsRepeat:
                    // Wraps after the last tab: with six tabs, (5 + 1) % 6 returns to the first.
                    // Repeats of a held key are skipped, so one press turns one page.
                    Show((InspectorTab)(((int)m_Tab + 1) % m_TabBacks.Count));
                    break;
            }
        }
    }

    private void MoveSelection(int delta)
    {
        Model!.MoveSelection(delta);
        int row = Model.SelectedRow;
        if (row >= 0 && row < m_FirstLine)
        {
            ScrollTo(row);
        }
        else if (row >= m_FirstLine + VisibleRows)
        {
            ScrollTo(row - VisibleRows + 1);
        }
    }

    private void ScrollTo(int first)
    {
        int count = Model!.Lines(m_Tab).Count;
        // The furthest first line that still fills the list: 100 lines in 20 rows give 80, and a
        // page shorter than the list gives 0.
        int last = Math.Max(0, count - VisibleRows);
        m_FirstLine = Math.Clamp(first, 0, last);
        // Scrolling up in the log stops following new entries; reaching the end again resumes it.
        m_FollowTail = m_Tab == InspectorTab.Log && m_FirstLine == last;
    }

    private void UpdateHeader()
    {
        // Reset here so that the update made by Open also starts a new interval.
        m_SinceHeader = 0f;
        FrameStats frames = Model!.Frames;
        m_Header!.Content = "Inspector (F1)  " + InspectorModel.FrameText(frames.LastSeconds, frames.LastBytes);
    }

    /// <summary>Fits the rows to the panel's height: rows are made when more fit than ever before, and kept.</summary>
    private void Layout()
    {
        m_LaidOutHeight = World.Screen.Height;
        bool scene = m_Tab == InspectorTab.Scene;
        // At a screen height of 1080 this is 540 - 48 - 4 - 104 = 384 on the scene page, or 24
        // rows; the other pages get 488, or 30 whole rows.
        float listHeight = (World.Screen.Height * PanelFraction) - HeaderHeight - 4f - (scene ? DetailsHeight : 0f);
        VisibleRows = Math.Max(1, (int)(listHeight / RowHeight));
        // Lifts the list's bottom edge above the details strip on the scene page and lowers it
        // again elsewhere.
        m_Rows!.OffsetMin = new Vector2(4f, 4f + (scene ? DetailsHeight : 0f));
        while (m_RowTexts.Count < VisibleRows)
        {
            AddRow();
        }

        m_DetailsObject!.SetActive(scene);
        for (int i = 0; i < m_TabBacks.Count; i++)
        {
            m_TabBacks[i].Color = i == (int)m_Tab ? s_TabShown : s_TabColor;
        }

        // The default value has Rows 0, while VisibleRows is at least 1, so the next Apply cannot
        // match it and fills the rows again.
        m_Shown = default;
    }

    /// <summary>Puts the page's lines into the rows, when the page, the scroll, the selection or the rows changed.</summary>
    private void Apply()
    {
        InspectorModel model = Model!;
        IReadOnlyList<InspectorLine> lines = model.Lines(m_Tab);
        if (m_FollowTail)
        {
            m_FirstLine = Math.Max(0, lines.Count - VisibleRows);
        }

        // The page may have shrunk since the last scroll: with 10 lines left, a first line of 30
        // becomes 9. An empty page gives 0.
        m_FirstLine = Math.Clamp(m_FirstLine, 0, Math.Max(0, lines.Count - 1));
        // The selection is compared as well because selecting an object does not change the scene
        // page's version, yet it moves the highlight.
        var shown = (m_Tab, model.Version(m_Tab), m_FirstLine, VisibleRows, model.Selected);
        if (shown != m_Shown)
        {
            m_Shown = shown;
            SceneObject? selected = model.Selected;
            // Visits all rows ever made, not just those that fit, so the surplus ones are switched
            // off after the list got shorter.
            for (int slot = 0; slot < m_RowTexts.Count; slot++)
            {
                int index = m_FirstLine + slot;
                bool used = slot < VisibleRows && index < lines.Count;
                Text text = m_RowTexts[slot];
                if (text.SceneObject.Parent is { } row && row.ActiveSelf != used)
                {
                    row.SetActive(used);
                }

                if (!used)
                {
                    continue;
                }

                InspectorLine line = lines[index];
                text.Content = line.Text;
                text.Color = line.Color;
                // The null test keeps lines without an object from matching an empty selection.
                m_RowBacks[slot].Color = line.Object is not null && line.Object == selected ? s_RowSelected : s_Clear;
            }
        }

        // On other pages m_DetailsShown falls behind, and the text catches up when the scene page
        // returns.
        if (m_Tab == InspectorTab.Scene && model.DetailsVersion != m_DetailsShown)
        {
            m_DetailsShown = model.DetailsVersion;
            m_Details!.Content = string.Join('\n', model.Details);
        }
    }

    private void Build(RectTransform canvas)
    {
        World world = canvas.SceneObject.World;
        RectTransform root = Box(world, "Root", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        m_Root = root.SceneObject;

        RectTransform outline = Box(world, "Outline", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        SelectionOutline drawn = outline.SceneObject.AddComponent<SelectionOutline>();
        drawn.Model = Model;
        drawn.Color = new Color(1f, 0.3f, 0.9f, 1f);
        // The outline's box spans the whole screen, so it must not take the pointer from what lies
        // under it.
        drawn.RaycastTarget = false;

        Panel = Box(world, "Panel", root, Vector2.Zero, new Vector2(1f, PanelFraction), Vector2.Zero, Vector2.Zero);
        Panel.SceneObject.AddComponent<Image>().Color = s_PanelColor;
        Panel.SceneObject.AddComponent<RectMask>();

        m_Header = Label(Box(world, "Header", Panel, new Vector2(0f, 1f), Vector2.One, new Vector2(6f, -20f), new Vector2(-130f, -2f)), 14);
        RectTransform graph = Box(world, "Graph", Panel, Vector2.One, Vector2.One, new Vector2(-124f, -22f), new Vector2(-4f, -2f));
        FrameGraph bars = graph.SceneObject.AddComponent<FrameGraph>();
        bars.Stats = Model!.Frames;
        bars.RaycastTarget = false;

        InspectorTab[] tabs = Enum.GetValues<InspectorTab>();
        for (int i = 0; i < tabs.Length; i++)
        {
            // Tabs are 72 wide with a gap of 4, so tab 2 runs from 156 to 228.
            float x = 4f + (i * 76f);
            RectTransform tab = Box(world, "Tab" + tabs[i], Panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -44f), new Vector2(x + 72f, -25f));
            var back = tab.SceneObject.AddComponent<Image>();
            m_TabBacks.Add(back);
            InspectorTabButton button = tab.SceneObject.AddComponent<InspectorTabButton>();
            button.View = this;
            button.Tab = tabs[i];
            Text label = Label(Box(world, "Label", tab, Vector2.Zero, Vector2.One, new Vector2(2f, 0f), new Vector2(-2f, -2f)), 13);
            label.Content = tabs[i].ToString();
            label.Alignment = TextAnchor.MiddleCenter;
            // Leaves the click to the tab's own object, which carries the button handler.
            label.RaycastTarget = false;
        }

        // The bottom offset given here is provisional; Layout sets it for the page shown.
        m_Rows = Box(world, "Rows", Panel, Vector2.Zero, Vector2.One, new Vector2(4f, 4f), new Vector2(-4f, -HeaderHeight));
        m_Rows.SceneObject.AddComponent<RectMask>();

        RectTransform details = Box(world, "Details", Panel, Vector2.Zero, new Vector2(1f, 0f), new Vector2(6f, 2f), new Vector2(-6f, DetailsHeight));
        m_DetailsObject = details.SceneObject;
        m_Details = Label(details, 13);
        m_Details.RaycastTarget = false;
        m_Details.WrapWords = true;
        // Ends closed and without rows; the first Open lays out the list and makes them.
        root.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Appends one row with the next free slot, which it keeps for good. Rows hang from the list's
    /// top edge, so a change of height does not move them: slot 3 spans 48 to 64 below it.
    /// </summary>
    private void AddRow()
    {
        World world = m_Rows!.SceneObject.World;
        int slot = m_RowTexts.Count;
        RectTransform row = Box(world, "Row" + slot, m_Rows, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -(slot + 1) * RowHeight), new Vector2(0f, -slot * RowHeight));
        var back = row.SceneObject.AddComponent<Image>();
        back.Color = s_Clear;
        InspectorRow handler = row.SceneObject.AddComponent<InspectorRow>();
        handler.View = this;
        handler.Slot = slot;
        Text text = Label(Box(world, "Text", row, Vector2.Zero, Vector2.One, new Vector2(2f, 0f), Vector2.Zero), 13);
        text.RaycastTarget = false;
        m_RowBacks.Add(back);
        m_RowTexts.Add(text);
        // Stays off until Apply has a line for it.
        row.SceneObject.SetActive(false);
    }

    private static Text Label(RectTransform rect, int size)
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.Color = InspectorModel.TextColor;
        text.WrapWords = false;
        // Object names and log messages are shown literally, even if they contain markup.
        text.RichText = false;
        return text;
    }

    /// <summary>
    /// Creates an object under the parent and places it by anchors, as fractions of the parent,
    /// plus offsets from them. Anchors (0, 0) and (1, 1) with zero offsets fill the parent.
    /// </summary>
    private static RectTransform Box(World world, string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, world, rect);
        rect.SetParent(parent, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }
}
