using System.Collections;

namespace Zeka.Engine.Scene;

/// <summary>
/// The component a script puts on a scene object to get its hooks: each is a callback the script sets,
/// called like the hook of a behaviour written in C#. A hook that fails is logged by the world and
/// the others go on.
/// </summary>
public sealed class ScriptBehaviour : Behaviour
{
    /// <summary>Runs when the behaviour wakes: added to an inactive object, when the object first becomes active.</summary>
    public Action? OnAwake { get; set; }

    public Action? OnStart { get; set; }

    public Action? OnEnabled { get; set; }

    public Action? OnUpdate { get; set; }

    public Action? OnFixedUpdate { get; set; }

    public Action? OnLateUpdate { get; set; }

    public Action? OnDisabled { get; set; }

    public Action? OnDestroyed { get; set; }

    /// <summary>Calls <paramref name="callback"/> once <paramref name="seconds"/> of game time have passed; stops with the behaviour.</summary>
    public FrameTask CallAfter(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return StartTask(Delayed(seconds, callback));
    }

    /// <summary>Stops every delayed call of this behaviour.</summary>
    public void CancelCalls() => StopAllTasks();

    protected internal override void Awake() => OnAwake?.Invoke();

    protected internal override void Start() => OnStart?.Invoke();

    protected internal override void OnEnable() => OnEnabled?.Invoke();

    protected internal override void Update() => OnUpdate?.Invoke();

    protected internal override void FixedUpdate() => OnFixedUpdate?.Invoke();

    protected internal override void LateUpdate() => OnLateUpdate?.Invoke();

    protected internal override void OnDisable() => OnDisabled?.Invoke();

    protected internal override void OnDestroy() => OnDestroyed?.Invoke();

    private IEnumerator Delayed(float seconds, Action callback)
    {
        yield return new WaitForSeconds(seconds);
        callback();
    }
}
