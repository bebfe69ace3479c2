using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;

namespace Zeka.Host.Actions;

/// <summary>The facade's "call, then kill" set-up, on a tween and on a recycled tween's handle.</summary>
internal static class ScriptTweenCallbacks
{
    /// <summary>With a callback: on completion call it with the object, and remove the tween then, whatever the world's default.</summary>
    public static TweenHandle CallThenKill(this TweenHandle tween, Action<SceneObject>? callback, SceneObject? go) =>
        callback is null ? tween : tween.SetAutoKill(true).OnComplete(callback, go);

    /// <inheritdoc cref="CallThenKill(TweenHandle, Action{SceneObject}?, SceneObject?)"/>
    public static Tween CallThenKill(this Tween tween, Action<SceneObject>? callback, SceneObject? go) =>
        callback is null ? tween : tween.SetAutoKill(true).OnComplete(callback, go);
}
