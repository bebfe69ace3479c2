namespace Zeka.Engine.Tweening;

public enum TweenType
{
    /// <summary>A tween of one value.</summary>
    Tweener = 0,

    /// <summary>A timeline of tweens, intervals and callbacks.</summary>
    Sequence = 1,

    /// <summary>A delayed call: nothing is animated, a callback runs when its time is up.</summary>
    Callback = 2,
}
