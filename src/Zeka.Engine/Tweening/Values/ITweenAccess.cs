using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

/// <summary>Reads and writes one value of a tween's target without a closure, so tweens of it can be recycled.</summary>
internal interface ITweenAccess<T>
{
    static abstract T Get(EngineObject target);

    static abstract void Set(EngineObject target, T value);
}
