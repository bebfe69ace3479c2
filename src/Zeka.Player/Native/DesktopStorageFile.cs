using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>
/// One file of the native side's storage folder, or nothing when it has none (then state lives in
/// memory only). Writes replace the file atomically (a flushed temporary file moved over it), so a
/// crash keeps the previous content; failures are logged, never thrown.
/// </summary>
internal sealed class DesktopStorageFile
{
    private readonly string? m_Path;

    public DesktopStorageFile(string? folder, string fileName)
    {
        Name = fileName;
        m_Path = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, fileName);
    }

    public string Name { get; }

    /// <summary>The file's text; null without a folder, without the file, or when it cannot be read (logged).</summary>
    public string? ReadText()
    {
        if (m_Path is null || !File.Exists(m_Path))
        {
            return null;
        }

        try
        {
            return File.ReadAllText(m_Path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Desktop native: {Name} not read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// The state kept as a JSON object, read by <paramref name="parse"/>; default when there is none.
    /// A file that is not such an object, or that <paramref name="parse"/> refuses with
    /// <see cref="InvalidDataException"/>, is set aside beside it as NAME.corrupt with an error line,
    /// so that its content is not lost and the state starts empty.
    /// </summary>
    public T? ReadJson<T>(Func<JsonObject, T> parse)
    {
        string? text = ReadText();
        if (text is null)
        {
            return default;
        }

        try
        {
            if (JsonNode.Parse(text) is not JsonObject state)
            {
                throw new InvalidDataException("not a JSON object");
            }

            return parse(state);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            SetAside(ex.Message);
            return default;
        }
    }

    /// <summary>Replaces the file with <paramref name="text"/>; false (with a log line) when it could not be written.</summary>
    public bool Write(string text)
    {
        if (m_Path is null)
        {
            return true;
        }

        // One writer per file (its owner's lock), so a fixed temporary name never collects leftovers.
        string temporary = m_Path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_Path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, m_Path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Desktop native: {Name} not saved: {ex.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    public bool WriteJson(JsonObject state) => Write(state.ToJsonString());

    private void SetAside(string reason)
    {
        string aside = m_Path + ".corrupt";
        try
        {
            File.Move(m_Path!, aside, overwrite: true);
            EngineLog.Error($"Desktop native: {Name} is unreadable ({reason}); kept as {Path.GetFileName(aside)}, starting without it");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Desktop native: {Name} is unreadable ({reason}) and could not be set aside ({ex.Message}); starting without it");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The previous content is intact either way.
        }
    }
}
