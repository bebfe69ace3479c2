using System.Collections;

using Zeka.Engine.Time;

namespace Zeka.Engine.Scene;

/// <summary>
/// A routine that suspends itself between frames. It yields null (next frame), an end-of-frame
/// marker, a wait of seconds, another routine (run nested), another task or any
/// <see cref="IFrameAwaitable"/>, and stops with the behaviour that started it.
/// </summary>
/// <remarks>
/// Stopping disposes the routine and the nested ones it was running, innermost first, so their
/// <c>finally</c> blocks run and what they hold with <c>using</c> is released. A task stopped from
/// inside its own step is disposed when that step returns. A routine that completes is disposed too.
/// </remarks>
public sealed class FrameTask : IFrameAwaitable
{
    private readonly Stack<IEnumerator> m_Routines = new();
    private bool m_Stepping;

    internal FrameTask(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        m_Routines.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal WaitKind Wait { get; private set; }

    internal double WaitUntil { get; private set; }

    internal IFrameAwaitable? WaitFor { get; private set; }

    internal int LastStepFrame { get; set; } = -1;

    /// <summary>Ends the task and disposes its routines. Safe to call again, also from the routine itself.</summary>
    public void Stop()
    {
        IsDone = true;
        WaitFor = null;
        if (!m_Stepping)
        {
            DisposeRoutines();
        }
    }

    /// <summary>Runs the routine up to its next yield and records what it waits for.</summary>
    internal void Step(GameClock clock)
    {
        while (!IsDone)
        {
            IEnumerator routine = m_Routines.Peek();
            bool moved;
            m_Stepping = true;
            try
            {
                moved = routine.MoveNext();
            }
            catch (Exception ex)
            {
                m_Stepping = false;
                Platform.EngineLog.Exception(ex, $"Frame task of {Owner.Name} failed");
                Stop();
                return;
            }

            m_Stepping = false;
            if (IsDone)
            {
                // Stopped from inside the step just taken.
                DisposeRoutines();
                return;
            }

            if (!moved)
            {
                DisposeQuietly(m_Routines.Pop());
                if (m_Routines.Count == 0)
                {
                    Stop();
                    return;
                }

                continue;
            }

            object? yielded = routine.Current;
            switch (yielded)
            {
                case null:
                    Wait = WaitKind.NextFrame;
                    return;
                case WaitForEndOfFrame:
                    Wait = WaitKind.EndOfFrame;
                    return;
                case WaitForSeconds seconds:
                    Wait = WaitKind.GameTime;
                    WaitUntil = clock.TimeAsDouble + seconds.Seconds;
                    return;
                case WaitForSecondsRealtime realtime:
                    Wait = WaitKind.UnscaledTime;
                    WaitUntil = clock.UnscaledTimeAsDouble + realtime.Seconds;
                    return;
                case IEnumerator nested:
                    m_Routines.Push(nested);
                    continue;
                case IFrameAwaitable awaitable:
                    if (awaitable.IsDone)
                    {
                        Wait = WaitKind.NextFrame;
                        return;
                    }

                    Wait = WaitKind.Awaitable;
                    WaitFor = awaitable;
                    return;
                default:
                    Wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void DisposeRoutines()
    {
        // Popped one by one: a finally block that stops the task again finds only what is left.
        while (m_Routines.TryPop(out IEnumerator? routine))
        {
            DisposeQuietly(routine);
        }
    }

    private void DisposeQuietly(IEnumerator routine)
    {
        if (routine is not IDisposable disposable)
        {
            return;
        }

        try
        {
            disposable.Dispose();
        }
        catch (Exception ex)
        {
            Platform.EngineLog.Exception(ex, $"Cleanup of a frame task of {Owner.Name} failed");
        }
    }

    /// <summary>Whether the task should run in the frame-task phase of this frame.</summary>
    internal bool IsReady(GameClock clock) => Wait switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameTime => ElapsedTime.Reaches(clock.TimeAsDouble, WaitUntil),
        WaitKind.UnscaledTime => ElapsedTime.Reaches(clock.UnscaledTimeAsDouble, WaitUntil),
        WaitKind.Awaitable => WaitFor is null || WaitFor.IsDone,
        _ => false,
    };

    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        GameTime,
        UnscaledTime,
        Awaitable,
    }
}
