namespace Zeka.Engine.Tweening;

/// <summary>What a looping tween does at the end of each loop; the values are the script loop numbers.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart = 0,

    /// <summary>Runs back to the start value, with the ease mirrored in time.</summary>
    Yoyo = 1,

    /// <summary>Goes on from the last end, adding the distance of one loop each time.</summary>
    Incremental = 2,
}
