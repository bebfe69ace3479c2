using Raylib_cs;

namespace Zeka.Player.Audio;

/// <summary>A voice of a streamed clip: its own music stream, refilled once a frame while it plays.</summary>
internal sealed class RaylibMusicVoice : RaylibVoice
{
    private readonly RaylibStreamClip m_Clip;
    private Music m_Music;

    public RaylibMusicVoice(RaylibAudioBackend backend, RaylibStreamClip clip, Music music)
        : base(backend)
    {
        m_Clip = clip;
        m_Music = music;
        m_Music.Looping = false;
    }

    internal override void Refill() => Raylib.UpdateMusicStream(m_Music);

    protected override void Start()
    {
        // Stopping rewinds the decoder; playing alone would go on where it was.
        Raylib.StopMusicStream(m_Music);
        Raylib.PlayMusicStream(m_Music);
        Raylib.UpdateMusicStream(m_Music);
    }

    protected override void Halt() => Raylib.StopMusicStream(m_Music);

    protected override void Hold() => Raylib.PauseMusicStream(m_Music);

    protected override void Continue() => Raylib.ResumeMusicStream(m_Music);

    protected override void SetGain(float gain) => Raylib.SetMusicVolume(m_Music, gain);

    protected override void SetDevicePan(float pan) => Raylib.SetMusicPan(m_Music, pan);

    protected override void SetPitch(float pitch) => Raylib.SetMusicPitch(m_Music, pitch);

    protected override void SetLooping(bool loop) => m_Music.Looping = loop;

    protected override void Free(bool deviceOpen)
    {
        if (deviceOpen)
        {
            Raylib.UnloadMusicStream(m_Music);
        }

        m_Clip.VoiceFreed();
    }
}
