namespace Zeka.Engine.Audio;

/// <summary>
/// One playing instance of a clip in the backend. The engine's source keeps the play state and the
/// clock; a voice only follows it.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts from the beginning.</summary>
    void Play();

    void Stop();

    void Pause();

    void Resume();

    /// <summary>Gain 0..1 after attenuation, pan -1 (left) .. 1 (right), pitch as a speed factor.</summary>
    void Apply(float gain, float pan, float pitch, bool loop);
}
