using Zeka.Engine.Platform;
using Zeka.Engine.Time;

namespace Zeka.Engine.Skeleton;

/// <summary>
/// Plays clips of one skeleton on numbered tracks. Higher tracks pose over lower ones; a clip set on a busy
/// track crossfades from the one it replaces over the mix time of that pair. <see cref="Update"/> advances
/// time and reports completions; <see cref="Apply"/> poses a skeleton from what is playing.
/// </summary>
/// <remarks>
/// Completion callbacks run after every track has advanced, so a callback may set or clear clips freely;
/// a callback that throws is logged and the others still run. A frame that passes several loop ends reports
/// one, so a tiny clip at a huge time scale cannot flood the frame.
/// </remarks>
public sealed class SkeletonAnimator
{
    /// <summary>Track numbers run from 0 to one below this.</summary>
    public const int MaxTracks = 16;

    /// <summary>Clips that may wait on one track; a script that queues every frame is refused past it.</summary>
    public const int MaxQueued = 64;

    private readonly List<SkeletonTrack?> m_Tracks = new();
    private readonly List<SkeletonTrack> m_Completed = new();
    private readonly Dictionary<(string From, string To), float> m_Mixes = new();
    private float m_TimeScale = 1f;
    private float m_DefaultMix;
    private bool m_Reporting;

    public SkeletonAnimator(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        m_DefaultMix = data.DefaultMix;
    }

    public SkeletonData Data { get; }

    /// <summary>Speed of every track; 0 holds them, negative counts as 0.</summary>
    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Crossfade time for pairs with no time of their own (in the data or set here).</summary>
    public float DefaultMix
    {
        get => m_DefaultMix;
        set => m_DefaultMix = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Called for every track's completions, after the track's own callback.</summary>
    public Action<SkeletonTrack>? Completed { get; set; }

    public int TrackCount => m_Tracks.Count;

    /// <summary>Sets the crossfade time from one clip to another, over what the data says.</summary>
    public void SetMix(string from, string to, float duration)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        m_Mixes[(from, to)] = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    /// <summary>The crossfade time from one clip to another: set here, else from the data, else <see cref="DefaultMix"/>.</summary>
    public float GetMix(string from, string to)
    {
        if (m_Mixes.TryGetValue((from, to), out float own))
        {
            return own;
        }

        return Data.FindMix(from, to) ?? m_DefaultMix;
    }

    public SkeletonTrack? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < m_Tracks.Count ? m_Tracks[trackIndex] : null;

    /// <summary>
    /// Plays <paramref name="clipName"/> on the track now, dropping what was queued there and crossfading
    /// from what played. Null (and a log line) for an unknown clip or a track out of range.
    /// </summary>
    public SkeletonTrack? SetAnimation(int trackIndex, string clipName, bool loop)
    {
        SkeletonTrack? entry = NewEntry(trackIndex, clipName, loop);
        if (entry is null)
        {
            return null;
        }

        Start(entry, GetCurrent(trackIndex), 0);
        return entry;
    }

    /// <summary>
    /// Queues <paramref name="clipName"/> after the last clip on the track: <paramref name="delay"/> seconds
    /// after that clip starts, or, for 0 or less, when it ends (a looping clip: the end of the loop it is in).
    /// On an empty track it plays now.
    /// </summary>
    public SkeletonTrack? AddAnimation(int trackIndex, string clipName, bool loop, float delay)
    {
        SkeletonTrack? entry = NewEntry(trackIndex, clipName, loop);
        if (entry is null)
        {
            return null;
        }

        SkeletonTrack? last = GetCurrent(trackIndex);
        if (last is null)
        {
            Start(entry, null, 0);
            return entry;
        }

        int queued = 0;
        while (last.Next is not null)
        {
            last = last.Next;
            if (++queued >= MaxQueued)
            {
                EngineLog.Error($"Skeleton {Data.Name}: {MaxQueued} clips already wait on track {trackIndex}; \"{clipName}\" not queued.");
                return null;
            }
        }

        double duration = last.Duration;
        if (float.IsFinite(delay) && delay > 0f)
        {
            entry.StartAt = delay;
        }
        else if (last.Loop && duration > 0)
        {
            entry.StartAt = (ElapsedTime.WholeSpans(last.Elapsed, duration) + 1) * duration;
        }
        else
        {
            entry.StartAt = duration;
        }

        last.Next = entry;
        return entry;
    }

    /// <summary>Stops the track at once; the bones it posed go back to what lower tracks or the setup give.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < m_Tracks.Count)
        {
            m_Tracks[trackIndex] = null;
        }
    }

    public void ClearTracks() => m_Tracks.Clear();

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds (scaled by the time scales) and reports completions.</summary>
    public void Update(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            deltaTime = 0f;
        }

        double step = (double)deltaTime * m_TimeScale;
        for (int i = 0; i < m_Tracks.Count; i++)
        {
            SkeletonTrack? entry = m_Tracks[i];
            if (entry is not null)
            {
                Advance(entry, step);
            }
        }

        ReportCompleted();
    }

    /// <summary>Poses <paramref name="pose"/>: the setup pose, then each track from the lowest, then the bones' skeleton-space transforms.</summary>
    public void Apply(SkeletonPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        if (pose.Data != Data)
        {
            throw new ArgumentException("The pose is of another skeleton.", nameof(pose));
        }

        pose.SetToSetup();
        foreach (SkeletonTrack? entry in m_Tracks)
        {
            if (entry is null)
            {
                continue;
            }

            if (entry.MixingFrom is { } from)
            {
                float alpha = entry.MixAlpha;
                from.Clip.Apply(pose, from.Time, 1f, entry.Clip, 1f - alpha);
                entry.Clip.Apply(pose, entry.Time, alpha);
            }
            else
            {
                entry.Clip.Apply(pose, entry.Time, 1f);
            }
        }

        pose.UpdateWorld();
    }

    private SkeletonTrack? NewEntry(int trackIndex, string clipName, bool loop)
    {
        if (trackIndex < 0 || trackIndex >= MaxTracks)
        {
            EngineLog.Error($"Skeleton {Data.Name}: track {trackIndex} is out of range (0 to {MaxTracks - 1}); \"{clipName}\" not played.");
            return null;
        }

        SkeletonClip? clip = Data.FindClip(clipName);
        if (clip is null)
        {
            EngineLog.Error($"Skeleton {Data.Name}: no clip named \"{clipName}\".");
            return null;
        }

        return new SkeletonTrack(trackIndex, clip, loop);
    }

    private void Start(SkeletonTrack entry, SkeletonTrack? previous, double carried)
    {
        while (m_Tracks.Count <= entry.TrackIndex)
        {
            m_Tracks.Add(null);
        }

        entry.Elapsed = carried;
        entry.MixElapsed = carried;
        if (previous is not null)
        {
            entry.MixDuration = GetMix(previous.ClipName, entry.ClipName);
            // A crossfade that is itself fading from another drops the older clip: two clips blend at most.
            previous.MixingFrom = null;
            previous.Next = null;
            entry.MixingFrom = entry.MixDuration > 0f && !ElapsedTime.Reaches(carried, entry.MixDuration) ? previous : null;
        }

        m_Tracks[entry.TrackIndex] = entry;
    }

    private void Advance(SkeletonTrack entry, double step)
    {
        double own = step * entry.TimeScale;
        entry.Elapsed += own;
        if (entry.MixingFrom is { } from)
        {
            from.Elapsed += step * from.TimeScale;
            entry.MixElapsed += own;
            if (ElapsedTime.Reaches(entry.MixElapsed, entry.MixDuration))
            {
                entry.MixingFrom = null;
            }
        }

        CheckCompleted(entry);
        if (entry.Next is { } next && ElapsedTime.Reaches(entry.Elapsed, next.StartAt))
        {
            Start(next, entry, Math.Max(0, entry.Elapsed - next.StartAt));
            CheckCompleted(next);
        }
    }

    private void CheckCompleted(SkeletonTrack entry)
    {
        double duration = entry.Duration;
        double count;
        if (duration <= 0)
        {
            count = 1;
        }
        else if (entry.Loop)
        {
            count = ElapsedTime.WholeSpans(entry.Elapsed, duration);
        }
        else
        {
            count = ElapsedTime.Reaches(entry.Elapsed, duration) ? 1 : 0;
        }

        if (count > entry.CompletedLoops)
        {
            entry.CompletedLoops = count;
            m_Completed.Add(entry);
        }
    }

    // A callback that updates the animator again adds to the list being reported; the outer report takes those too.
    private void ReportCompleted()
    {
        if (m_Reporting)
        {
            return;
        }

        m_Reporting = true;
        try
        {
            for (int i = 0; i < m_Completed.Count; i++)
            {
                SkeletonTrack entry = m_Completed[i];
                Call(entry.Completed, entry);
                Call(Completed, entry);
            }
        }
        finally
        {
            m_Completed.Clear();
            m_Reporting = false;
        }
    }

    private void Call(Action<SkeletonTrack>? callback, SkeletonTrack entry)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback(entry);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"Skeleton {Data.Name}: completion callback of {entry} failed");
        }
    }
}
