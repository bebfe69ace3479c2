using Zeka.Engine.Time;

namespace Zeka.Engine.Skeleton;

/// <summary>
/// One clip playing (or queued) on a track of a <see cref="SkeletonAnimator"/>. Its time counts in double
/// and ends by the engine's timer rule, so a 1 s clip at 60 frames per second completes on frame 60.
/// </summary>
public sealed class SkeletonTrack
{
    private float m_TimeScale = 1f;

    internal SkeletonTrack(int trackIndex, SkeletonClip clip, bool loop)
    {
        TrackIndex = trackIndex;
        Clip = clip;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public SkeletonClip Clip { get; }

    public string ClipName => Clip.Name;

    public float Duration => Clip.Duration;

    /// <summary>Whether the clip starts again at its end; may be changed while it plays.</summary>
    public bool Loop { get; set; }

    /// <summary>Speed of this clip on top of the animator's; 0 holds it, negative counts as 0.</summary>
    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds played, across loops.</summary>
    public double Elapsed { get; internal set; }

    /// <summary>Where in the clip it is now, 0 to <see cref="Duration"/>.</summary>
    public float Time
    {
        get
        {
            double duration = Clip.Duration;
            if (duration <= 0)
            {
                return 0f;
            }

            if (!Loop)
            {
                return (float)Math.Min(Elapsed, duration);
            }

            double inLoop = Elapsed - (ElapsedTime.WholeSpans(Elapsed, duration) * duration);
            return (float)Math.Max(0, inLoop);
        }
    }

    /// <summary>Crossfade time from the clip this one replaces; the animator sets it from its mix table when the clip starts.</summary>
    public float MixDuration { get; set; }

    public double MixElapsed { get; internal set; }

    /// <summary>The clip fading out under this one, until the crossfade ends.</summary>
    public SkeletonTrack? MixingFrom { get; internal set; }

    /// <summary>The clip queued to follow this one.</summary>
    public SkeletonTrack? Next { get; internal set; }

    /// <summary>For a queued clip: the time of the clip before it at which it starts.</summary>
    internal double StartAt { get; set; }

    /// <summary>Loop ends reported so far (for a clip that does not loop, 1 once it has ended).</summary>
    public int CompletedCount => (int)Math.Min(int.MaxValue, CompletedLoops);

    // Double: at a huge time scale the loop count passes any int, and each later frame must still count.
    internal double CompletedLoops { get; set; }

    /// <summary>True once a clip that does not loop has reached its end; it then holds its last pose.</summary>
    public bool IsComplete => !Loop && CompletedCount > 0;

    /// <summary>Called at each loop end, or once at the end of a clip that does not loop; at most once a frame.</summary>
    public Action<SkeletonTrack>? Completed { get; set; }

    /// <summary>How far the crossfade has come, 0 to 1 (1 when there is none).</summary>
    internal float MixAlpha => MixingFrom is null || MixDuration <= 0f ? 1f : (float)Math.Clamp(MixElapsed / MixDuration, 0, 1);

    public override string ToString() => $"{ClipName} on track {TrackIndex}";
}
