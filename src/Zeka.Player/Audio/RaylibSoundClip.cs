using Raylib_cs;
using Zeka.Engine.Audio;

namespace Zeka.Player.Audio;

/// <summary>A clip decoded whole; it reaches the device when it first plays, and its voices share its samples.</summary>
internal sealed class RaylibSoundClip : IAudioClipData
{
    private readonly object m_Gate = new();
    private Wave m_Wave;
    private Sound m_Sound;
    private bool m_HasWave = true;
    private bool m_Uploaded;
    private bool m_Disposed;
    private int m_Voices;

    private readonly RaylibAudioBackend m_Backend;

    private RaylibSoundClip(RaylibAudioBackend backend, Wave wave, AudioClipInfo info)
    {
        m_Backend = backend;
        m_Wave = wave;
        Info = info;
    }

    public AudioClipInfo Info { get; }

    public double Length => Info.Length;

    public int Channels => Info.Channels;

    public int Frequency => Info.Frequency;

    public long Samples => Info.Samples;

    public bool IsStreamed => false;

    /// <summary>Decodes the samples; any thread (the decoder does not touch the device).</summary>
    public static RaylibSoundClip Decode(RaylibAudioBackend backend, byte[] data, AudioFileType type, AudioClipInfo info)
    {
        Wave wave = Raylib.LoadWaveFromMemory(AudioFileTypes.Extension(type), data);
        if (!Raylib.IsWaveValid(wave))
        {
            Raylib.UnloadWave(wave);
            throw new InvalidDataException($"the {type} data could not be decoded");
        }

        return new RaylibSoundClip(backend, wave, info);
    }

    public RaylibVoice CreateVoice(RaylibAudioBackend backend)
    {
        lock (m_Gate)
        {
            ObjectDisposedException.ThrowIf(m_Disposed, this);
            if (!m_Uploaded)
            {
                m_Sound = Raylib.LoadSoundFromWave(m_Wave);
                Raylib.UnloadWave(m_Wave);
                m_Wave = default;
                m_HasWave = false;
                m_Uploaded = true;
            }

            m_Voices++;
            return new RaylibSoundVoice(backend, this, Raylib.LoadSoundAlias(m_Sound));
        }
    }

    public void Dispose()
    {
        lock (m_Gate)
        {
            if (m_Disposed)
            {
                return;
            }

            m_Disposed = true;
            FreeWhenUnused();
        }
    }

    internal void VoiceFreed()
    {
        lock (m_Gate)
        {
            m_Voices--;
            FreeWhenUnused();
        }
    }

    private void FreeWhenUnused()
    {
        // Aliases read the samples of the sound they came from, so it goes last.
        if (!m_Disposed || m_Voices > 0)
        {
            return;
        }

        if (m_Uploaded)
        {
            // Nothing reaches a closed device; what it held ends with the process.
            if (!m_Backend.IsDisposed)
            {
                Raylib.UnloadSound(m_Sound);
            }

            m_Sound = default;
            m_Uploaded = false;
        }
        else if (m_HasWave)
        {
            Raylib.UnloadWave(m_Wave);
            m_Wave = default;
            m_HasWave = false;
        }
    }
}
