using System.Collections;
using Zeka.Engine.Platform;

namespace Zeka.Engine.Scene;

/// <summary>
/// A component with per-frame hooks. Hooks run only while the behaviour is enabled and its
/// object is active in hierarchy; frame tasks started by it stop when it is disabled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;

    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool IsRunning;
    internal bool HasStarted;
    internal bool StartPending;
    internal List<FrameTask>? Tasks;

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
            {
                return;
            }

            m_Enabled = value;
            if (IsAttached && IsAwake && SceneObject.ActiveInHierarchy && !IsDestroyed)
            {
                if (value)
                {
                    World.EnableBehaviour(this);
                }
                else
                {
                    World.DisableBehaviour(this);
                }
            }
        }
    }

    /// <summary>Enabled, alive and active in hierarchy.</summary>
    public bool IsActiveAndEnabled => IsRunning && !IsDestroyed;

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>
    /// Starts a frame task on this behaviour. The routine runs at once up to its first yield.
    /// </summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new FrameTask(this, routine);
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"Frame task not started: {Name} is not active and enabled.");
            task.Stop();
            return task;
        }

        (Tasks ??= new List<FrameTask>()).Add(task);
        World.Tasks.Start(task);
        return task;
    }

    public void StopTask(FrameTask? task)
    {
        task?.Stop();
    }

    public void StopAllTasks()
    {
        if (Tasks is null)
        {
            return;
        }

        foreach (FrameTask task in Tasks.ToArray())
        {
            task.Stop();
        }

        Tasks.Clear();
    }
}
