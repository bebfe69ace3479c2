namespace Zeka.Engine.Time;

/// <summary>
/// Frame time of a world. Game time is scaled by <see cref="TimeScale"/>; unscaled time is not.
/// Only the world advances it, with the frame time it is given. <see cref="RealTime"/> is the one
/// wall clock of the world, for the few things that need real time (timestamps, pacing).
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private double m_Time;
    private double m_UnscaledTime;
    private double m_FixedTime;
    private float m_TimeScale = 1f;

    /// <summary>Scaled frame time; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : ScaledDeltaTime;

    public float ScaledDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game clock in seconds since the world started (scaled).</summary>
    public float Time => (float)m_Time;

    public double TimeAsDouble => m_Time;

    public float UnscaledTime => (float)m_UnscaledTime;

    public double UnscaledTimeAsDouble => m_UnscaledTime;

    public float FixedTime => (float)m_FixedTime;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>The wall clock; tests put a fake one here.</summary>
#pragma warning disable RS0030 // The clock is where the system's wall clock comes in.
    public TimeProvider RealTime { get; set; } = TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>A longer frame is cut to this so that a stall does not run hundreds of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value < 0f ? 0f : value;
    }

    /// <summary>Frames started so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        m_UnscaledTime += unscaledDelta;
        float clamped = Math.Min(unscaledDelta, MaximumDeltaTime);
        ScaledDeltaTime = clamped * m_TimeScale;
        m_Time += ScaledDeltaTime;
    }

    /// <summary>True while another fixed step is due; advances the fixed clock by one step.</summary>
    internal bool NextFixedStep()
    {
        // A small tolerance keeps 0.02 s frames at exactly one step each despite rounding.
        if (m_FixedTime + FixedDeltaTime > m_Time + 1e-9)
        {
            return false;
        }

        m_FixedTime += FixedDeltaTime;
        return true;
    }
}
