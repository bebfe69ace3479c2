using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;
using Zeka.Host.UI;
using Zeka.Scripting;

namespace Zeka.Host.Actions;

/// <summary>
/// The scripts' way to tween scene objects and UI elements. Each operation builds one tween, sets it
/// up, attaches the script's callback and hands back a handle for <see cref="Kill(TweenHandle)"/>. Keeps no state.
/// </summary>
/// <remarks>
/// "Call, then kill" (the operations whose script callback ends the tween) is the callback with the
/// tween's removal on completion turned on, so it holds whatever a world's default says; the
/// rotations always remove theirs. Screens call these for every small move, so the tweens are recycled ones from the world's pool:
/// a handle goes inert once its tween has ended, and a callback is passed on as it is, with its
/// object, so no closure is made. Only the text write-outs make a tween of their own: each step makes a new string anyway.
/// Ease numbers and loop types are the tweening library's numbers. An object that lacks what an
/// operation animates is left to the library, which logs it and hands back a handle that is already
/// inactive and never calls back; only <see cref="ChineseText"/> checks for itself.
/// </remarks>
public sealed class CDoTweenHelper
{
    private static readonly Action<object> s_CallScript = static f => ((ScriptFunction)f).Call();

    /// <summary>World position to (x, y, z); with <paramref name="isFrom"/> the object jumps there and comes back.</summary>
    public TweenHandle MoveXYZ(SceneObject go, float x, float y, float z, int eType, float duration, Action<SceneObject>? luaFunc, float delayTime, bool isFrom) =>
        FromIf(TransformOf(go).TweenPositionRecycled(new Vector3(x, y, z), duration).SetEase((Ease)eType).SetDelay(delayTime), isFrom)
            .CallThenKill(luaFunc, go);

    /// <summary>Local position to (x, y, z).</summary>
    public TweenHandle LocalMove(SceneObject go, float x, float y, float z, int etype, float duration, Action<SceneObject>? luaFunc, float delayTime, bool isFrom) =>
        FromIf(TransformOf(go).TweenLocalPositionRecycled(new Vector3(x, y, z), duration).SetEase((Ease)etype).SetDelay(delayTime), isFrom)
            .CallThenKill(luaFunc, go);

    /// <summary>Local position there and back, <paramref name="loopNum"/> loops (-1 for ever).</summary>
    public TweenHandle LocalMoveLoop(SceneObject go, float x, float y, float z, int etype, float duration, int loopNum, Action<SceneObject>? luaFunc, float delayTime, bool isFrom) =>
        FromIf(TransformOf(go).TweenLocalPositionRecycled(new Vector3(x, y, z), duration)
            .SetEase((Ease)etype).SetDelay(delayTime).SetLoops(loopNum, LoopType.Yoyo), isFrom)
            .CallThenKill(luaFunc, go);

    /// <summary>Anchored position of the object's layout rectangle to (x, y).</summary>
    public TweenHandle Move(SceneObject go, float x, float y, int etype, float duration, Action<SceneObject>? luafunc, float delayTime, bool isFrom) =>
        FromIf(RectOf(go).TweenAnchoredPositionRecycled(new Vector2(x, y), duration).SetEase((Ease)etype).SetDelay(delayTime), isFrom)
            .OnComplete(luafunc, go);

    /// <summary>
    /// Slides a scroll view's content: its anchored x to minus <paramref name="position"/> when
    /// <paramref name="direction"/> is not 0, else its anchored y to <paramref name="position"/>.
    /// </summary>
    public void ScrollRectSlideTo(RectTransform rtContent, int direction, float position, float time, ScriptFunction? luaFunc)
    {
        TweenHandle tween = direction != 0
            ? rtContent.TweenAnchoredPositionXRecycled(-position, time)
            : rtContent.TweenAnchoredPositionYRecycled(position, time);
        if (luaFunc is not null)
        {
            tween.OnCompleteWith(s_CallScript, luaFunc);
        }
    }

    /// <summary>World rotation to the Euler angles (x, y, z), the shortest way.</summary>
    public TweenHandle Rotate(SceneObject go, float x, float y, float z, int eType, float duration, Action<SceneObject>? luaFunc, float delayTime) =>
        TransformOf(go).TweenRotationRecycled(new Vector3(x, y, z), duration)
            .SetEase((Ease)eType).SetDelay(delayTime).SetAutoKill(true).OnComplete(luaFunc, go);

    /// <summary>World rotation there and back, <paramref name="loopNum"/> loops; the callback comes once, after the last.</summary>
    public TweenHandle RotateLoop(SceneObject go, float x, float y, float z, int eType, float duration, int loopNum, Action<SceneObject>? luaFunc, float delayTime) =>
        TransformOf(go).TweenRotationRecycled(new Vector3(x, y, z), duration)
            .SetEase((Ease)eType).SetDelay(delayTime).SetAutoKill(true).SetLoops(loopNum, LoopType.Yoyo).OnComplete(luaFunc, go);

    public TweenHandle ScaleXYZ(SceneObject go, float x, float y, float z, int etype, float duration, Action<SceneObject>? luafunc, float delayTime) =>
        TransformOf(go).TweenLocalScaleRecycled(new Vector3(x, y, z), duration).SetEase((Ease)etype).SetDelay(delayTime).CallThenKill(luafunc, go);

    public TweenHandle ScaleXYZLoop(SceneObject go, float x, float y, float z, int etype, float duration, int loopNum, Action<SceneObject>? luafunc, int lType, float delay) =>
        TransformOf(go).TweenLocalScaleRecycled(new Vector3(x, y, z), duration)
            .SetEase((Ease)etype).SetDelay(delay).SetLoops(loopNum, (LoopType)lType).CallThenKill(luafunc, go);

    /// <summary>Scale of the layout rectangle to (x, y, 0): the z scale goes to 0 as well.</summary>
    public TweenHandle ScaleXY(SceneObject go, float x, float y, int etype, float duration, Action<SceneObject>? luafunc, float delayTime) =>
        ((Transform)RectOf(go)).TweenLocalScaleRecycled(new Vector3(x, y, 0f), duration).SetEase((Ease)etype).SetDelay(delayTime).OnComplete(luafunc, go);

    public TweenHandle DOSizeDelta(SceneObject go, float x, float y, int etype, float duration, Action<SceneObject>? luafunc) =>
        RectOf(go).TweenSizeDeltaRecycled(new Vector2(x, y), duration).SetEase((Ease)etype).OnComplete(luafunc, go);

    /// <summary>Alpha of the object's image or, without one, of its language label.</summary>
    public TweenHandle Fade(SceneObject go, float to, float duration, Action<SceneObject>? luafunc, float delay)
    {
        Graphic graphic = (Graphic?)go?.GetComponent<Image>() ?? Part<CUIText>(go);
        return graphic.TweenAlphaRecycled(to, duration).SetDelay(delay).CallThenKill(luafunc, go);
    }

    /// <summary>Alpha with loops: an image loops by <paramref name="loopType"/>; a text label always goes there and back.</summary>
    public TweenHandle FadeLoop(SceneObject go, float to, float duration, int loopNum, Action<SceneObject>? luafunc, int loopType, float delay)
    {
        TweenHandle tween = go?.GetComponent<Image>() is { } image
            ? image.TweenAlphaRecycled(to, duration).SetLoops(loopNum, (LoopType)loopType)
            : Part<Text>(go).TweenAlphaRecycled(to, duration).SetLoops(loopNum, LoopType.Yoyo);
        return tween.SetDelay(delay).CallThenKill(luafunc, go);
    }

    /// <summary>Alpha of the object's canvas group; the callback is optional.</summary>
    public TweenHandle FadeGroup(SceneObject go, float to, float duration, float delay, Action<SceneObject>? luafunc) =>
        Part<CanvasGroup>(go).TweenAlphaRecycled(to, duration).SetDelay(delay).CallThenKill(luafunc, go);

    /// <summary>Colour (r, g, b, a) of the object's image or, without one, of its text label.</summary>
    public TweenHandle TweenColor(SceneObject go, float r, float g, float b, float a, float duration, Action<SceneObject>? luafunc, float delay) =>
        ColouredOf(go).TweenColorRecycled(new Color(r, g, b, a), duration).SetDelay(delay).CallThenKill(luafunc, go);

    public TweenHandle TweenColorLoop(SceneObject go, float r, float g, float b, float a, float duration, int loopNum, Action<SceneObject>? luafunc, int lType, float delay) =>
        ColouredOf(go).TweenColorRecycled(new Color(r, g, b, a), duration).SetDelay(delay).SetLoops(loopNum, (LoopType)lType).OnComplete(luafunc, go);

    /// <summary>Writes <paramref name="to"/> out on the object's language label; the part not yet reached shows as spaces.</summary>
    public Tween Text(SceneObject go, string to, float duration, Action<SceneObject>? callBack, bool rich) =>
        Part<CUIText>(go).TweenText(to, duration, rich, " ").CallThenKill(callBack, go);

    /// <summary>As <see cref="Text"/>, but null (and no tween) when the object has no language label.</summary>
    public Tween? ChineseText(SceneObject go, string to, float duration, Action<SceneObject>? callBack, bool rich)
    {
        if (go?.GetComponent<CUIText>() is not { } label)
        {
            return null;
        }

        return label.TweenText(to, duration, rich, " ").CallThenKill(callBack, go);
    }

    /// <summary>A float from <paramref name="start"/> to <paramref name="final"/>, handed to <paramref name="updateFunc"/> after every update.</summary>
    public TweenHandle Number(float start, float final, float duration, Action<float>? updateFunc) =>
        Tweens.NumberRecycled(start, final, duration, updateFunc);

    /// <summary>Value of the object's slider, not snapped to whole numbers by the tween.</summary>
    public TweenHandle DoValue(SceneObject go, float endValue, float duration, Action<SceneObject>? luafunc) =>
        Part<Slider>(go).TweenValueRecycled(endValue, duration).OnComplete(luafunc, go);

    /// <summary>Does nothing: every tween keeps running.</summary>
    public void Pause(SceneObject go)
    {
    }

    /// <summary>Kills every tween without completing any.</summary>
    public void KillAll() => Tweens.KillAll();

    /// <summary>Kills <paramref name="tw"/> without completing it; nothing for an absent, finished or killed tween.</summary>
    public void Kill(Tween? tw)
    {
        if (tw is not null && tw.IsActive)
        {
            tw.Kill();
        }
    }

    /// <summary>As <see cref="Kill(Tween?)"/> for a recycled tween's handle; nothing once its tween has ended.</summary>
    public void Kill(TweenHandle tw) => tw.Kill();

    private static TweenHandle FromIf(TweenHandle tween, bool isFrom) => isFrom ? tween.From() : tween;

    // The library's tween operations take a missing (null or destroyed) target and answer it with a
    // logged warning and an inactive tween, so the lookups below hand on whatever they find.
    private static Transform TransformOf(SceneObject? go) => go?.Transform!;

    private static RectTransform RectOf(SceneObject? go) => (go?.Transform as RectTransform)!;

    private static Graphic ColouredOf(SceneObject? go) => (Graphic?)go?.GetComponent<Image>() ?? Part<Text>(go);

    private static T Part<T>(SceneObject? go) where T : Component => go?.GetComponent<T>()!;
}
