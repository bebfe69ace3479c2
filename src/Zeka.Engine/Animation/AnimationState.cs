using Zeka.Engine.Time;

namespace Zeka.Engine.Animation;

/// <summary>One clip in an <see cref="AnimationPlayer"/>: where it is, how fast it runs and whether it plays.</summary>
public sealed class AnimationState
{
    private float m_Speed = 1f;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds played, counted in double like every timer; past the length for a looping clip.</summary>
    public double Time { get; set; }

    /// <summary>How many seconds of the clip one second of game time plays; non-numbers are ignored.</summary>
    public float Speed
    {
        get => m_Speed;
        set => m_Speed = float.IsFinite(value) ? value : m_Speed;
    }

    /// <summary>Taken from the clip when the state is made; may be changed for this player alone.</summary>
    public WrapMode WrapMode { get; set; }

    public bool IsPlaying { get; internal set; }

    public float Length => Clip.Length;

    /// <summary><see cref="Time"/> over the length; 0 for a clip without length.</summary>
    public float NormalizedTime => Length > 0f ? (float)(Time / Length) : 0f;

    /// <summary>The time in the clip to sample for <see cref="Time"/>, by the wrap mode.</summary>
    internal float ClipTime
    {
        get
        {
            double length = Length;
            if (length <= 0f)
            {
                return 0f;
            }

            double time = Time;
            if (WrapMode == WrapMode.Clamp)
            {
                return (float)Math.Clamp(time, 0.0, length);
            }

            // A clip run in reverse counts whole spans below zero the same way.
            double spans = ElapsedTime.WholeSpans(time, length);
            double phase = Math.Max(time - (spans * length), 0.0);
            bool backwards = WrapMode == WrapMode.PingPong && Math.Abs(spans % 2.0) == 1.0;
            return (float)(backwards ? length - phase : phase);
        }
    }

    /// <summary>True once a clamped clip has played to its end (or back to its start when run in reverse).</summary>
    internal bool IsFinished => WrapMode == WrapMode.Clamp && (m_Speed >= 0f ? ElapsedTime.Reaches(Time, Length) : Time <= 0.0);
}
