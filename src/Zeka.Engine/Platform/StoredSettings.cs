using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zeka.Engine.Platform;

/// <summary>
/// Small values kept across runs: string keys with a string, int or float each. Stored as JSON in
/// "settings.json" of the persistent folder, read on first use and written on every change through a
/// temporary file that is flushed to disk and then moved over the old one, so that a crash leaves either the
/// old file or the new one, never a broken one. A file that cannot be read as settings is logged, moved aside to
/// "settings.json.bad" and replaced by empty settings.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    private const string TypeString = "string";
    private const string TypeInt = "int";
    private const string TypeFloat = "float";

    private readonly object m_Lock = new();
    private readonly Dictionary<string, object> m_Values = new(StringComparer.Ordinal);
    private bool m_Loaded;

    /// <param name="folder">The folder of the settings file (the application's persistent path).</param>
    public StoredSettings(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Lock)
        {
            EnsureLoaded();
            return m_Values.ContainsKey(key);
        }
    }

    /// <summary>The string stored under <paramref name="key"/>; <paramref name="defaultValue"/> if there is none or it is not a string.</summary>
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    /// <summary>The int stored under <paramref name="key"/>; <paramref name="defaultValue"/> if there is none or it is not an int.</summary>
    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    /// <summary>The float stored under <paramref name="key"/>; <paramref name="defaultValue"/> if there is none or it is not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Lock)
        {
            EnsureLoaded();
            if (m_Values.Remove(key))
            {
                Save();
            }
        }
    }

    public void DeleteAll()
    {
        lock (m_Lock)
        {
            EnsureLoaded();
            if (m_Values.Count > 0 || File.Exists(FilePath))
            {
                m_Values.Clear();
                Save();
            }
        }
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Lock)
        {
            EnsureLoaded();
            return m_Values.TryGetValue(key, out object? value) && value is T typed ? typed : defaultValue;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Lock)
        {
            EnsureLoaded();
            if (m_Values.TryGetValue(key, out object? old) && old.Equals(value))
            {
                return;
            }

            m_Values[key] = value;
            Save();
        }
    }

    private void EnsureLoaded()
    {
        if (m_Loaded)
        {
            return;
        }

        m_Loaded = true;
        string text;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Stored settings could not be read from {FilePath}: {ex.Message}");
            return;
        }

        try
        {
            ReadValues(text);
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            m_Values.Clear();
            MoveAside(ex.Message);
        }
    }

    private void ReadValues(string text)
    {
        using JsonDocument document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }

        foreach (JsonProperty entry in document.RootElement.EnumerateObject())
        {
            object? value = ReadEntry(entry.Value);
            if (value is null)
            {
                EngineLog.Warning($"Stored settings: the entry \"{entry.Name}\" of {FilePath} is not a typed value; dropped");
                continue;
            }

            m_Values[entry.Name] = value;
        }
    }

    private static object? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out JsonElement value))
        {
            return null;
        }

        switch (type.GetString())
        {
            case TypeString when value.ValueKind == JsonValueKind.String:
                return value.GetString()!;
            case TypeInt when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                return i;
            case TypeFloat when value.ValueKind == JsonValueKind.Number:
                return (float)value.GetDouble();
            case TypeFloat when value.ValueKind == JsonValueKind.String
                && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float special):
                return special;
            default:
                return null;
        }
    }

    private void MoveAside(string reason)
    {
        string bad = FilePath + ".bad";
        try
        {
            File.Move(FilePath, bad, overwrite: true);
            EngineLog.Error($"Stored settings file {FilePath} is corrupt ({reason}); moved aside to {bad}, starting with empty settings");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Stored settings file {FilePath} is corrupt ({reason}) and could not be moved aside ({ex.Message}); starting with empty settings");
        }
    }

    private void Save()
    {
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteValues(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the file keeps its last good state.
            EngineLog.Error($"Stored settings could not be saved to {FilePath}: {ex.Message}");
            TryDelete(temp);
        }
    }

    private void WriteValues(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (KeyValuePair<string, object> pair in m_Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(pair.Key);
            switch (pair.Value)
            {
                case string s:
                    writer.WriteString("type", TypeString);
                    writer.WriteString("value", s);
                    break;
                case int i:
                    writer.WriteString("type", TypeInt);
                    writer.WriteNumber("value", i);
                    break;
                case float f:
                    writer.WriteString("type", TypeFloat);
                    if (float.IsFinite(f))
                    {
                        writer.WriteNumber("value", f);
                    }
                    else
                    {
                        // JSON has no NaN or infinities; they are kept as text.
                        writer.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                    }

                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.Flush();
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to overwrite.
        }
    }
}
