using System.Numerics;
using Zeka.Engine.Input;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Script;
using Zeka.Player.Overlay;

namespace Zeka.Player.Diagnostics;

/// <summary>
/// Shows the latest script error over the top of the game: where it was raised (the script's path in
/// the game folder and the line), the message, the traceback, and how often it came. The same error
/// again (same source, type and message: the rule of <see cref="RepeatedErrorLog"/>) raises the count;
/// another error takes its place. <see cref="DismissKey"/> hides it, and only that key is taken from
/// the game (pointers pass through the panel); a dismissed error shows again when it comes back after a
/// quiet second, as the log writes it in full again. Errors may be reported on any thread.
/// </summary>
public sealed class ErrorOverlay : Behaviour, IOverlayKeyClaim, IDisposable
{
    /// <summary>Escape: the key that hides the overlay. It never reaches the game while the overlay is shown.</summary>
    public const KeyCode DismissKey = KeyCode.Escape;

    private const int MaxMessageLength = 1200;
    private const int MaxTracebackLines = 16;

    private static readonly Color s_PanelColor = new(0.32f, 0.03f, 0.04f, 0.93f);
    private static readonly Color s_HeaderColor = new(1f, 0.85f, 0.35f, 1f);
    private static readonly Color s_TraceColor = new(0.85f, 0.85f, 0.85f, 1f);

    private readonly object m_Lock = new();
    private World? m_Game;
    private SceneObject? m_Panel;
    private Text? m_Header;
    private Text? m_Message;
    private Text? m_Traceback;
    private Entry? m_Current;
    private bool m_Dismissed;
    private bool m_Changed = true;

    /// <summary>Puts the overlay on its panel of <paramref name="layer"/>, over the inspector, watching the game's errors.</summary>
    public static ErrorOverlay Create(OverlayLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ErrorOverlay overlay = layer.AddPanel<ErrorOverlay>("ErrorOverlay", OverlayStack.ScriptError);
        overlay.Build((RectTransform)overlay.Transform);
        overlay.m_Game = layer.Game;
        layer.Game.Errors.Watch(overlay.OnError);
        return overlay;
    }

    /// <summary>True while an error is on screen (reported and not dismissed).</summary>
    public bool IsShown
    {
        get
        {
            lock (m_Lock)
            {
                return m_Current is not null && !m_Dismissed;
            }
        }
    }

    /// <summary>The error on screen, or null.</summary>
    public ShownScriptError? Shown
    {
        get
        {
            lock (m_Lock)
            {
                return m_Current is null || m_Dismissed ? null : new ShownScriptError(m_Current.Details, m_Current.Count);
            }
        }
    }

    /// <summary>Forgets the error (a reload of the scripts starts clean).</summary>
    public void Clear()
    {
        lock (m_Lock)
        {
            m_Current = null;
            m_Dismissed = false;
            m_Changed = true;
        }
    }

    /// <summary>Stops watching the game's errors.</summary>
    public void Dispose() => m_Game?.Errors.Unwatch(OnError);

    /// <summary>Escape while an error is shown: hides it at once, and the press is the overlay's.</summary>
    public bool ClaimsKey(in InputEvent pressOrText)
    {
        if (pressOrText.Kind != InputEventKind.KeyDown || pressOrText.Key != DismissKey)
        {
            return false;
        }

        lock (m_Lock)
        {
            if (m_Current is null || m_Dismissed)
            {
                return false;
            }

            m_Dismissed = true;
            m_Changed = true;
        }

        // The game's frame that asked draws without the panel.
        Refresh();
        return true;
    }

    protected override void Update() => Refresh();

    protected override void OnDestroy() => Dispose();

    private void Refresh()
    {
        ShownScriptError? shown;
        lock (m_Lock)
        {
            if (!m_Changed)
            {
                return;
            }

            m_Changed = false;
            shown = m_Current is null || m_Dismissed ? null : new ShownScriptError(m_Current.Details, m_Current.Count);
        }

        if (shown is not null)
        {
            m_Header!.Content = Header(shown);
            m_Message!.Content = Clip(shown.Details.Message);
            m_Traceback!.Content = string.Join('\n', shown.Details.Traceback.Split('\n').Take(MaxTracebackLines)).Replace('\t', ' ');
        }

        m_Panel!.SetActive(shown is not null);
    }

    /// <summary>"Script error (5 times) at lua/ui/title.lua line 12".</summary>
    public static string Header(ShownScriptError shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        string count = shown.Count > 1 ? $" ({shown.Count} times)" : string.Empty;
        string where = shown.Details.Path is null ? string.Empty : $" at {shown.Details.Path}" + (shown.Details.Line is int line ? $" line {line}" : string.Empty);
        return "Script error" + count + where;
    }

    private void OnError(ErrorReport report)
    {
        ScriptErrorDetails? details = ScriptErrorDetails.Of(report.Exception);
        if (details is null)
        {
            return;
        }

        string key = report.Context + "\n" + RepeatedErrorLog.Signature(report.Exception);
        double now = m_Game!.Time.UnscaledTimeAsDouble;
        lock (m_Lock)
        {
            if (m_Current is not null && m_Current.Key == key)
            {
                m_Current.Count++;
                if (m_Dismissed && now - m_Current.LastSeen >= RepeatedErrorLog.ReportInterval)
                {
                    m_Dismissed = false;
                    m_Current.Count = 1;
                }

                m_Current.LastSeen = now;
            }
            else
            {
                m_Current = new Entry(key, details, now);
                m_Dismissed = false;
            }

            m_Changed = true;
        }
    }

    private void Build(RectTransform canvas)
    {
        World ui = canvas.SceneObject.World;
        var panelRect = new RectTransform();
        m_Panel = new SceneObject("Panel", ui, panelRect);
        panelRect.SetParent(canvas, false);
        Place(panelRect, new Vector2(0f, 0.45f), Vector2.One, new Vector2(8f, 0f), new Vector2(-8f, -8f));
        Image back = m_Panel.AddComponent<Image>();
        back.Color = s_PanelColor;
        back.RaycastTarget = false;
        m_Panel.AddComponent<RectMask>();

        m_Header = AddText(ui, panelRect, "Header", 17, s_HeaderColor, new Vector2(0f, 1f), Vector2.One, new Vector2(12f, -34f), new Vector2(-12f, -8f));
        m_Message = AddText(ui, panelRect, "Message", 15, Color.White, new Vector2(0f, 0.55f), Vector2.One, new Vector2(12f, 0f), new Vector2(-12f, -40f));
        m_Traceback = AddText(ui, panelRect, "Traceback", 12, s_TraceColor, Vector2.Zero, new Vector2(1f, 0.55f), new Vector2(12f, 26f), new Vector2(-12f, -4f));
        Text hint = AddText(ui, panelRect, "Hint", 12, s_TraceColor, Vector2.Zero, new Vector2(1f, 0f), new Vector2(12f, 6f), new Vector2(-12f, 24f));
        hint.Alignment = TextAnchor.LowerRight;
        hint.Content = "Esc: dismiss";
        m_Panel.SetActive(false);
    }

    private static string Clip(string text) => text.Length <= MaxMessageLength ? text : text[..MaxMessageLength] + "...";

    private static Text AddText(World ui, RectTransform parent, string name, int size, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = new RectTransform();
        var obj = new SceneObject(name, ui, rect);
        rect.SetParent(parent, false);
        Place(rect, anchorMin, anchorMax, offsetMin, offsetMax);
        Text text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.RichText = false;
        text.RaycastTarget = false;
        return text;
    }

    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
    }

    private sealed class Entry(string key, ScriptErrorDetails details, double now)
    {
        public string Key { get; } = key;

        public ScriptErrorDetails Details { get; } = details;

        public int Count { get; set; } = 1;

        public double LastSeen { get; set; } = now;
    }
}
