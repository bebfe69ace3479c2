namespace Zeka.Engine.Audio;

/// <summary>
/// A sound asset: its samples as its backend holds them (decoded whole, or streamed from the encoded
/// bytes while playing). Loaded on any thread; played and unloaded on the main thread.
/// </summary>
public sealed class AudioClip
{
    /// <summary>With <see cref="AudioClipLoadType.Auto"/>, OGG and MP3 clips larger than this stream.</summary>
    public const int StreamThresholdBytes = 256 * 1024;

    private readonly List<AudioSource> m_Users = new();

    private AudioClip(string name, IAudioClipData data)
    {
        Name = name;
        Data = data;
    }

    public string Name { get; set; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Data.Length;

    public double LengthAsDouble => Data.Length;

    public int Channels => Data.Channels;

    public int Frequency => Data.Frequency;

    public long Samples => Data.Samples;

    public bool IsStreamed => Data.IsStreamed;

    /// <summary>True once <see cref="Unload"/> ran; such a clip plays nothing.</summary>
    public bool IsUnloaded { get; private set; }

    internal IAudioClipData Data { get; }

    /// <summary>Reads a clip with <paramref name="backend"/>. Any thread.</summary>
    /// <exception cref="InvalidDataException">The bytes are not audio of <paramref name="type"/>.</exception>
    public static AudioClip Load(IAudioBackend backend, string name, byte[] data, AudioFileType type, AudioClipLoadType loadType = AudioClipLoadType.Auto)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        bool stream = loadType switch
        {
            AudioClipLoadType.Streaming => true,
            AudioClipLoadType.DecompressOnLoad => false,
            _ => type != AudioFileType.Wav && data.Length > StreamThresholdBytes,
        };
        return new AudioClip(name, backend.Decode(data, type, stream));
    }

    /// <summary>Stops every source playing this clip and frees its samples. Main thread.</summary>
    public void Unload()
    {
        if (IsUnloaded)
        {
            return;
        }

        IsUnloaded = true;
        for (int i = m_Users.Count - 1; i >= 0; i--)
        {
            m_Users[i].ReleaseVoice();
        }

        m_Users.Clear();
        Data.Dispose();
    }

    public override string ToString() => Name;

    internal void AddUser(AudioSource source) => m_Users.Add(source);

    internal void RemoveUser(AudioSource source) => m_Users.Remove(source);
}
