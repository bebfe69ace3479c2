using System.Text.Json.Nodes;
using Zeka.Formats;

namespace Zeka.Player.Native;

/// <summary>
/// The login channels of the account logged in or bound with them, until logout. A phone's SDK keeps
/// them across runs, so they are kept in the storage folder ("login.json").
/// </summary>
internal sealed class DesktopBoundChannels
{
    private readonly object m_Lock = new();
    private readonly StoredFile m_File;
    private readonly SortedSet<string> m_Bound = new(StringComparer.Ordinal);

    public DesktopBoundChannels(string? folder)
    {
        m_File = new StoredFile(folder, "login.json", DesktopLog.Error);
        List<string>? stored = m_File.ReadJson(state => StoredJson.Texts(state, "bound").ToList());
        if (stored is not null)
        {
            m_Bound.UnionWith(stored);
        }
    }

    public bool Contains(string channel)
    {
        lock (m_Lock)
        {
            return m_Bound.Contains(channel);
        }
    }

    public void Add(string channel)
    {
        lock (m_Lock)
        {
            if (m_Bound.Add(channel))
            {
                Save();
            }
        }
    }

    public void Clear()
    {
        lock (m_Lock)
        {
            m_Bound.Clear();
            Save();
        }
    }

    private void Save() => m_File.WriteJson(new JsonObject { ["bound"] = StoredJson.TextArray(m_Bound) });
}
