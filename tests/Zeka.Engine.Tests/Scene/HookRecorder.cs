/*
 * Appends one "name:hook" entry per lifecycle call, such as "arm:Awake", so the order of the list
 * is the order of the calls.
 */
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Scene;

/// <summary>Writes every hook it receives, with its object's name, into a shared list.</summary>
public class HookRecorder : Behaviour
{
    /// <summary>
    /// Each recorder starts with its own list; give several the same one to see their calls
    /// interleaved. Entries logged before the swap stay in the old list.
    /// </summary>
    public List<string> Log { get; set; } = new();

    protected internal override void Awake() => Log.Add($"{Name}:Awake");

    protected internal override void OnEnable() => Log.Add($"{Name}:OnEnable");

    protected internal override void Start() => Log.Add($"{Name}:Start");

    protected internal override void Update() => Log.Add($"{Name}:Update");

    protected internal override void OnDisable() => Log.Add($"{Name}:OnDisable");

    protected internal override void OnDestroy() => Log.Add($"{Name}:OnDestroy");
}
