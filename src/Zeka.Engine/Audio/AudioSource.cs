using System.Numerics;
using Zeka.Engine.Animation;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Audio;

/// <summary>
/// Plays a clip, flat (spatial blend 0) or placed in the world (spatial blend 1), heard by the world's
/// listener. The source keeps the play state and the clock itself, from the clip's length on unscaled
/// time, so it behaves the same with and without a sound device. Disabling it stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? m_Clip;
    private float m_Volume = 1f;
    private float m_SpatialBlend;
    private float m_Pitch = 1f;
    private float m_PanStereo;
    private float m_MinDistance = 1f;
    private float m_MaxDistance = 500f;
    private AudioPlayState m_State;
    private double m_Time;
    private IAudioVoice? m_Voice;
    private AudioClip? m_VoiceClip;

    internal int ActiveSlot = -1;

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value))
            {
                return;
            }

            Stop();
            m_Clip = value;
        }
    }

    /// <summary>0..1; a value that is not a number leaves it as it was, as do the other settings below.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsNaN(value) ? m_Volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 2 plays an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => m_Pitch;
        set => m_Pitch = float.IsFinite(value) ? value : m_Pitch;
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>-1 (left) .. 1 (right) for the flat part of the sound.</summary>
    public float PanStereo
    {
        get => m_PanStereo;
        set => m_PanStereo = float.IsNaN(value) ? m_PanStereo : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>0 flat, 1 fully placed in the world.</summary>
    public float SpatialBlend
    {
        get => m_SpatialBlend;
        set => m_SpatialBlend = float.IsNaN(value) ? m_SpatialBlend : Math.Clamp(value, 0f, 1f);
    }

    public float MinDistance
    {
        get => m_MinDistance;
        set => m_MinDistance = float.IsNaN(value) ? m_MinDistance : value;
    }

    public float MaxDistance
    {
        get => m_MaxDistance;
        set => m_MaxDistance = float.IsNaN(value) ? m_MaxDistance : value;
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The curve of <see cref="AudioRolloffMode.Custom"/>, over distance / max distance; a straight fall from 1 to 0 when unset.</summary>
    public AnimationCurve? CustomRolloffCurve { get; set; }

    /// <summary>From <see cref="Play"/> until the clip ends (unless looping), <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool IsPlaying => m_State == AudioPlayState.Playing;

    public bool IsPaused => m_State == AudioPlayState.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)m_Time;

    /// <summary>The gain the listener hears now (volume, mute and distance), as last given to the device.</summary>
    public float AudibleGain { get; private set; }

    public float AudiblePan { get; private set; }

    /// <summary>Plays the clip from its start; a playing source starts over.</summary>
    public void Play()
    {
        AudioClip? clip = m_Clip;
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"AudioSource on {SceneObject.Name} cannot play while it is disabled or inactive");
            return;
        }

        if (clip is null || clip.IsUnloaded)
        {
            Stop();
            return;
        }

        if (!ReferenceEquals(m_VoiceClip, clip))
        {
            ReleaseVoice();
        }

        AudioSystem audio = World.Audio;
        if (m_Voice is null)
        {
            try
            {
                m_Voice = audio.Backend.CreateVoice(clip.Data);
            }
            catch (Exception ex) when (ex is InvalidDataException or ObjectDisposedException)
            {
                // A clip whose data the device's decoder refuses plays nothing; the game goes on.
                EngineLog.Error($"AudioSource on {SceneObject.Name}: clip {clip.Name} cannot play: {ex.Message}");
                Stop();
                return;
            }

            m_VoiceClip = clip;
            clip.AddUser(this);
        }

        m_Time = 0;
        m_State = AudioPlayState.Playing;
        audio.Add(this);
        Refresh(audio);
        m_Voice.Play();
    }

    public void Stop()
    {
        if (m_State == AudioPlayState.Stopped)
        {
            return;
        }

        m_State = AudioPlayState.Stopped;
        m_Time = 0;
        m_Voice?.Stop();
        if (IsAttached)
        {
            World.Audio.Remove(this);
        }
    }

    public void Pause()
    {
        if (m_State != AudioPlayState.Playing)
        {
            return;
        }

        m_State = AudioPlayState.Paused;
        m_Voice?.Pause();
    }

    /// <summary>Goes on from where <see cref="Pause"/> left it.</summary>
    public void UnPause()
    {
        if (m_State != AudioPlayState.Paused)
        {
            return;
        }

        m_State = AudioPlayState.Playing;
        m_Voice?.Resume();
    }

    /// <summary>Moves the clock on and follows the listener; called by the world once a frame.</summary>
    internal void Advance(AudioSystem audio, double deltaTime)
    {
        if (m_State != AudioPlayState.Playing)
        {
            return;
        }

        AudioClip? clip = m_Clip;
        if (clip is null || clip.IsUnloaded)
        {
            Stop();
            return;
        }

        double length = clip.LengthAsDouble;
        m_Time += deltaTime * Math.Abs(Pitch);
        if (m_Time >= length)
        {
            if (!Loop || length <= 0)
            {
                Stop();
                return;
            }

            m_Time %= length;
        }

        Refresh(audio);
    }

    /// <summary>Drops the backend's voice (the clip was unloaded, or another clip comes).</summary>
    internal void ReleaseVoice()
    {
        Stop();
        IAudioVoice? voice = m_Voice;
        AudioClip? clip = m_VoiceClip;
        m_Voice = null;
        m_VoiceClip = null;
        clip?.RemoveUser(this);
        voice?.Dispose();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => ReleaseVoice();

    private void Refresh(AudioSystem audio)
    {
        float gain = Mute ? 0f : m_Volume;
        float pan = PanStereo;
        float blend = m_SpatialBlend;
        if (blend > 0f)
        {
            Vector3 offset = Transform.Position - audio.ListenerPosition;
            float distance = offset.Length();
            float distanceGain = Attenuation.Gain(RolloffMode, distance, MinDistance, MaxDistance, CustomRolloffCurve);
            gain *= 1f + ((distanceGain - 1f) * blend);
            float placed = distance > 1e-4f ? Vector3.Dot(offset / distance, audio.ListenerRight) : 0f;
            pan += (placed - pan) * blend;
        }

        // A position that is not a number (a script's division by zero) makes no sound rather than noise.
        AudibleGain = float.IsFinite(gain) ? gain : 0f;
        pan = float.IsFinite(pan) ? pan : 0f;
        AudiblePan = Math.Clamp(pan, -1f, 1f);
        m_Voice?.Apply(AudibleGain, AudiblePan, Pitch, Loop);
    }
}
