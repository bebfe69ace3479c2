using Zeka.Engine.Audio;

namespace Zeka.Player.Audio;

/// <summary>A voice on the device; running ones are refilled by the backend every frame.</summary>
internal abstract class RaylibVoice : IAudioVoice
{
    private float m_Gain = -1f;
    private float m_Pan = float.NaN;
    private float m_Pitch = float.NaN;
    private bool m_Disposed;

    protected RaylibVoice(RaylibAudioBackend backend)
    {
        Backend = backend;
    }

    internal int RunningSlot { get; set; } = -1;

    protected RaylibAudioBackend Backend { get; }

    protected bool IsLooping { get; private set; }

    protected bool IsRunning { get; private set; }

    /// <summary>Disposed, or its backend closed the device: either way, no more calls reach the device.</summary>
    protected bool IsDisposed => m_Disposed || Backend.IsDisposed;

    public void Play()
    {
        if (IsDisposed)
        {
            return;
        }

        Start();
        IsRunning = true;
        Backend.Run(this);
    }

    public void Stop()
    {
        if (IsDisposed)
        {
            return;
        }

        IsRunning = false;
        Backend.Halt(this);
        Halt();
    }

    public void Pause()
    {
        if (IsDisposed || !IsRunning)
        {
            return;
        }

        IsRunning = false;
        Backend.Halt(this);
        Hold();
    }

    public void Resume()
    {
        if (IsDisposed)
        {
            return;
        }

        IsRunning = true;
        Backend.Run(this);
        Continue();
    }

    public void Apply(float gain, float pan, float pitch, bool loop)
    {
        if (IsDisposed)
        {
            return;
        }

        if (loop != IsLooping)
        {
            IsLooping = loop;
            SetLooping(loop);
        }

        if (gain != m_Gain)
        {
            m_Gain = gain;
            SetGain(gain);
        }

        if (pan != m_Pan)
        {
            m_Pan = pan;

            // The device's pan runs from 1 (left) to 0 (right), 0.5 in the middle.
            SetDevicePan(0.5f - (pan * 0.5f));
        }

        if (pitch != m_Pitch)
        {
            m_Pitch = pitch;
            SetPitch(MathF.Max(pitch, 0.01f));
        }
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        bool deviceOpen = !Backend.IsDisposed;
        Stop();
        m_Disposed = true;
        Free(deviceOpen);
    }

    /// <summary>Once a frame while running.</summary>
    internal abstract void Refill();

    protected abstract void Start();

    protected abstract void Halt();

    protected abstract void Hold();

    protected abstract void Continue();

    protected abstract void SetGain(float gain);

    protected abstract void SetDevicePan(float pan);

    protected abstract void SetPitch(float pitch);

    protected virtual void SetLooping(bool loop)
    {
    }

    /// <summary>Frees the voice; with the device closed already, only what is not the device's.</summary>
    protected abstract void Free(bool deviceOpen);
}
