using Raylib_cs;
using Zeka.Engine.Audio;

namespace Zeka.Player.Audio;

/// <summary>
/// Sound through raylib's audio device. Clips are checked by their headers first (so a wrong file fails
/// the same with or without a device); short clips are decoded whole, streamed ones keep their bytes in
/// native memory for the decoder. Voices are made and refilled on the main thread. Without a device it
/// reads lengths only and plays on silent voices.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private static readonly object s_DeviceGate = new();
    private static int s_DeviceUsers;

    private readonly List<RaylibVoice> m_Running = new();
    private bool m_Disposed;

    private RaylibAudioBackend(bool hasDevice)
    {
        HasDevice = hasDevice;
    }

    public bool HasDevice { get; }

    /// <summary>True once the device is closed: voices and clips left then free only their own memory.</summary>
    public bool IsDisposed => Volatile.Read(ref m_Disposed);

    /// <summary>
    /// Opens the process's audio device, shared by the backends open at once and closed with the last;
    /// a backend without a device when there is none.
    /// </summary>
    public static RaylibAudioBackend Open()
    {
        lock (s_DeviceGate)
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
            }

            bool ready = Raylib.IsAudioDeviceReady();
            if (ready)
            {
                s_DeviceUsers++;
            }

            return new RaylibAudioBackend(ready);
        }
    }

    /// <summary>A backend that reads clips but opens no device (a headless run).</summary>
    public static RaylibAudioBackend WithoutDevice() => new(false);

    public IAudioClipData Decode(byte[] data, AudioFileType type, bool stream)
    {
        ArgumentNullException.ThrowIfNull(data);
        AudioClipInfo info = AudioFileHeaders.Read(data, type);
        if (!HasDevice)
        {
            return new HeaderOnlyClipData(info, stream);
        }

        return stream ? RaylibStreamClip.Create(data, type, info) : RaylibSoundClip.Decode(this, data, type, info);
    }

    public IAudioVoice CreateVoice(IAudioClipData clip)
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        return clip switch
        {
            RaylibSoundClip sound => sound.CreateVoice(this),
            RaylibStreamClip music => music.CreateVoice(this),
            _ => SilentVoice.Instance,
        };
    }

    public void Update()
    {
        for (int i = m_Running.Count - 1; i >= 0; i--)
        {
            if (i < m_Running.Count)
            {
                m_Running[i].Refill();
            }
        }
    }

    /// <summary>
    /// Stops this backend's voices and closes the device with its last user. The device may stay open for
    /// another backend, so what this one still plays is stopped here rather than left sounding.
    /// </summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        while (m_Running.Count > 0)
        {
            m_Running[^1].Stop();
        }

        m_Disposed = true;
        if (!HasDevice)
        {
            return;
        }

        lock (s_DeviceGate)
        {
            if (--s_DeviceUsers == 0 && Raylib.IsAudioDeviceReady())
            {
                Raylib.CloseAudioDevice();
            }
        }
    }

    internal void Run(RaylibVoice voice)
    {
        if (voice.RunningSlot < 0)
        {
            voice.RunningSlot = m_Running.Count;
            m_Running.Add(voice);
        }
    }

    internal void Halt(RaylibVoice voice)
    {
        int slot = voice.RunningSlot;
        if (slot < 0)
        {
            return;
        }

        RaylibVoice last = m_Running[^1];
        m_Running[slot] = last;
        last.RunningSlot = slot;
        m_Running.RemoveAt(m_Running.Count - 1);
        voice.RunningSlot = -1;
    }
}
