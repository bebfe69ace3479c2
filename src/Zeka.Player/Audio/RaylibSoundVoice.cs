using Raylib_cs;

namespace Zeka.Player.Audio;

/// <summary>A voice of a clip decoded whole: an alias of its sound. The device does not loop sounds, so a looping one restarts when it ends.</summary>
internal sealed class RaylibSoundVoice : RaylibVoice
{
    private readonly RaylibSoundClip m_Clip;
    private readonly Sound m_Alias;

    public RaylibSoundVoice(RaylibAudioBackend backend, RaylibSoundClip clip, Sound alias)
        : base(backend)
    {
        m_Clip = clip;
        m_Alias = alias;
    }

    internal override void Refill()
    {
        if (IsLooping && !Raylib.IsSoundPlaying(m_Alias))
        {
            Raylib.PlaySound(m_Alias);
        }
    }

    protected override void Start() => Raylib.PlaySound(m_Alias);

    protected override void Halt() => Raylib.StopSound(m_Alias);

    protected override void Hold() => Raylib.PauseSound(m_Alias);

    protected override void Continue() => Raylib.ResumeSound(m_Alias);

    protected override void SetGain(float gain) => Raylib.SetSoundVolume(m_Alias, gain);

    protected override void SetDevicePan(float pan) => Raylib.SetSoundPan(m_Alias, pan);

    protected override void SetPitch(float pitch) => Raylib.SetSoundPitch(m_Alias, pitch);

    protected override void Free(bool deviceOpen)
    {
        if (deviceOpen)
        {
            Raylib.UnloadSoundAlias(m_Alias);
        }

        m_Clip.VoiceFreed();
    }
}
