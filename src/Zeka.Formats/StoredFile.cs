using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zeka.Formats;

/// <summary>
/// One file of a storage folder, or nothing when there is no folder (then state lives in memory
/// only). Writes replace the file atomically (<see cref="AtomicFile"/>), so a crash keeps the
/// previous content; failures go to the error log given, never thrown.
/// </summary>
public sealed class StoredFile
{
    private readonly string? m_Path;
    private readonly Action<string> m_LogError;

    public StoredFile(string? folder, string fileName, Action<string> logError)
    {
        Name = fileName;
        m_Path = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, fileName);
        m_LogError = logError;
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
            m_LogError($"{Name} not read: {ex.Message}");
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

        try
        {
            AtomicFile.WriteAllBytes(m_Path, new UTF8Encoding(false).GetBytes(text));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_LogError($"{Name} not saved: {ex.Message}");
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
            m_LogError($"{Name} is unreadable ({reason}); kept as {Path.GetFileName(aside)}, starting without it");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_LogError($"{Name} is unreadable ({reason}) and could not be set aside ({ex.Message}); starting without it");
        }
    }
}
