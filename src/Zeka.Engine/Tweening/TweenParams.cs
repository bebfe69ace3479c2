/*
 * Records tween settings through chained setters that change and return this same object, and
 * replays them onto a tween in ApplyTo. Null marks a setting as not given, so ApplyTo skips it and
 * the tween keeps what it has. Values are stored unchecked and reach the tween's own setters only
 * on applying. Applying leaves the set as it was, so a later change affects only tweens it is
 * applied to afterwards.
 */
namespace Zeka.Engine.Tweening;

/// <summary>
/// A reusable set of tween settings: fill it once, then hand it to <see cref="Tween.SetAs"/> for
/// each tween that should share them. Only the settings given here are applied; the others stay.
/// </summary>
public sealed class TweenParams
{
    private Ease? m_Ease;
    private EaseFunction? m_CustomEase;
    private float? m_Delay;
    private int? m_Loops;
    /// <summary>
    /// Read only when m_Loops has a value, so it needs no null state; m_Independent depends on
    /// m_UpdateType in the same way.
    /// </summary>
    private LoopType m_LoopType;
    private bool? m_AutoKill;
    private UpdateType? m_UpdateType;
    private bool m_Independent;
    private Action? m_OnComplete;
    private Action? m_OnUpdate;
    private Action? m_OnKill;

    public TweenParams SetEase(Ease ease)
    {
        m_Ease = ease;
        // The two ease fields exclude each other: the last SetEase call wins, and ApplyTo sets at
        // most one ease.
        m_CustomEase = null;
        return this;
    }

    public TweenParams SetEase(EaseFunction ease)
    {
        m_CustomEase = ease;
        m_Ease = null;
        return this;
    }

    public TweenParams SetDelay(float seconds)
    {
        m_Delay = seconds;
        return this;
    }

    public TweenParams SetLoops(int count, LoopType type = LoopType.Restart)
    {
        m_Loops = count;
        m_LoopType = type;
        return this;
    }

    public TweenParams SetAutoKill(bool autoKill)
    {
        m_AutoKill = autoKill;
        return this;
    }

    public TweenParams SetUpdate(UpdateType type, bool isIndependentUpdate = false)
    {
        m_UpdateType = type;
        m_Independent = isIndependentUpdate;
        return this;
    }

    /// <summary>
    /// A null callback counts as not given: ApplyTo then leaves the tween's callback alone instead
    /// of clearing it.
    /// </summary>
    public TweenParams OnComplete(Action? callback)
    {
        m_OnComplete = callback;
        return this;
    }

    public TweenParams OnUpdate(Action? callback)
    {
        m_OnUpdate = callback;
        return this;
    }

    public TweenParams OnKill(Action? callback)
    {
        m_OnKill = callback;
        return this;
    }

    /// <summary>Forgets every setting, so the set can be filled again.</summary>
    public TweenParams Clear()
    {
        m_Ease = null;
        m_CustomEase = null;
        m_Delay = null;
        m_Loops = null;
        m_LoopType = LoopType.Restart;
        m_AutoKill = null;
        m_UpdateType = null;
        m_Independent = false;
        m_OnComplete = null;
        m_OnUpdate = null;
        m_OnKill = null;
        return this;
    }

    internal void ApplyTo(Tween tween)
    {
        if (m_Ease is { } ease)
        {
            tween.SetEase(ease);
        }

        if (m_CustomEase is not null)
        {
            tween.SetEase(m_CustomEase);
        }

        // Zero is a given value: after SetDelay(0) the tween's delay is still set to 0, while null
        // skips the call.
        if (m_Delay is { } delay)
        {
            tween.SetDelay(delay);
        }

        if (m_Loops is { } loops)
        {
            tween.SetLoops(loops, m_LoopType);
        }

        if (m_AutoKill is { } autoKill)
        {
            tween.SetAutoKill(autoKill);
        }

        if (m_UpdateType is { } type)
        {
            tween.SetUpdate(type, m_Independent);
        }

        if (m_OnComplete is not null)
        {
            tween.OnComplete(m_OnComplete);
        }

        if (m_OnUpdate is not null)
        {
            tween.OnUpdate(m_OnUpdate);
        }

        if (m_OnKill is not null)
        {
            tween.OnKill(m_OnKill);
        }
    }
}
