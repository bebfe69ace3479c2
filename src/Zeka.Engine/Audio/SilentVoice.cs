namespace Zeka.Engine.Audio;

/// <summary>A voice that plays nothing; one instance serves every source.</summary>
public sealed class SilentVoice : IAudioVoice
{
    private SilentVoice()
    {
    }

    public static SilentVoice Instance { get; } = new();

    public void Play()
    {
    }

    public void Stop()
    {
    }

    public void Pause()
    {
    }

    public void Resume()
    {
    }

    public void Apply(float gain, float pan, float pitch, bool loop)
    {
    }

    public void Dispose()
    {
    }
}
