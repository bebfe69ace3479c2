using System.Text;
using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>
/// The saved game of the desktop game service: in memory, and in a file of the storage folder when
/// one is given. The file is replaced atomically, so an interrupted write keeps the previous save.
/// </summary>
internal sealed class DesktopGameDataStore
{
    private const string FileName = "gamedata.txt";

    private readonly object m_Lock = new();
    private readonly string? m_Path;
    private string? m_Data;
    private bool m_Loaded;

    public DesktopGameDataStore(string? folder)
    {
        m_Path = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName);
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
            if (!Persist(data))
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
        if (m_Loaded)
        {
            return;
        }

        m_Loaded = true;
        if (m_Path is null || !File.Exists(m_Path))
        {
            return;
        }

        try
        {
            m_Data = File.ReadAllText(m_Path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Desktop native: saved game data not read: " + ex.Message);
        }
    }

    private bool Persist(string data)
    {
        if (m_Path is null)
        {
            return true;
        }

        string temporary = m_Path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_Path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = new UTF8Encoding(false).GetBytes(data);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, m_Path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Desktop native: game data not saved: " + ex.Message);
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The previous save is intact either way.
            }

            return false;
        }
    }
}
