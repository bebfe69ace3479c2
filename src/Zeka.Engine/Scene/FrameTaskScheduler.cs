/*
 * Start steps a new task at once and lists it only if it is still waiting. The two resume passes
 * then step the listed tasks whose wait is over, and RemoveFinished drops those that are done. A
 * task is also held in its owner's Tasks, so both lists must be updated when it ends.
 */
using Zeka.Engine.Time;

namespace Zeka.Engine.Scene;

/// <summary>Resumes the frame tasks of a world: waiting ones after the updates, end-of-frame ones after the late updates.</summary>
public sealed class FrameTaskScheduler
{
    private readonly World m_World;
    private readonly List<FrameTask> m_Tasks = new();

    internal FrameTaskScheduler(World world)
    {
        m_World = world;
    }

    public int Count => m_Tasks.Count;

    internal void Start(FrameTask task)
    {
        // Marks this frame as used, so a task that yields null during the updates is not stepped
        // again by ResumeWaiting in the same frame.
        task.LastStepFrame = m_World.Time.FrameCount;
        task.Step(m_World.Time);
        if (!task.IsDone)
        {
            m_Tasks.Add(task);
        }
        else
        {
            task.Owner.Tasks?.Remove(task);
        }
    }

    internal void ResumeWaiting() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        GameClock clock = m_World.Time;
        int frame = clock.FrameCount;

        // Tasks started during this pass are stepped from the next frame on.
        int count = m_Tasks.Count;
        for (int i = 0; i < count; i++)
        {
            FrameTask task = m_Tasks[i];
            if (task.IsDone)
            {
                continue;
            }

            bool wantsEnd = task.Wait == FrameTask.WaitKind.EndOfFrame;
            if (wantsEnd != endOfFrame)
            {
                continue;
            }

            // The frame check covers waiting tasks only: one that yields an end-of-frame marker
            // may still resume in the frame it was started.
            if (!endOfFrame && (task.LastStepFrame == frame || !task.IsReady(clock)))
            {
                continue;
            }

            if (!task.Owner.IsActiveAndEnabled)
            {
                continue;
            }

            task.LastStepFrame = frame;
            task.Step(clock);
        }

        // Removal waits until the loop ends, so the indices stay valid while steps stop tasks or
        // add new ones.
        RemoveFinished();
    }

    private void RemoveFinished()
    {
        int write = 0;
        for (int read = 0; read < m_Tasks.Count; read++)
        {
            FrameTask task = m_Tasks[read];
            if (task.IsDone)
            {
                task.Owner.Tasks?.Remove(task);
                continue;
            }

            // Survivors move down in order: A, done, C becomes A, C, C, and the leftover tail is
            // cut below.
            m_Tasks[write++] = task;
        }

        if (write < m_Tasks.Count)
        {
            m_Tasks.RemoveRange(write, m_Tasks.Count - write);
        }
    }
}
