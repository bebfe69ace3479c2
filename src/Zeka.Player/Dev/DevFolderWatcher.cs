using Zeka.Engine.Time;

namespace Zeka.Player.Dev;

/// <summary>
/// Watches a game folder and hands its changes to the frame loop once the folder has been quiet for a
/// moment (an editor's save is often several events). The watcher's thread only records paths; the
/// frame loop takes them. While it watches, it counts as real work in flight, so a headless run paces its
/// frames to real time and never runs ahead of the file system.
/// </summary>
public sealed class DevFolderWatcher : IDisposable
{
    /// <summary>How long the folder must be quiet before its changes are taken.</summary>
    public static readonly TimeSpan Debounce = TimeSpan.FromMilliseconds(150);

    /// <summary>How long changes wait at most: a folder that never goes quiet (a tool writing a log) still reloads.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(1);

    /// <summary>Stands for every file when the watcher lost events (its buffer overflowed).</summary>
    public const string Everything = "*";

    private readonly object m_Lock = new();
    private readonly string m_Folder;
    private readonly TimeProvider m_Time;
    private readonly FileSystemWatcher m_Watcher;
    private readonly PendingRealWork m_Watching;
    private readonly HashSet<string> m_Changed = new(StringComparer.Ordinal);
    private long m_FirstChange;
    private long m_LastChange;

    public DevFolderWatcher(string folder, TimeProvider time, RealWorkTracker realWork)
    {
        m_Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        m_Time = time;
        m_Watcher = new FileSystemWatcher(m_Folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            // Many small saves at once (a checkout) should not overflow the default 8 KB.
            InternalBufferSize = 64 * 1024,
        };
        m_Watcher.Changed += (_, e) => Record(e.FullPath);
        m_Watcher.Created += (_, e) => Record(e.FullPath);
        m_Watcher.Deleted += (_, e) => Record(e.FullPath);
        m_Watcher.Renamed += (_, e) =>
        {
            Record(e.OldFullPath);
            Record(e.FullPath);
        };
        m_Watcher.Error += (_, _) => Record(null);
        m_Watching = realWork.Begin();
        m_Watcher.EnableRaisingEvents = true;
    }

    /// <summary>
    /// The changed paths (relative, with "/"; <see cref="Everything"/> when events were lost) once the
    /// folder has been quiet for <see cref="Debounce"/>, or the first of them is <see cref="MaxWait"/> old;
    /// false while nothing changed or changes go on.
    /// </summary>
    public bool TryTake(out IReadOnlyCollection<string> changed)
    {
        lock (m_Lock)
        {
            if (m_Changed.Count == 0 || (m_Time.GetElapsedTime(m_LastChange) < Debounce && m_Time.GetElapsedTime(m_FirstChange) < MaxWait))
            {
                changed = [];
                return false;
            }

            changed = m_Changed.Order(StringComparer.Ordinal).ToArray();
            m_Changed.Clear();
            return true;
        }
    }

    public void Dispose()
    {
        m_Watcher.EnableRaisingEvents = false;
        m_Watcher.Dispose();
        m_Watching.Dispose();
    }

    private void Record(string? fullPath)
    {
        string relative = fullPath is null ? Everything : Path.GetRelativePath(m_Folder, fullPath).Replace('\\', '/');
        if (relative.StartsWith("..", StringComparison.Ordinal) || IsEditorLitter(relative))
        {
            return;
        }

        lock (m_Lock)
        {
            // Bounded: the same paths are recorded once, and a flood becomes "everything".
            if (m_Changed.Count >= 4096)
            {
                m_Changed.Clear();
                relative = Everything;
            }

            m_LastChange = m_Time.GetTimestamp();
            if (m_Changed.Count == 0)
            {
                m_FirstChange = m_LastChange;
            }

            m_Changed.Add(relative);
        }
    }

    // Swap and backup files of editors, and hidden files and folders, come and go with every save.
    private static bool IsEditorLitter(string relative)
    {
        string name = relative[(relative.LastIndexOf('/') + 1)..];
        return relative.Split('/').Any(s => s.StartsWith('.')) || name.EndsWith('~') || name.EndsWith(".swp", StringComparison.Ordinal)
            || name.EndsWith(".tmp", StringComparison.Ordinal) || name == "4913";
    }
}
