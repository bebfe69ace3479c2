using System.Globalization;
using System.Runtime.CompilerServices;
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

/// <summary>
/// What the inspector reads from the game's world, apart from how it is drawn: the scene tree (with
/// the nodes the user collapsed), the selected object, live tweens and actions, open bundles with
/// their reference counts, scene-object pools, playing sounds, the log tail and the frame samples.
/// <see cref="Refresh"/> reads the world and allocates nothing while nothing changed; each page's
/// lines are rebuilt only when its content changed since they were last asked for.
/// </summary>
public sealed partial class InspectorModel
{
    /// <summary>The colour of plain lines; the view's labels start in it.</summary>
    internal static readonly Color TextColor = new(0.88f, 0.9f, 0.92f, 1f);
    private static readonly Color s_Dim = new(0.55f, 0.57f, 0.6f, 1f);
    private static readonly Color s_Warning = new(1f, 0.82f, 0.35f, 1f);
    private static readonly Color s_Error = new(1f, 0.45f, 0.42f, 1f);
    private static readonly int s_TabCount = Enum.GetValues<InspectorTab>().Length;

    private readonly List<SceneTreeRow> m_Tree = new();
    private readonly HashSet<int> m_Collapsed = new();
    private readonly List<Tween> m_Tweens = new();
    private readonly List<LogEntry> m_LogEntries = new();
    private readonly List<InspectorLine>[] m_Lines;
    private readonly long[] m_Signatures;
    private readonly long[] m_Versions;
    private readonly long[] m_BuiltVersions;
    private readonly List<string> m_Details = new();
    private readonly StringBuilder m_Builder = new();
    private long m_DetailsSignature;
    private long m_DetailsVersion;
    private long m_DetailsBuilt = -1;
    private SceneObject? m_Selected;

    public InspectorModel(World game, LogTail log, FrameStats frames)
    {
        Game = game ?? throw new ArgumentNullException(nameof(game));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        Frames = frames ?? throw new ArgumentNullException(nameof(frames));
        m_Lines = new List<InspectorLine>[s_TabCount];
        m_Signatures = new long[s_TabCount];
        m_Versions = new long[s_TabCount];
        m_BuiltVersions = new long[s_TabCount];
        for (int i = 0; i < s_TabCount; i++)
        {
            m_Lines[i] = new List<InspectorLine>();
            m_BuiltVersions[i] = -1;
        }
    }

    public World Game { get; }

    public LogTail Log { get; }

    public FrameStats Frames { get; }

    /// <summary>The scene tree's visible rows as of the last refresh, depth first.</summary>
    public IReadOnlyList<SceneTreeRow> Tree => m_Tree;

    /// <summary>The selected object; null when none is, or it was destroyed.</summary>
    public SceneObject? Selected => EngineObject.IsAlive(m_Selected) ? m_Selected : null;

    /// <summary>The selected object's row in <see cref="Tree"/>, or -1.</summary>
    public int SelectedRow
    {
        get
        {
            SceneObject? selected = Selected;
            for (int i = 0; selected is not null && i < m_Tree.Count; i++)
            {
                if (m_Tree[i].Object == selected)
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>Changes whenever the lines of <paramref name="tab"/> change.</summary>
    public long Version(InspectorTab tab) => m_Versions[(int)tab];

    /// <summary>Changes whenever <see cref="Details"/> changes.</summary>
    public long DetailsVersion => m_DetailsVersion;

    public void Select(SceneObject? obj)
    {
        m_Selected = obj;
        m_DetailsSignature = ReadDetails();
        m_DetailsVersion++;
    }

    /// <summary>Moves the selection up or down the visible rows (the first row when nothing is selected).</summary>
    public void MoveSelection(int delta)
    {
        if (m_Tree.Count == 0)
        {
            return;
        }

        int row = SelectedRow;
        Select(m_Tree[row < 0 ? 0 : Math.Clamp(row + delta, 0, m_Tree.Count - 1)].Object);
    }

    public bool IsCollapsed(SceneObject obj) => m_Collapsed.Contains(obj.InstanceId);

    /// <summary>Collapses or expands a node; the tree's rows change at the next refresh.</summary>
    public void SetCollapsed(SceneObject obj, bool collapsed)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (collapsed ? m_Collapsed.Add(obj.InstanceId) : m_Collapsed.Remove(obj.InstanceId))
        {
            Refresh();
        }
    }

    /// <summary>Reads the world again. Allocates nothing unless the tree grew past its longest.</summary>
    public void Refresh()
    {
        Update(InspectorTab.Scene, ReadTree());
        Update(InspectorTab.Log, Log.Version);
        Update(InspectorTab.Tweens, ReadAnimations());
        Update(InspectorTab.Bundles, ReadBundles());
        Update(InspectorTab.Pools, ReadPools());
        Update(InspectorTab.Sounds, ReadSounds());
        long details = ReadDetails();
        if (details != m_DetailsSignature)
        {
            m_DetailsSignature = details;
            m_DetailsVersion++;
        }
    }

    /// <summary>The lines of a page as of the last refresh; rebuilt only when the page changed.</summary>
    public IReadOnlyList<InspectorLine> Lines(InspectorTab tab)
    {
        int i = (int)tab;
        if (m_BuiltVersions[i] != m_Versions[i])
        {
            m_BuiltVersions[i] = m_Versions[i];
            List<InspectorLine> lines = m_Lines[i];
            lines.Clear();
            switch (tab)
            {
                case InspectorTab.Scene:
                    BuildTree(lines);
                    break;
                case InspectorTab.Log:
                    BuildLog(lines);
                    break;
                case InspectorTab.Tweens:
                    BuildAnimations(lines);
                    break;
                case InspectorTab.Bundles:
                    BuildBundles(lines);
                    break;
                case InspectorTab.Pools:
                    BuildPools(lines);
                    break;
                case InspectorTab.Sounds:
                    BuildSounds(lines);
                    break;
            }
        }

        return m_Lines[i];
    }

    /// <summary>The selected object's state: path, active flags, transform, layout rectangle, components.</summary>
    public IReadOnlyList<string> Details
    {
        get
        {
            if (m_DetailsBuilt != m_DetailsVersion)
            {
                m_DetailsBuilt = m_DetailsVersion;
                BuildDetails();
            }

            return m_Details;
        }
    }

    /// <summary>The text of a frame sample line: "16.7 ms  1.2 KB/frame".</summary>
    public static string FrameText(float seconds, long bytes) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds * 1000f:0.0} ms  {FormatBytes(bytes)}/frame");

    public static string FormatBytes(long bytes) => bytes switch
    {
        < 1024 => bytes.ToString(CultureInfo.InvariantCulture) + " B",
        < 1024 * 1024 => (bytes / 1024d).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => (bytes / (1024d * 1024d)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
    };

    private void Update(InspectorTab tab, long signature)
    {
        int i = (int)tab;
        if (m_Signatures[i] != signature || m_Versions[i] == 0)
        {
            m_Signatures[i] = signature;
            m_Versions[i]++;
        }
    }

    // A page's signature: the hash of what it shows, with its number of items above it.
    private static long Signature(HashCode hash, int count) => hash.ToHashCode() ^ ((long)count << 32);

    // A signature that is never 0, which stands for nothing to read (no selection, no such manager).
    private static long PresentSignature(HashCode hash) => (uint)hash.ToHashCode() | (1L << 40);

    private long ReadTree()
    {
        m_Tree.Clear();
        var hash = new HashCode();
        IReadOnlyList<SceneObject> roots = Game.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            AddNode(roots[i], 0, ref hash);
        }

        return Signature(hash, m_Tree.Count);
    }

    private void AddNode(SceneObject obj, int depth, ref HashCode hash)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        bool collapsed = m_Collapsed.Contains(obj.InstanceId);
        m_Tree.Add(new SceneTreeRow(obj, depth, children.Count > 0, collapsed));
        hash.Add(obj.InstanceId);
        hash.Add(depth);
        hash.Add(obj.Name);
        hash.Add(obj.ActiveSelf);
        hash.Add(obj.ActiveInHierarchy);
        hash.Add(obj.Components.Count);
        hash.Add(children.Count);
        hash.Add(collapsed);
        if (collapsed)
        {
            return;
        }

        for (int i = 0; i < children.Count; i++)
        {
            AddNode(children[i].SceneObject, depth + 1, ref hash);
        }
    }

    private long ReadDetails()
    {
        SceneObject? obj = Selected;
        if (obj is null)
        {
            return 0;
        }

        var hash = new HashCode();
        hash.Add(obj.InstanceId);
        hash.Add(obj.Name);
        hash.Add(obj.ActiveSelf);
        hash.Add(obj.ActiveInHierarchy);
        Transform t = obj.Transform;
        hash.Add(t.LocalPosition);
        hash.Add(t.LocalRotation);
        hash.Add(t.LocalScale);
        if (t is RectTransform rect)
        {
            hash.Add(rect.AnchoredPosition);
            hash.Add(rect.SizeDelta);
            hash.Add(rect.AnchorMin);
            hash.Add(rect.AnchorMax);
            hash.Add(rect.Pivot);
            hash.Add(rect.Rect.Width);
            hash.Add(rect.Rect.Height);
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            hash.Add(RuntimeHelpers.GetHashCode(components[i]));
            hash.Add(components[i] is Behaviour { Enabled: true });
        }

        return PresentSignature(hash);
    }

    private long ReadAnimations()
    {
        Tweens.CollectActive(Game, m_Tweens);
        var hash = new HashCode();
        foreach (Tween tween in m_Tweens)
        {
            hash.Add(RuntimeHelpers.GetHashCode(tween));
            hash.Add((int)(tween.Elapsed * 10f));
            hash.Add(tween.CompletedLoops);
            hash.Add(EngineObject.IsAlive(tween.Target));
        }

        IReadOnlyList<IAction>? actions = CActionMgr.Existing?.RunningActions;
        for (int i = 0; actions is not null && i < actions.Count; i++)
        {
            hash.Add(RuntimeHelpers.GetHashCode(actions[i]));
        }

        return Signature(hash, m_Tweens.Count + (actions?.Count ?? 0));
    }

    private long ReadBundles()
    {
        CResourceMgr? mgr = CResourceMgr.ExistingIn(Game);
        if (mgr is null)
        {
            return 0;
        }

        var hash = new HashCode();
        foreach (CGameAsset asset in mgr.BundleRecords)
        {
            hash.Add(asset.assetBundleName);
            hash.Add(asset.refCount);
        }

        for (int i = 0; i < mgr.ClosingCount; i++)
        {
            hash.Add(mgr.ClosingAt(i).assetBundleName);
        }

        return PresentSignature(hash);
    }

    private long ReadPools()
    {
        CKelvaneObjectPoolMgr? mgr = CKelvaneObjectPoolMgr.ExistingIn(Game);
        if (mgr is null)
        {
            return 0;
        }

        var hash = new HashCode();
        foreach (CKelvaneObjectPool pool in mgr.Pools)
        {
            hash.Add(pool.poolName);
            hash.Add(pool.count);
            hash.Add(pool.maxCount);
        }

        return PresentSignature(hash);
    }

    private long ReadSounds()
    {
        IReadOnlyList<AudioSource> sources = Game.Audio.ActiveSources;
        var hash = new HashCode();
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource source = sources[i];
            hash.Add(RuntimeHelpers.GetHashCode(source));
            hash.Add(source.Clip is null ? 0 : RuntimeHelpers.GetHashCode(source.Clip));
            hash.Add((int)(source.Time * 10f));
            hash.Add(source.IsPaused);
        }

        return Signature(hash, sources.Count);
    }
}
