namespace Zeka.Engine.UI.Events;

/// <summary>What a stored listener passes to its method.</summary>
public enum PersistentListenerMode
{
    /// <summary>No argument.</summary>
    Void = 0,

    /// <summary>The value the event is invoked with (a slider's float, for example).</summary>
    EventArgument = 1,

    String = 2,
    Float = 3,
    Int = 4,
    Bool = 5,
}
