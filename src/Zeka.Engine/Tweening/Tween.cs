using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Time;

namespace Zeka.Engine.Tweening;

/// <summary>
/// One tween: a value animated from where it is to an end value over a duration (a <see cref="Tweener"/>),
/// a timeline of them (a <see cref="Sequence"/>), or a delayed call.
/// Set it up fluently right after creation (<c>transform.TweenPosition(end, 1f).SetEase(Ease.Linear).SetDelay(0.5f)</c>).
/// </summary>
/// <remarks>
/// A tween is advanced once per frame, on scaled time, from the frame after the one it was made in.
/// The start value is read when the delay is over (so a tween made behind another one starts where
/// that one left the target), except in from-mode, which fixes both ends at once.
/// Defaults come from the world's <see cref="TweenSettings"/> (out-quad, removed when complete,
/// playing at once, per frame on scaled time), with no delay and one loop. A loop (and the delay)
/// ends on the frame whose summed time reaches its end within <see cref="ElapsedTime.Tolerance"/>.
/// A tween placed in a <see cref="Sequence"/> is played by it instead (see there).
/// A tween whose target is destroyed stops quietly: no value is written and no callback runs.
/// </remarks>
public abstract class Tween
{
    private EngineObject? m_Target;
    private bool m_HasTarget;
    private Action? m_OnComplete;
    private Action<SceneObject>? m_OnCompleteWith;
    private SceneObject? m_CompleteArgument;
    private Action<object>? m_OnCompleteWithObject;
    private object? m_CompleteObject;
    private Action? m_OnUpdate;
    private Action? m_OnKill;
    private Ease m_Ease = EaseCurves.DefaultEase;
    private EaseFunction? m_CustomEase;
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
    private bool m_IsPlaying = true;
    private UpdateType m_UpdateType;
    private bool m_Independent;
    // Where a nested tween was last drawn (NaN: never; -1: before its start), so a sequence can skip
    // children whose value would not change.
    private double m_LastRender = double.NaN;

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

    /// <summary>False while paused (by <see cref="Pause"/> or because auto play left it waiting).</summary>
    public bool IsPlaying => m_IsPlaying && !m_IsDead;

    public UpdateType UpdateType => m_UpdateType;

    /// <summary>True when the tween runs on unscaled time.</summary>
    public bool IsTimeScaleIndependent => m_Independent;

    public abstract TweenType TweenType { get; }

    /// <summary>The sequence that plays this tween, if any; a nested tween is not advanced on its own.</summary>
    public Sequence? Parent { get; private set; }

    /// <summary>The length of this tween inside a sequence: its delay and all its loops (a loop for ever counts once).</summary>
    public float FullDuration => (float)NestedSpan;

    internal double NestedSpan => m_Delay + PlaySpan;

    private double PlaySpan => (m_Loops < 0 ? 1 : m_Loops) * (double)Duration;

    internal TweenRunner? Runner { get; set; }

    /// <summary>The loop being played (0 first), for tweens that need to know more than the eased progress.</summary>
    private protected int LoopIndex => m_CompletedLoops;

    /// <summary>True while a yoyo tween runs back towards its start.</summary>
    private protected bool PlayingBackwards => m_LoopType == LoopType.Yoyo && (m_CompletedLoops & 1) == 1;

    /// <summary>The frame in which the tween was made; it is first advanced in a later frame.</summary>
    internal int CreatedFrame { get; set; }

    /// <summary>
    /// Lent by a runner's pool, behind a versioned handle, so it goes back there when it ends. A tween
    /// made with new was handed out itself: whoever holds it may still call it, so it is never reused.
    /// </summary>
    internal bool IsPooled { get; init; }

    /// <summary>Sets the ease; <see cref="Ease.Unset"/> is the default ease, an undefined number is logged and ignored.</summary>
    public Tween SetEase(Ease ease) => SetEase(ease, float.NaN, float.NaN);

    /// <summary>Sets the ease with its shape parameters (see <see cref="EaseCurves"/>); NaN keeps a parameter's default.</summary>
    public Tween SetEase(Ease ease, float overshoot, float period)
    {
        if (!EaseCurves.IsDefined(ease))
        {
            TweenLog.Warning($"Tween ease {(int)ease} is not defined; the default ease is used.");
            ease = Ease.Unset;
        }

        m_Ease = ease == Ease.Unset ? Runner?.Settings.DefaultEase ?? EaseCurves.DefaultEase : ease;
        m_CustomEase = null;
        m_Overshoot = overshoot;
        m_Period = period;
        return this;
    }

    /// <summary>Sets a custom ease (see <see cref="EaseFactory"/>); null goes back to the default ease.</summary>
    public Tween SetEase(EaseFunction? ease)
    {
        if (ease is null)
        {
            return SetEase(Ease.Unset);
        }

        m_CustomEase = ease;
        return this;
    }

    /// <summary>Eases by an animation curve, read over its keys' time range (see <see cref="EaseFactory.FromCurve"/>).</summary>
    public Tween SetEase(Animation.AnimationCurve? curve) => SetEase(curve is null ? null : EaseFactory.FromCurve(curve));

    /// <summary>Which frame hook advances the tween, and whether it runs on unscaled time. Only before it has started.</summary>
    public Tween SetUpdate(UpdateType type, bool isIndependentUpdate = false)
    {
        if (type is not (UpdateType.Normal or UpdateType.Late or UpdateType.Fixed or UpdateType.Manual))
        {
            TweenLog.Warning($"Tween update type {(int)type} is not defined; the normal update is used.");
            type = UpdateType.Normal;
        }

        m_UpdateType = type;
        m_Independent = isIndependentUpdate;
        return this;
    }

    /// <summary>Runs on unscaled time (true) or scaled time (false), keeping the update type.</summary>
    public Tween SetUpdate(bool isIndependentUpdate) => SetUpdate(m_UpdateType, isIndependentUpdate);

    /// <summary>Applies every setting that <paramref name="settings"/> holds; the others stay.</summary>
    public Tween SetAs(TweenParams? settings)
    {
        settings?.ApplyTo(this);
        return this;
    }

    /// <summary>Stops advancing until <see cref="Play"/>; the target stays where it is.</summary>
    public Tween Pause()
    {
        m_IsPlaying = false;
        return this;
    }

    /// <summary>Goes on advancing after <see cref="Pause"/> (or a start held back by auto play).</summary>
    public Tween Play()
    {
        m_IsPlaying = true;
        return this;
    }

    public Tween TogglePause() => m_IsPlaying ? Pause() : Play();

    /// <summary>
    /// Jumps to the end of the last loop at once and completes (callbacks included), as if the time
    /// had run out. A tween that loops for ever cannot complete and is left alone.
    /// </summary>
    public void Complete()
    {
        if (m_IsDead || m_IsComplete || Parent is not null)
        {
            return;
        }

        if (m_Loops < 0)
        {
            TweenLog.Warning("Tween not completed: it loops for ever.");
            return;
        }

        if (!TargetAlive())
        {
            Die();
            return;
        }

        if (!PrepareValues())
        {
            return;
        }

        m_Started = true;
        m_PlayTime = PlaySpan;
        Render(PlaySpan);
        if (m_IsComplete && m_AutoKill)
        {
            Kill();
        }
    }

    /// <summary>Waits this many seconds before the first loop; the delay runs once, not per loop.</summary>
    public Tween SetDelay(float seconds)
    {
        if (m_Started || Parent is not null)
        {
            TweenLog.Warning("Tween delay ignored: the tween has already started or plays in a sequence.");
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
            TweenLog.Warning($"Tween loop count {count} is not valid; the tween loops for ever.");
            count = -1;
        }

        if (type is not (LoopType.Restart or LoopType.Yoyo or LoopType.Incremental))
        {
            TweenLog.Warning($"Tween loop type {(int)type} is not defined; restart is used.");
            type = LoopType.Restart;
        }

        if (Parent is not null)
        {
            TweenLog.Warning("Tween loops ignored: the tween plays in a sequence.");
            return this;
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

        if (m_Started || TweenType != TweenType.Tweener)
        {
            TweenLog.Warning("Tween from-mode ignored: the tween has already started, or is not a tween of a value.");
            return this;
        }

        if (!TargetAlive())
        {
            Die();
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

    /// <summary>As <see cref="OnComplete(Action{SceneObject}, SceneObject)"/> for an argument of any kind; called after it.</summary>
    public Tween OnCompleteWith(Action<object>? callback, object? argument)
    {
        m_OnCompleteWithObject = callback;
        m_CompleteObject = argument;
        return this;
    }

    /// <summary>Called once when the tween is killed (not when it completes and is removed). Replaces an earlier callback.</summary>
    public Tween OnKill(Action? callback)
    {
        m_OnKill = callback;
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

    /// <summary>
    /// Stops the tween where it is, without completing it; only its <see cref="OnKill"/> callback runs.
    /// Safe to call again. Killing a sequence kills the tweens it plays.
    /// </summary>
    public void Kill()
    {
        if (m_IsDead)
        {
            return;
        }

        m_IsDead = true;
        Killed();
        Notify(m_OnKill, "kill");
    }

    /// <summary>Takes the tween's defaults from its world's settings when it is registered.</summary>
    internal void TakeDefaults(TweenSettings settings)
    {
        if (TweenType != TweenType.Sequence)
        {
            m_Ease = settings.DefaultEase;
        }

        m_AutoKill = settings.DefaultAutoKill;
        m_UpdateType = settings.DefaultUpdateType;
        m_Independent = settings.DefaultTimeScaleIndependent;
        m_IsPlaying = settings.DefaultAutoPlay switch
        {
            AutoPlay.All => true,
            AutoPlay.Sequences => TweenType == TweenType.Sequence,
            AutoPlay.Tweeners => TweenType != TweenType.Sequence,
            _ => false,
        };
    }

    /// <summary>Hands the tween to <paramref name="parent"/>, which plays it from now on.</summary>
    internal void Nest(Sequence parent)
    {
        Parent = parent;
        m_IsPlaying = true;
        m_AutoKill = false;
    }

    /// <summary>
    /// Draws a nested tween at <paramref name="local"/> seconds of its own timeline (its delay
    /// included): nothing until it is first reached, its start value before its start, its end after its end.
    /// Completion fires each time the end is reached from before it.
    /// </summary>
    internal void GotoNested(double local)
    {
        if (m_IsDead)
        {
            return;
        }

        if (!TargetAlive())
        {
            Die();
            return;
        }

        double play = local - m_Delay;
        if (!m_ValuesReady && play < 0d)
        {
            return;
        }

        if (!PrepareValues())
        {
            return;
        }

        m_Started = true;
        Render(play);
    }

    /// <summary>Advances the tween by <paramref name="deltaTime"/> seconds of game time.</summary>
    internal void Advance(float deltaTime)
    {
        if (m_IsDead || m_IsComplete)
        {
            return;
        }

        if (!TargetAlive())
        {
            Die();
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
            if (!PrepareValues())
            {
                return;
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
            NotifyCompleted();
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
            TweenLog.Warning($"Tween duration {duration} is not valid; the tween ends on its first update.");
            duration = 0f;
        }

        Duration = duration;
        m_OnComplete = null;
        m_OnUpdate = null;
        m_OnKill = null;
        m_OnCompleteWith = null;
        m_CompleteArgument = null;
        m_OnCompleteWithObject = null;
        m_CompleteObject = null;
        m_Ease = EaseCurves.DefaultEase;
        m_CustomEase = null;
        m_IsPlaying = true;
        m_UpdateType = UpdateType.Normal;
        m_Independent = false;
        m_LastRender = double.NaN;
        Parent = null;
        Restarted();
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
        m_OnKill = null;
        m_OnCompleteWith = null;
        m_CompleteArgument = null;
        m_OnCompleteWithObject = null;
        m_CompleteObject = null;
        m_CustomEase = null;
        Version++;
    }

    /// <summary>A sequence's length grows as it is filled.</summary>
    private protected void SetDuration(double seconds) => Duration = (float)seconds;

    /// <summary>Called when the tween is made new again, after the base settings are back to their defaults.</summary>
    private protected virtual void Restarted()
    {
    }

    /// <summary>Called once when the tween is killed, before its kill callback.</summary>
    private protected virtual void Killed()
    {
    }

    /// <summary>Draws the value before the start; a sequence rewinds its children instead.</summary>
    private protected virtual void ApplyStart() => Apply(0f);

    /// <summary>Reads the target's current value as the start value.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Makes the current value the end, the given end the start, and writes the start.</summary>
    private protected abstract void SwapForFrom();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 start, 1 end; may overshoot).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Moves both ends on by <paramref name="loops"/> times the distance of one loop.</summary>
    private protected abstract void Increment(int loops);

    /// <summary>
    /// Moves the values on by what <paramref name="plays"/> whole plays of the nested tween (all its
    /// loops) change, so that an incremental loop of its sequence starts it where it ended.
    /// </summary>
    internal virtual void ShiftWholePlays(int plays) => Increment(plays * LoopsPerWholePlay);

    /// <summary>How many loop distances one whole nested play moves the values: a yoyo that ends where it began moves none.</summary>
    private protected int LoopsPerWholePlay
    {
        get
        {
            int loops = m_Loops < 0 ? 1 : m_Loops;
            return m_LoopType switch
            {
                LoopType.Incremental => loops,
                LoopType.Yoyo => loops & 1,
                _ => 1,
            };
        }
    }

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
        count = Math.Clamp(count, -(long)m_CompletedLoops, int.MaxValue - (long)m_CompletedLoops);
        if (count == 0)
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

        Apply(t <= 0f ? 0f : t >= 1f ? 1f : m_CustomEase is not null ? Custom(t) : EaseCurves.Evaluate(m_Ease, t, m_Overshoot, m_Period));
    }

    private float Custom(float t)
    {
        try
        {
            float eased = m_CustomEase!(t * Duration, Duration);
            return float.IsFinite(eased) ? eased : t;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"Custom ease of the tween of {DescribeTarget()} failed; linear is used");
            m_CustomEase = null;
            m_Ease = Ease.Linear;
            return t;
        }
    }

    /// <summary>Reads the start values the first time the tween is reached; false if that failed and the tween died.</summary>
    private bool PrepareValues()
    {
        if (m_ValuesReady)
        {
            return true;
        }

        m_ValuesReady = true;
        if (!Guard(static t => t.CaptureStart()))
        {
            m_IsDead = true;
            return false;
        }

        return true;
    }

    /// <summary>Draws the tween at <paramref name="play"/> seconds of its loops (below 0: its start), completing it on reaching the end.</summary>
    private void Render(double play)
    {
        double span = PlaySpan;
        bool before = play < 0d;
        double at = before ? 0d : Math.Min(play, span);
        double key = before ? -1d : at;
        if (key == m_LastRender)
        {
            return;
        }

        m_LastRender = key;
        m_PlayTime = at;
        int loops = m_Loops < 0 ? 1 : m_Loops;
        bool atEnd = !before && ElapsedTime.Reaches(at, span);
        long loop = atEnd ? loops - 1 : Duration > 0f ? Math.Min(loops - 1, (long)ElapsedTime.WholeSpans(at, Duration)) : 0;
        PassLoops(loop - m_CompletedLoops);
        if (!Guard(before ? static t => t.ApplyStart() : static t => t.ApplyCurrent()))
        {
            m_IsDead = true;
            return;
        }

        Notify(m_OnUpdate, "update");
        if (!atEnd)
        {
            m_IsComplete = false;
            return;
        }

        if (!m_IsComplete && !m_IsDead)
        {
            NotifyCompleted();
        }
    }

    private void Die()
    {
        m_IsDead = true;
        TweenLog.Verbose($"Tween stopped: its target was destroyed.");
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

    // The completion callbacks in their order: the plain one, then those handed an argument.
    private void NotifyCompleted()
    {
        m_IsComplete = true;
        Notify(m_OnComplete, "completion");
        NotifyWith(m_OnCompleteWith, m_CompleteArgument);
        NotifyWith(m_OnCompleteWithObject, m_CompleteObject);
    }

    private void NotifyWith<T>(Action<T>? callback, T? argument)
        where T : class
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
