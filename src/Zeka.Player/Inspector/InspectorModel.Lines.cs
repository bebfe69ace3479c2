/*
 * Turns the world state the model has read into the text rows of each inspector page and into the
 * selected object's details. Lines hands a builder its page's list already cleared, and only after
 * the page's version moved, so a builder just appends; the Details getter leaves the clearing to
 * BuildDetails. The tree and the tweens come from the lists filled by the last refresh, while log,
 * actions, bundles, pools and sounds are read at the time of building. BuildTree and BuildDetails
 * share m_Builder, so neither may run inside the other.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Zeka.Engine.Audio;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;
using Zeka.Host.Actions;
using Zeka.Host.Pool;
using Zeka.Host.Resources;

namespace Zeka.Player.Inspector;

/// <summary>The pages' lines and the details as text, built only when what they show changed.</summary>
public sealed partial class InspectorModel
{
    /// <summary>
    /// Adds exactly one line per row of m_Tree, in the same order, because the view uses one index
    /// for both the line and its tree row.
    /// </summary>
    private void BuildTree(List<InspectorLine> lines)
    {
        foreach (SceneTreeRow row in m_Tree)
        {
            StringBuilder b = m_Builder.Clear();
            b.Append(' ', row.Depth * 2);
            // The marker takes two characters in all three cases. The view measures this same
            // prefix (two spaces per depth, then the marker) to recognise a click on it, so both
            // must change together. An open node "Arm" at depth 2 starts with four spaces, then "-
            // Arm".
            b.Append(!row.HasChildren ? "  " : row.Collapsed ? "+ " : "- ");
            b.Append(row.Object.Name);
            if (!row.Object.ActiveSelf)
            {
                b.Append(" (off)");
            }

            AppendComponentNames(b, row.Object, "  [", "]");
            // The dim colour also covers an object that is on itself but sits under a parent that
            // is off; such a row carries no "(off)".
            lines.Add(new InspectorLine(b.ToString(), row.Object.ActiveInHierarchy ? TextColor : s_Dim, row.Object));
        }
    }

    /// <summary>
    /// Writes the opening text just before the first listed component and the closing text only if
    /// one was listed, so an object with nothing but its transform adds nothing to the builder.
    /// </summary>
    private static void AppendComponentNames(StringBuilder b, SceneObject obj, string open, string close)
    {
        bool any = false;
        foreach (Component c in obj.Components)
        {
            // This also skips a RectTransform, which is a Transform; the details show its values
            // separately.
            if (c is Transform)
            {
                continue;
            }

            b.Append(any ? ", " : open).Append(c.GetType().Name);
            if (c is Behaviour { Enabled: false })
            {
                b.Append(" (off)");
            }

            any = true;
        }

        if (any)
        {
            b.Append(close);
        }
    }

    private void BuildLog(List<InspectorLine> lines)
    {
        Log.CopyTo(m_LogEntries);
        foreach (LogEntry entry in m_LogEntries)
        {
            (string tag, Color color) = entry.Level switch
            {
                LogLevel.Error => ("ERROR ", s_Error),
                LogLevel.Warning => ("WARN  ", s_Warning),
                _ => ("INFO  ", TextColor),
            };

            // One row per entry: the first line of the message.
            string message = entry.Message;
            int end = message.IndexOf('\n', StringComparison.Ordinal);
            // A message "a\r\nb" is cut at the line feed, loses the carriage return and shows as
            // "a ...".
            lines.Add(new InspectorLine(tag + (end < 0 ? message : message[..end].TrimEnd('\r') + " ..."), color));
        }
    }

    private void BuildAnimations(List<InspectorLine> lines)
    {
        if (m_Tweens.Count == 0)
        {
            lines.Add(new InspectorLine("no tweens", s_Dim));
        }

        foreach (Tween tween in m_Tweens)
        {
            // The tween was collected at the last refresh and its target may have been destroyed
            // since, so it is checked before its name is read.
            string target = tween.Target is { } t && EngineObject.IsAlive(t) ? t.Name : "no target";
            // A tween that plays once shows no loop text. With Loops 3 and one loop completed this
            // gives "loop 2/3"; a negative count shows as "inf".
            string loops = tween.Loops == 1 ? "" : string.Create(CultureInfo.InvariantCulture, $"  loop {tween.CompletedLoops + 1}/{(tween.Loops < 0 ? "inf" : tween.Loops)}");
            lines.Add(new InspectorLine(string.Create(CultureInfo.InvariantCulture, $"tween {TypeName(tween.GetType())} on {target}  {tween.Elapsed:0.0}/{tween.Duration:0.0} s  {tween.Ease}{loops}"), TextColor));
        }

        // No action manager and a manager with nothing running give the same line.
        IReadOnlyList<IAction>? actions = CActionMgr.Existing?.RunningActions;
        if (actions is null || actions.Count == 0)
        {
            lines.Add(new InspectorLine("no actions", s_Dim));
            return;
        }

        foreach (IAction action in actions)
        {
            lines.Add(new InspectorLine("action " + TypeName(action.GetType()), TextColor));
        }
    }

    private void BuildBundles(List<InspectorLine> lines)
    {
        CResourceMgr? mgr = CResourceMgr.ExistingIn(Game);
        if (mgr is null)
        {
            lines.Add(new InspectorLine("no resource manager", s_Dim));
            return;
        }

        // Sorting works on a copy, so the manager's own records keep their order.
        var open = new List<CGameAsset>(mgr.BundleRecords);
        open.Sort(static (a, b) => string.CompareOrdinal(a.assetBundleName, b.assetBundleName));
        foreach (CGameAsset asset in open)
        {
            string state = asset.assetBundle is null ? "  (not open)" : "";
            lines.Add(new InspectorLine(string.Create(CultureInfo.InvariantCulture, $"{asset.assetBundleName}  refs {asset.refCount}{state}"), TextColor));
        }

        // Closing bundles follow the open ones in the manager's order, unsorted and dimmed.
        for (int i = 0; i < mgr.ClosingCount; i++)
        {
            CGameAsset asset = mgr.ClosingAt(i);
            lines.Add(new InspectorLine(string.Create(CultureInfo.InvariantCulture, $"{asset.assetBundleName}  refs {asset.refCount}  closing"), s_Dim));
        }

        // The list arrived empty, so a zero count here means neither loop added a line. The pools
        // and sounds pages end with the same test.
        if (lines.Count == 0)
        {
            lines.Add(new InspectorLine("no bundles open", s_Dim));
        }
    }

    private void BuildPools(List<InspectorLine> lines)
    {
        // A missing manager is no early exit: it falls through to the same "no pools" line as a
        // manager without pools.
        CKelvaneObjectPoolMgr? mgr = CKelvaneObjectPoolMgr.ExistingIn(Game);
        if (mgr is not null)
        {
            foreach (CKelvaneObjectPool pool in mgr.Pools)
            {
                string max = pool.maxCount <= 0 ? "no limit" : pool.maxCount.ToString(CultureInfo.InvariantCulture);
                lines.Add(new InspectorLine(string.Create(CultureInfo.InvariantCulture, $"{pool.poolName}  cached {pool.count}  max {max}"), TextColor));
            }
        }

        if (lines.Count == 0)
        {
            lines.Add(new InspectorLine("no pools", s_Dim));
        }
    }

    private void BuildSounds(List<InspectorLine> lines)
    {
        IReadOnlyList<AudioSource> sources = Game.Audio.ActiveSources;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            string clip = s.Clip?.Name ?? "no clip";
            string state = (s.IsPaused ? "paused" : "playing") + (s.Loop ? ", loop" : "") + (s.SpatialBlend > 0f ? ", 3D" : "");
            float length = s.Clip?.Length ?? 0f;
            // The object's name is left out when it equals the clip's name, so "click on click" is
            // shortened to "click".
            string on = s.Name == clip ? "" : " on " + s.Name;
            lines.Add(new InspectorLine(string.Create(CultureInfo.InvariantCulture, $"{clip}{on}  {s.Time:0.0}/{length:0.0} s  {state}  vol {s.Volume:0.##}"), s.IsPaused ? s_Dim : TextColor));
        }

        if (lines.Count == 0)
        {
            lines.Add(new InspectorLine("no sounds playing", s_Dim));
        }
    }

    /// <summary>
    /// Fills m_Details from the selection as it is now; with none, or a destroyed one, the hint is
    /// the only line.
    /// </summary>
    private void BuildDetails()
    {
        m_Details.Clear();
        SceneObject? obj = Selected;
        if (obj is null)
        {
            m_Details.Add("Click a row to select an object.");
            return;
        }

        // At most one suffix appears: "(off)" for the object's own switch, "(parent off)" when it
        // is on but an ancestor keeps it inactive.
        m_Details.Add(PathOf(obj) + (obj.ActiveSelf ? "" : "  (off)") + (obj.ActiveSelf && !obj.ActiveInHierarchy ? "  (parent off)" : ""));
        Transform t = obj.Transform;
        Vector3 euler = t.LocalEulerAngles;
        m_Details.Add(string.Create(CultureInfo.InvariantCulture, $"position {Format(t.LocalPosition)}  world {Format(t.Position)}"));
        m_Details.Add(string.Create(CultureInfo.InvariantCulture, $"rotation {Format(euler)}  scale {Format(t.LocalScale)}"));
        if (t is RectTransform rect)
        {
            Rect r = rect.Rect;
            m_Details.Add(string.Create(CultureInfo.InvariantCulture, $"rect {r.Width:0.#} x {r.Height:0.#}  anchored {Format(rect.AnchoredPosition)}  size delta {Format(rect.SizeDelta)}"));
            m_Details.Add(string.Create(CultureInfo.InvariantCulture, $"anchors {Format(rect.AnchorMin)} - {Format(rect.AnchorMax)}  pivot {Format(rect.Pivot)}"));
        }

        StringBuilder b = m_Builder.Clear();
        AppendComponentNames(b, obj, "components: ", "");
        // An empty builder means that only a transform was found.
        m_Details.Add(b.Length == 0 ? "no components" : b.ToString());
    }

    /// <summary>A type's name without the generic arity ("ValueTween", not "ValueTween`2").</summary>
    private static string TypeName(Type type)
    {
        string name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? name : name[..tick];
    }

    /// <summary>
    /// Walks up to the root and puts each parent in front, so Arm under Body under Player gives
    /// "Player/Body/Arm".
    /// </summary>
    private static string PathOf(SceneObject obj)
    {
        string path = obj.Name;
        for (SceneObject? p = obj.Parent; p is not null; p = p.Parent)
        {
            path = p.Name + "/" + path;
        }

        return path;
    }

    /// <summary>
    /// Up to two decimals without trailing zeros: (1.5, 0.333, 0) reads "(1.5, 0.33, 0)".
    /// </summary>
    private static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");

    private static string Format(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##})");
}
