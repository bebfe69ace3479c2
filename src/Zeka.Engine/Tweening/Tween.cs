using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Time;

namespace Zeka.Engine.Tweening;

/// <summary>
/// The handle of one tween: a value animated from where it is to an end value over a duration.
/// Set it up fluently right after creation (<c>transform.TweenPosition(end, 1f).SetEase(Ease.Linear).SetDelay(0.5f)</c>).
/// </summary>
/// <remarks>
/// A tween is advanced once per frame, on scaled time, from the frame after the one it was made in.
/// The start value is read when the delay is over (so a tween made behind another one starts where
/// that one left the target), except in from-mode, which fixes both ends at once.
/// Defaults: ease out-quad, no delay, one loop, removed when complete. A loop (and the delay) ends on
/// the frame whose summed time reaches its end within <see cref="ElapsedTime.Tolerance"/>.
/// A tween whose target is destroyed stops quietly: no value is written and no callback runs.
/// </remarks>
public abstract class Tween
{
    private EngineObject? m_Target;
    private bool m_HasTarget;
    private Action? m_OnComplete;
    private Action<SceneObject>? m_OnCompleteWith;
    private SceneObject? m_CompleteArgument;
    private Action? m_OnUpdate;
    private Ease m_Ease = EaseCurves.DefaultEase;
    private float m_Overshoot = float.NaN;
    private float m_Period = float.NaN;
    private float m_Delay;
    // Both clocks are double and loop k starts at k * Duration of the one play clock, so that
    // float frame times neither pile up rounding nor let loops drift apart (see ElapsedTime).
    private double m_DelayElapsed;
    private double m_PlayTime;
    private int m_Loops = 1;
    private int m_CompletedLoops;
    private LoopType m_LoopType = LoopType.Restart;
    private bool m_AutoKill = true;
    private bool m_IsFrom;
    private bool m_Started;
    private bool m_ValuesReady;
    private bool m_IsComplete;
    private bool m_IsDead;

    private protected Tween(EngineObject? target, float duration)
    {
        Begin(target, duration);
    }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; private set; }

    /// <summary>Counts the reuses of a recycled tween, so that a <see cref="TweenHandle"/> kept past its tween's end stays inert.</summary>
    public int Version { get; private set; }

    /// <summary>The object whose destruction stops the tween, if any.</summary>
    public EngineObject? Target => m_Target;

    /// <summary>False once the tween was killed, or removed after completing.</summary>
    public bool IsActive => !m_IsDead;

    /// <summary>True once the last loop has ended (the completion callback has been called).</summary>
    public bool IsComplete => m_IsComplete;

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool IsStarted => m_Started;

    /// <summary>Seconds played so far over all loops, the delay not counted.</summary>
    public float Elapsed => (float)Math.Max(0d, m_PlayTime);

    public float Delay => m_Delay;

    public Ease Ease => m_Ease;

    /// <summary>Loop count; -1 loops for ever.</summary>
    public int Loops => m_Loops;

    public LoopType LoopType => m_LoopType;

    /// <summary>Loops played to their end.</summary>
    public int CompletedLoops => m_IsComplete ? m_CompletedLoops + 1 : m_CompletedLoops;

    public bool IsFrom => m_IsFrom;

    public bool AutoKill => m_AutoKill;

    /// <summary>The frame in which the tween was made; it is first advanced in a later frame.</summary>
    internal int CreatedFrame { get; set; }

    /// <summary>Sets the ease; <see cref="Ease.Unset"/> is the default ease, an undefined number is logged and ignored.</summary>
    public Tween SetEase(Ease ease) => SetEase(ease, float.NaN, float.NaN);

    /// <summary>Sets the ease with its shape parameters (see <see cref="EaseCurves"/>); NaN keeps a parameter's default.</summary>
    public Tween SetEase(Ease ease, float overshoot, float period)
    {
        if (!EaseCurves.IsDefined(ease))
        {
            EngineLog.Warning($"Tween ease {(int)ease} is not defined; the default ease is used.");
            ease = Ease.Unset;
        }

        m_Ease = ease == Ease.Unset ? EaseCurves.DefaultEase : ease;
        m_Overshoot = overshoot;
        m_Period = period;
        return this;
    }

    /// <summary>Waits this many seconds before the first loop; the delay runs once, not per loop.</summary>
    public Tween SetDelay(float seconds)
    {
        if (m_Started)
        {
            EngineLog.Warning("Tween delay ignored: the tween has already started.");
            return this;
        }

        m_Delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> loops (-1 for ever; 0 counts as one run). The completion
    /// callback fires after the last loop only.
    /// </summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count < -1)
        {
            EngineLog.Warning($"Tween loop count {count} is not valid; the tween loops for ever.");
            count = -1;
        }

        if (type is not (LoopType.Restart or LoopType.Yoyo or LoopType.Incremental))
        {
            EngineLog.Warning($"Tween loop type {(int)type} is not defined; restart is used.");
            type = LoopType.Restart;
        }

        m_Loops = count == 0 ? 1 : count;
        m_LoopType = type;
        return this;
    }

    /// <summary>
    /// Turns the tween into a from-tween: the target jumps at once to the value the tween was made
    /// with and animates back to the value it had. Only before the tween has started.
    /// </summary>
    public Tween From()
    {
        if (m_IsDead || m_IsFrom)
        {
            return this;
        }

        if (m_Started)
        {
            EngineLog.Warning("Tween from-mode ignored: the tween has already started.");
            return this;
        }

        if (!TargetAlive())
        {
            m_IsDead = true;
            return this;
        }

        m_IsFrom = true;
        m_ValuesReady = true;
        if (!Guard(static t => t.SwapForFrom()))
        {
            m_IsDead = true;
        }

        return this;
    }

    /// <summary>Called after the last loop ends (not when the tween is killed). Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        m_OnComplete = callback;
        return this;
    }

    /// <summary>
    /// Called after the last loop ends with <paramref name="argument"/>, after the plain completion
    /// callback; lets a caller hand on a cached delegate instead of a closure. Replaces an earlier one.
    /// </summary>
    public Tween OnComplete(Action<SceneObject>? callback, SceneObject? argument)
    {
        m_OnCompleteWith = callback;
        m_CompleteArgument = argument;
        return this;
    }

    /// <summary>Called after every update that wrote a value. Replaces an earlier callback.</summary>
    public Tween OnUpdate(Action? callback)
    {
        m_OnUpdate = callback;
        return this;
    }

    /// <summary>With false the tween stays active (and can be read) after completing, until it is killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        m_AutoKill = autoKill;
        return this;
    }

    /// <summary>Stops the tween where it is, without completing it and without any callback. Safe to call again.</summary>
    public void Kill() => m_IsDead = true;

    /// <summary>Advances the tween by <paramref name="deltaTime"/> seconds of game time.</summary>
    internal void Advance(float deltaTime)
    {
        if (m_IsDead || m_IsComplete)
        {
            return;
        }

        if (!TargetAlive())
        {
            m_IsDead = true;
            return;
        }

        double dt = deltaTime > 0f ? deltaTime : 0d;
        if (!m_Started)
        {
            if (m_Delay > 0f)
            {
                m_DelayElapsed += dt;
                if (!ElapsedTime.Reaches(m_DelayElapsed, m_Delay))
                {
                    return;
                }

                // What the last frame had left over past the delay is played at once; a delay
                // reached a hair early starts the play clock that hair below zero, so one
                // timeline runs from the tween's first frame to its last.
                dt = m_DelayElapsed - m_Delay;
            }

            m_Started = true;
            if (!m_ValuesReady)
            {
                m_ValuesReady = true;
                if (!Guard(static t => t.CaptureStart()))
                {
                    m_IsDead = true;
                    return;
                }
            }
        }

        bool finished = AdvanceTime(dt);
        if (!Guard(static t => t.ApplyCurrent()))
        {
            m_IsDead = true;
            return;
        }

        Notify(m_OnUpdate, "update");
        if (finished && !m_IsDead)
        {
            m_IsComplete = true;
            Notify(m_OnComplete, "completion");
            NotifyWith(m_OnCompleteWith, m_CompleteArgument);
            if (m_AutoKill)
            {
                m_IsDead = true;
            }
        }
    }

    /// <summary>Makes the tween new again for another target: every setting back to its default.</summary>
    private protected void Begin(EngineObject? target, float duration)
    {
        m_Target = target;
        m_HasTarget = target is not null;
        if (float.IsNaN(duration) || duration < 0f)
        {
            EngineLog.Warning($"Tween duration {duration} is not valid; the tween ends on its first update.");
            duration = 0f;
        }

        Duration = duration;
        m_OnComplete = null;
        m_OnUpdate = null;
        m_OnCompleteWith = null;
        m_CompleteArgument = null;
        m_Ease = EaseCurves.DefaultEase;
        m_Overshoot = float.NaN;
        m_Period = float.NaN;
        m_Delay = 0f;
        m_DelayElapsed = 0d;
        m_PlayTime = 0d;
        m_Loops = 1;
        m_CompletedLoops = 0;
        m_LoopType = LoopType.Restart;
        m_AutoKill = true;
        m_IsFrom = false;
        m_Started = false;
        m_ValuesReady = false;
        m_IsComplete = false;
        m_IsDead = false;
    }

    /// <summary>Lets go of the target and callbacks of a dead tween before it waits in a pool; stale handles see a new version.</summary>
    private protected void Retire()
    {
        m_IsDead = true;
        m_Target = null;
        m_OnComplete = null;
        m_OnUpdate = null;
        m_OnCompleteWith = null;
        m_CompleteArgument = null;
        Version++;
    }

    /// <summary>Reads the target's current value as the start value.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Makes the current value the end, the given end the start, and writes the start.</summary>
    private protected abstract void SwapForFrom();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 start, 1 end; may overshoot).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Moves both ends on by <paramref name="loops"/> times the distance of one loop.</summary>
    private protected abstract void Increment(int loops);

    private bool TargetAlive() => !m_HasTarget || EngineObject.IsAlive(m_Target);

    /// <summary>Moves the clock on; true when the last loop ended in this step.</summary>
    private bool AdvanceTime(double dt)
    {
        if (Duration <= 0f)
        {
            // A zero-length tween ends a loop on every update, or all of them when the count is finite.
            if (m_Loops < 0)
            {
                PassLoops(1);
                return false;
            }

            PassLoops(m_Loops - 1 - m_CompletedLoops);
            return true;
        }

        m_PlayTime += dt;
        if (m_Loops > 0 && ElapsedTime.Reaches(m_PlayTime, m_Loops * (double)Duration))
        {
            // The last loop stops on its end, whatever the frame had left over.
            PassLoops(m_Loops - 1 - m_CompletedLoops);
            m_PlayTime = m_Loops * (double)Duration;
            return true;
        }

        PassLoops((long)Math.Min(int.MaxValue, ElapsedTime.WholeSpans(m_PlayTime, Duration)) - m_CompletedLoops);
        return false;
    }

    private void PassLoops(long count)
    {
        count = Math.Min(count, int.MaxValue - (long)m_CompletedLoops);
        if (count <= 0)
        {
            return;
        }

        m_CompletedLoops += (int)count;
        if (m_LoopType == LoopType.Incremental)
        {
            Increment((int)count);
        }
    }

    private void ApplyCurrent()
    {
        // The time into the current loop; the last loop ends on exactly 1, so on the end value.
        float t = Duration > 0f ? (float)Math.Clamp((m_PlayTime - (m_CompletedLoops * (double)Duration)) / Duration, 0d, 1d) : 1f;
        if (m_LoopType == LoopType.Yoyo && (m_CompletedLoops & 1) == 1)
        {
            // The way back is the way there played backwards.
            t = 1f - t;
        }

        Apply(t <= 0f ? 0f : t >= 1f ? 1f : EaseCurves.Evaluate(m_Ease, t, m_Overshoot, m_Period));
    }

    private bool Guard(Action<Tween> step)
    {
        try
        {
            step(this);
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"Tween of {DescribeTarget()} failed and was stopped");
            return false;
        }
    }

    private void Notify(Action? callback, string which)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"Tween {which} callback of {DescribeTarget()} failed");
        }
    }

    private void NotifyWith(Action<SceneObject>? callback, SceneObject? argument)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback(argument!);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"Tween completion callback of {DescribeTarget()} failed");
        }
    }

    private string DescribeTarget() => m_Target is null ? "a value" : m_Target.Name;
}
