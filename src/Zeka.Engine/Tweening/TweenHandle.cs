using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening;

/// <summary>
/// A reference to a recycled tween. Once that tween has ended and been handed out again, the handle
/// is inert: it reads as inactive, and setting it up or killing it does nothing, so a caller that
/// keeps it cannot touch the tween that reuses the object.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? m_Tween;
    private readonly int m_Version;

    internal TweenHandle(Tween tween)
    {
        m_Tween = tween;
        m_Version = tween.Version;
    }

    /// <summary>False once the tween was killed or completed, and for a default handle.</summary>
    public bool IsActive => Live is { IsActive: true };

    private Tween? Live => m_Tween is not null && m_Tween.Version == m_Version ? m_Tween : null;

    public TweenHandle SetEase(Ease ease)
    {
        Live?.SetEase(ease);
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Live?.SetLoops(count, type);
        return this;
    }

    /// <inheritdoc cref="Tween.From"/>
    public TweenHandle From()
    {
        Live?.From();
        return this;
    }

    /// <inheritdoc cref="Tween.OnComplete(Action{SceneObject}, SceneObject)"/>
    public TweenHandle OnComplete(Action<SceneObject>? callback, SceneObject? argument)
    {
        Live?.OnComplete(callback, argument);
        return this;
    }

    /// <inheritdoc cref="Tween.OnCompleteWith"/>
    public TweenHandle OnCompleteWith(Action<object>? callback, object? argument)
    {
        Live?.OnCompleteWith(callback, argument);
        return this;
    }

    public TweenHandle SetAutoKill(bool autoKill)
    {
        Live?.SetAutoKill(autoKill);
        return this;
    }

    public TweenHandle SetUpdate(UpdateType type, bool isIndependentUpdate = false)
    {
        Live?.SetUpdate(type, isIndependentUpdate);
        return this;
    }

    public TweenHandle Pause()
    {
        Live?.Pause();
        return this;
    }

    public TweenHandle Play()
    {
        Live?.Play();
        return this;
    }

    /// <inheritdoc cref="Tween.Complete"/>
    public void Complete() => Live?.Complete();

    /// <summary>False once the tween is paused, inactive, or handed out again.</summary>
    public bool IsPlaying => Live is { IsPlaying: true };

    /// <inheritdoc cref="Tween.CompletedLoops"/>
    /// <remarks>0 once the tween was handed out again.</remarks>
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <inheritdoc cref="Tween.Elapsed"/>
    /// <remarks>0 once the tween was handed out again.</remarks>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <inheritdoc cref="Tween.Duration"/>
    /// <remarks>0 once the tween was handed out again.</remarks>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Kills the tween if this handle still refers to it; safe to call again.</summary>
    public void Kill() => Live?.Kill();
}
