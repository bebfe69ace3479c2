namespace Zeka.Host.Actions.Animation;

/// <summary>The kind of one item of an animation configuration.</summary>
public enum EAnimType
{
    /// <summary>No action; in a sequence only its delay is used.</summary>
    None = 0,

    /// <summary>Group: the children run one after another.</summary>
    Sequence = 1,

    /// <summary>Group: the children run in parallel.</summary>
    Spawn = 2,

    /// <summary>Group: each child is repeated by its own <see cref="CAnimationItem.repeatNum"/>.</summary>
    Repeat = 3,

    Move = 4,

    Scale = 5,

    Rotate = 6,

    Alpha = 7,
}
