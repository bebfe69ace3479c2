using Raylib_cs;
using Zeka.Engine.Audio;

namespace Zeka.Player.Audio;

/// <summary>A clip decoded whole; it reaches the device when it first plays, and its voices share its samples.</summary>
internal sealed class RaylibSoundClip : IAudioClipData
{
    private readonly ClipVoiceCount m_Voices;
    private readonly RaylibAudioBackend m_Backend;
    private Wave m_Wave;
    private Sound m_Sound;
    private bool m_HasWave = true;
    private bool m_Uploaded;

    private RaylibSoundClip(RaylibAudioBackend backend, Wave wave, AudioClipInfo info)
    {
        m_Backend = backend;
        m_Wave = wave;
        Info = info;
        m_Voices = new ClipVoiceCount(Free);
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

    public RaylibVoice CreateVoice(RaylibAudioBackend backend) =>
        m_Voices.AddVoice(this, backend, static (clip, backend) => (RaylibVoice)new RaylibSoundVoice(backend, clip, Raylib.LoadSoundAlias(clip.Upload())));

    public void Dispose() => m_Voices.Dispose();

    internal void VoiceFreed() => m_Voices.VoiceFreed();

    // The device's copy is made when the clip first plays; called under the voice count's lock.
    private Sound Upload()
    {
        if (!m_Uploaded)
        {
            m_Sound = Raylib.LoadSoundFromWave(m_Wave);
            Raylib.UnloadWave(m_Wave);
            m_Wave = default;
            m_HasWave = false;
            m_Uploaded = true;
        }

        return m_Sound;
    }

    // Aliases read the samples of the sound they came from, so it goes after the last of them.
    private void Free()
    {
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
