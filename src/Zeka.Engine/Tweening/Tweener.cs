namespace Zeka.Engine.Tweening;

/// <summary>
/// A tween of one value of a target (a position, a colour, a text, a path, a plain value): what the
/// library's extension operations and <see cref="Tweens.To(System.Func{float}, System.Action{float}, float, float, Scene.EngineObject)"/> make.
/// Sequences and delayed calls are tweens too, but not tweeners.
/// </summary>
public abstract class Tweener : Tween
{
    private AxisConstraint m_Axes;
    private bool m_IsRelative;

    private protected Tweener(Scene.EngineObject? target, float duration)
        : base(target, duration)
    {
    }

    public override TweenType TweenType => TweenType.Tweener;

    /// <summary>True when the end value is an offset from the start value.</summary>
    public bool IsRelative => m_IsRelative;

    /// <summary>The axes that move (see <see cref="SetAxisConstraint"/>).</summary>
    public AxisConstraint AxisConstraint => m_Axes;

    /// <summary>
    /// With true, the end value counts from the start value read when the tween starts (a move by
    /// (2, 0, 0), a turn by 90 degrees, a text appended); with from-mode, the target jumps that far
    /// on and comes back. Only before the tween has started.
    /// </summary>
    public Tweener SetRelative(bool isRelative = true)
    {
        if (IsStarted || IsFrom)
        {
            TweenLog.Warning("Tween relative mode ignored: the tween has already started or is in from-mode.");
            return this;
        }

        m_IsRelative = isRelative;
        return this;
    }

    /// <summary>
    /// On a tween of a vector, moves only the axes named (the others keep what the target holds, so
    /// other tweens or code may move them); <see cref="AxisConstraint.None"/> moves all. Tweens of
    /// other values ignore it.
    /// </summary>
    public Tweener SetAxisConstraint(AxisConstraint axes)
    {
        m_Axes = axes;
        return this;
    }

    /// <summary>
    /// On a path tween, turns the target to face the way it travels, looking
    /// <paramref name="lookAhead"/> of the path's length ahead (0 to 1; NaN stops turning), by the
    /// tween's <see cref="PathMode"/>. Other tweeners ignore it.
    /// </summary>
    public virtual Tweener SetLookAt(float lookAhead) => this;

    /// <summary>On a path tween, keeps the axes named where the target holds them. Other tweeners ignore it.</summary>
    public virtual Tweener SetLockPosition(AxisConstraint axes) => this;

    private protected AxisConstraint Axes => m_Axes;

    private protected override void Restarted()
    {
        m_Axes = AxisConstraint.None;
        m_IsRelative = false;
    }
}
