using Zeka.Formats;

namespace Zeka.Player.Native;

/// <summary>
/// The saved game of the desktop game service: in memory, and in "gamedata.txt" of the storage
/// folder when one is given. The file is replaced atomically, so an interrupted write keeps the previous save.
/// </summary>
internal sealed class DesktopGameDataStore
{
    private readonly object m_Lock = new();
    private readonly StoredFile m_File;
    private string? m_Data;
    private bool m_Loaded;

    public DesktopGameDataStore(string? folder)
    {
        m_File = new StoredFile(folder, "gamedata.txt", DesktopLog.Error);
    }

    /// <summary>The saved text, or the empty text when nothing is saved.</summary>
    public string Read()
    {
        lock (m_Lock)
        {
            Load();
            return m_Data ?? string.Empty;
        }
    }

    /// <summary>Keeps <paramref name="data"/>; false (with a log line) when the file could not be written.</summary>
    public bool Write(string data)
    {
        lock (m_Lock)
        {
            Load();
            if (!m_File.Write(data))
            {
                return false;
            }

            m_Data = data;
            return true;
        }
    }

    public bool Delete() => Write(string.Empty);

    private void Load()
    {
        if (!m_Loaded)
        {
            m_Loaded = true;
            m_Data = m_File.ReadText();
        }
    }
}
