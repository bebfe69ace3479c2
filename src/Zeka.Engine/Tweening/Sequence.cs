using Zeka.Engine.Platform;

namespace Zeka.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks, played as one tween: it has its own delay, loops,
/// ease (linear unless set), callbacks, pause and kill. Made by <see cref="Tweens.Sequence"/>.
/// </summary>
/// <remarks>
/// Fill it in the frame it is made; once it has started it no longer changes. A tween placed in it
/// stops running on its own and is played by the sequence: it reads its start value when the
/// playhead first reaches it, draws its start before its place and its end after it, and its own
/// delay counts as part of its place. Its loops are played in full (a loop for ever counts as one).
/// A callback runs each time the playhead passes its position, in either direction (a yoyo loop on
/// its way back too); a restart loop rewinds the children to their starts without running callbacks,
/// and an incremental loop does the same after moving each child on by what its whole play changed,
/// so that every loop goes on from where the last one ended.
/// Where children overlap on one value, the one placed last wins.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<SequenceEntry> m_Entries = new();
    private double m_LastAppendStart;
    private int m_HeadLoop;

    // The playhead within the current loop; -1 is before the start, so a callback at 0 runs on the first update.
    private double m_Head = -1d;

    internal Sequence()
        : base(null, 0f)
    {
        base.SetEase(Ease.Linear);
    }

    public override TweenType TweenType => TweenType.Sequence;

    /// <summary>Tweens and callbacks placed so far.</summary>
    public int Count => m_Entries.Count;

    /// <summary>Places <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        double at = Duration;
        if (Place(at, tween, null))
        {
            m_LastAppendStart = at;
        }

        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start of the tween or interval appended last, so both play together.</summary>
    public Sequence Join(Tween tween)
    {
        Place(m_LastAppendStart, tween, null);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atPosition"/> seconds; the sequence grows to hold it.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        Place(Position(atPosition), tween, null);
        return this;
    }

    /// <summary>Moves everything on by the tween's length and places it at the start.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (tween is Sequence nested && Contains(nested))
        {
            TweenLog.Warning("Sequence entry not placed: a sequence cannot play itself.");
            return this;
        }

        if (tween is null || !CanChange(tween))
        {
            return this;
        }

        Shift(tween.NestedSpan);
        Place(0d, tween, null);
        m_LastAppendStart = 0d;
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanChange(null))
        {
            m_LastAppendStart = Duration;
            SetDuration(Duration + Position(seconds));
        }

        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the start, moving everything on.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (CanChange(null))
        {
            Shift(Position(seconds));
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        Place(Duration, null, callback);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        Place(Position(atPosition), null, callback);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> at the start, before anything else placed at 0.</summary>
    public Sequence PrependCallback(Action callback)
    {
        if (callback is null)
        {
            TweenLog.Warning("Sequence callback not placed: it is missing.");
            return this;
        }

        if (CanChange(null))
        {
            m_Entries.Insert(0, new SequenceEntry(0d, null, callback));
        }

        return this;
    }

    private protected override void Killed()
    {
        foreach (SequenceEntry entry in m_Entries)
        {
            entry.Tween?.Kill();
        }
    }

    private protected override void CaptureStart()
    {
    }

    private protected override void SwapForFrom()
    {
    }

    // Its own incremental loops move the children on as the playhead passes them, in Apply.
    private protected override void Increment(int loops)
    {
    }

    internal override void ShiftWholePlays(int plays) => ShiftChildren(plays * LoopsPerWholePlay);

    private protected override void ApplyStart()
    {
        GoBackTo(0);
    }

    private protected override void Apply(float eased)
    {
        double to = Math.Clamp(eased * (double)Duration, 0d, Duration);
        int loop = LoopIndex;
        if (loop < m_HeadLoop)
        {
            // A parent sequence went back: start this one over.
            GoBackTo(loop);
        }

        // Finish each loop passed since the last update; a very short sequence at a long frame passes
        // several. The first two are swept (their callbacks run); the rest are passed at once, since the
        // current loop draws over whatever they would draw.
        int passes = 0;
        while (m_HeadLoop < loop)
        {
            bool swept = passes++ < 2;
            if (swept)
            {
                Sweep(m_Head, LoopEnd(m_HeadLoop));
            }

            FinishLoops(swept ? 1 : loop - m_HeadLoop);
        }

        Sweep(m_Head, to);
        m_Head = to;
    }

    private bool Place(double at, Tween? tween, Action? callback)
    {
        if (tween is null && callback is null)
        {
            TweenLog.Warning("Sequence entry not placed: the tween or callback is missing.");
            return false;
        }

        if (tween is Sequence nested && Contains(nested))
        {
            TweenLog.Warning("Sequence entry not placed: a sequence cannot play itself.");
            return false;
        }

        if (!CanChange(tween))
        {
            return false;
        }

        if (tween is not null)
        {
            if (tween.Loops < 0)
            {
                TweenLog.Warning("A tween that loops for ever plays one loop in a sequence.");
            }

            tween.Nest(this);
            SetDuration(Math.Max(Duration, at + tween.NestedSpan));
        }
        else
        {
            SetDuration(Math.Max(Duration, at));
        }

        m_Entries.Add(new SequenceEntry(at, tween, callback));
        return true;
    }

    /// <summary>True if the sequence may still change and <paramref name="tween"/> (when given) may join it; logs why not.</summary>
    private bool CanChange(Tween? tween)
    {
        if (!IsActive)
        {
            return false;
        }

        if (IsStarted || Parent is not null)
        {
            TweenLog.Warning("Sequence not changed: it has already started or plays in another sequence.");
            return false;
        }

        if (tween is null)
        {
            return true;
        }

        if (!tween.IsActive)
        {
            // A tween of a missing target was already reported where it was made.
            return false;
        }

        if (tween.Parent is not null || tween.IsStarted || ReferenceEquals(tween, this))
        {
            TweenLog.Warning("Tween not placed in the sequence: it is already in one, or has already started.");
            return false;
        }

        return true;
    }

    private bool Contains(Sequence other)
    {
        for (Sequence? s = this; s is not null; s = s.Parent)
        {
            if (ReferenceEquals(s, other))
            {
                return true;
            }
        }

        return false;
    }

    private void Shift(double by)
    {
        for (int i = 0; i < m_Entries.Count; i++)
        {
            SequenceEntry e = m_Entries[i];
            m_Entries[i] = e with { Start = e.Start + by };
        }

        m_LastAppendStart += by;
        SetDuration(Duration + by);
    }

    private static double Position(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0d : seconds;

    /// <summary>Moves the playhead: children drawn in placing order going forward, in reverse going back.</summary>
    private void Sweep(double from, double to)
    {
        if (to >= from)
        {
            for (int i = 0; i < m_Entries.Count && IsActive; i++)
            {
                Visit(m_Entries[i], from, to, forward: true);
            }
        }
        else
        {
            for (int i = m_Entries.Count - 1; i >= 0 && IsActive; i--)
            {
                Visit(m_Entries[i], from, to, forward: false);
            }
        }
    }

    private void Visit(SequenceEntry entry, double from, double to, bool forward)
    {
        if (entry.Tween is not null)
        {
            entry.Tween.GotoNested(to - entry.Start);
            return;
        }

        bool passed = forward ? from < entry.Start && entry.Start <= to : to <= entry.Start && entry.Start < from;
        if (!passed)
        {
            return;
        }

        try
        {
            entry.Callback!();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "Sequence callback failed");
        }
    }

    // Where loop `loop` ends: a yoyo's odd loops run back to the start.
    private double LoopEnd(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 0d : Duration;

    private void FinishLoops(int count)
    {
        int last = m_HeadLoop + count - 1;
        m_HeadLoop += count;
        if (LoopType == LoopType.Yoyo)
        {
            m_Head = LoopEnd(last);
            return;
        }

        MoveChildrenOn(count);
        Rewind();
    }

    /// <summary>Rewinds to the start of loop <paramref name="loop"/>, taking back what later incremental loops moved on.</summary>
    private void GoBackTo(int loop)
    {
        MoveChildrenOn(loop - m_HeadLoop);
        Rewind();
        m_HeadLoop = loop;
    }

    private void MoveChildrenOn(int loops)
    {
        if (LoopType == LoopType.Incremental)
        {
            ShiftChildren(loops);
        }
    }

    private void ShiftChildren(int plays)
    {
        if (plays == 0)
        {
            return;
        }

        foreach (SequenceEntry entry in m_Entries)
        {
            entry.Tween?.ShiftWholePlays(plays);
        }
    }

    /// <summary>Puts every child that has been reached back to its start, last placed first, without callbacks.</summary>
    private void Rewind()
    {
        for (int i = m_Entries.Count - 1; i >= 0; i--)
        {
            m_Entries[i].Tween?.GotoNested(double.NegativeInfinity);
        }

        m_Head = -1d;
    }
}
