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
/// up, attaches the script's callback and hands back the tween for <see cref="Kill"/>. Keeps no state.
/// </summary>
/// <remarks>
/// Ease numbers and loop types are the tweening library's numbers. An object that lacks what an
/// operation animates is left to the library, which logs it and hands back a tween that is already
/// inactive and never calls back; only <see cref="ChineseText"/> checks for itself.
/// </remarks>
public sealed class CDoTweenHelper
{
    /// <summary>World position to (x, y, z); with <paramref name="isFrom"/> the object jumps there and comes back.</summary>
    public Tween MoveXYZ(SceneObject go, float x, float y, float z, int eType, float duration, Action<SceneObject>? luaFunc, float delayTime, bool isFrom)
    {
        Tween tween = TransformOf(go).TweenPosition(new Vector3(x, y, z), duration).SetEase((Ease)eType).SetDelay(delayTime);
        if (isFrom)
        {
            tween.From();
        }

        CallThenKill(tween, go, luaFunc);
        return tween;
    }

    /// <summary>
    /// Local position to (x, y, z). Called for every small move of a screen, so the tween is a
    /// recycled one: the handle goes inert once the tween has ended, and the callback is passed on
    /// as it is (the tween is removed right after completing anyway, so nothing is left to kill).
    /// </summary>
    public TweenHandle LocalMove(SceneObject go, float x, float y, float z, int etype, float duration, Action<SceneObject>? luaFunc, float delayTime, bool isFrom)
    {
        TweenHandle tween = TransformOf(go).TweenLocalPositionRecycled(new Vector3(x, y, z), duration).SetEase((Ease)etype).SetDelay(delayTime);
        if (isFrom)
        {
            tween.From();
        }

        return tween.OnComplete(luaFunc, go);
    }

    /// <summary>Local position there and back, <paramref name="loopNum"/> loops (-1 for ever).</summary>
    public Tween LocalMoveLoop(SceneObject go, float x, float y, float z, int etype, float duration, int loopNum, Action<SceneObject>? luaFunc, float delayTime, bool isFrom)
    {
        Tween tween = TransformOf(go).TweenLocalPosition(new Vector3(x, y, z), duration)
            .SetEase((Ease)etype).SetDelay(delayTime).SetLoops(loopNum, LoopType.Yoyo);
        if (isFrom)
        {
            tween.From();
        }

        CallThenKill(tween, go, luaFunc);
        return tween;
    }

    /// <summary>Anchored position of the object's layout rectangle to (x, y).</summary>
    public Tween Move(SceneObject go, float x, float y, int etype, float duration, Action<SceneObject>? luafunc, float delayTime, bool isFrom)
    {
        Tween tween = RectOf(go).TweenAnchoredPosition(new Vector2(x, y), duration).SetEase((Ease)etype).SetDelay(delayTime);
        if (isFrom)
        {
            tween.From();
        }

        CallOnComplete(tween, go, luafunc);
        return tween;
    }

    /// <summary>
    /// Slides a scroll view's content: its anchored x to minus <paramref name="position"/> when
    /// <paramref name="direction"/> is not 0, else its anchored y to <paramref name="position"/>.
    /// </summary>
    public void ScrollRectSlideTo(RectTransform rtContent, int direction, float position, float time, ScriptFunction? luaFunc)
    {
        Tween tween = direction != 0
            ? rtContent.TweenAnchoredPositionX(-position, time)
            : rtContent.TweenAnchoredPositionY(position, time);
        tween.OnComplete(() => luaFunc?.Call());
    }

    /// <summary>World rotation to the Euler angles (x, y, z), the shortest way.</summary>
    public Tween Rotate(SceneObject go, float x, float y, float z, int eType, float duration, Action<SceneObject>? luaFunc, float delayTime)
    {
        Tween tween = TransformOf(go).TweenRotation(new Vector3(x, y, z), duration)
            .SetEase((Ease)eType).SetDelay(delayTime).SetAutoKill(true);
        CallThenKill(tween, go, luaFunc);
        return tween;
    }

    /// <summary>World rotation there and back, <paramref name="loopNum"/> loops; the callback comes once, after the last.</summary>
    public Tween RotateLoop(SceneObject go, float x, float y, float z, int eType, float duration, int loopNum, Action<SceneObject>? luaFunc, float delayTime)
    {
        Tween tween = TransformOf(go).TweenRotation(new Vector3(x, y, z), duration)
            .SetEase((Ease)eType).SetDelay(delayTime).SetAutoKill(true).SetLoops(loopNum, LoopType.Yoyo);
        CallOnComplete(tween, go, luaFunc);
        return tween;
    }

    public Tween ScaleXYZ(SceneObject go, float x, float y, float z, int etype, float duration, Action<SceneObject>? luafunc, float delayTime)
    {
        Tween tween = TransformOf(go).TweenLocalScale(new Vector3(x, y, z), duration).SetEase((Ease)etype).SetDelay(delayTime);
        CallThenKill(tween, go, luafunc);
        return tween;
    }

    public Tween ScaleXYZLoop(SceneObject go, float x, float y, float z, int etype, float duration, int loopNum, Action<SceneObject>? luafunc, int lType, float delay)
    {
        Tween tween = TransformOf(go).TweenLocalScale(new Vector3(x, y, z), duration)
            .SetEase((Ease)etype).SetDelay(delay).SetLoops(loopNum, (LoopType)lType);
        CallThenKill(tween, go, luafunc);
        return tween;
    }

    /// <summary>Scale of the layout rectangle to (x, y, 0): the z scale goes to 0 as well.</summary>
    public Tween ScaleXY(SceneObject go, float x, float y, int etype, float duration, Action<SceneObject>? luafunc, float delayTime)
    {
        Tween tween = RectOf(go).TweenScale(new Vector3(x, y, 0f), duration).SetEase((Ease)etype).SetDelay(delayTime);
        CallOnComplete(tween, go, luafunc);
        return tween;
    }

    public Tween DOSizeDelta(SceneObject go, float x, float y, int etype, float duration, Action<SceneObject>? luafunc)
    {
        Tween tween = RectOf(go).TweenSizeDelta(new Vector2(x, y), duration).SetEase((Ease)etype);
        CallOnComplete(tween, go, luafunc);
        return tween;
    }

    /// <summary>Alpha of the object's image or, without one, of its language label.</summary>
    public Tween Fade(SceneObject go, float to, float duration, Action<SceneObject>? luafunc, float delay)
    {
        Graphic graphic = (Graphic?)go?.GetComponent<Image>() ?? Part<CUIText>(go);
        Tween tween = graphic.TweenAlpha(to, duration).SetDelay(delay);
        CallThenKill(tween, go, luafunc);
        return tween;
    }

    /// <summary>Alpha with loops: an image loops by <paramref name="loopType"/>; a text label always goes there and back.</summary>
    public Tween FadeLoop(SceneObject go, float to, float duration, int loopNum, Action<SceneObject>? luafunc, int loopType, float delay)
    {
        Tween tween;
        if (go?.GetComponent<Image>() is { } image)
        {
            tween = image.TweenAlpha(to, duration).SetLoops(loopNum, (LoopType)loopType);
        }
        else
        {
            tween = Part<Text>(go).TweenAlpha(to, duration).SetLoops(loopNum, LoopType.Yoyo);
        }

        tween.SetDelay(delay);
        CallThenKill(tween, go, luafunc);
        return tween;
    }

    /// <summary>Alpha of the object's canvas group; the callback is optional.</summary>
    public Tween FadeGroup(SceneObject go, float to, float duration, float delay, Action<SceneObject>? luafunc)
    {
        Tween tween = Part<CanvasGroup>(go).TweenAlpha(to, duration).SetDelay(delay);
        tween.OnComplete(() =>
        {
            luafunc?.Invoke(go!);
            if (tween.IsActive)
            {
                tween.Kill();
            }
        });
        return tween;
    }

    /// <summary>Colour (r, g, b, a) of the object's image or, without one, of its text label.</summary>
    public Tween TweenColor(SceneObject go, float r, float g, float b, float a, float duration, Action<SceneObject>? luafunc, float delay)
    {
        Tween tween = ColouredOf(go).TweenColor(new Color(r, g, b, a), duration).SetDelay(delay);
        CallThenKill(tween, go, luafunc);
        return tween;
    }

    public Tween TweenColorLoop(SceneObject go, float r, float g, float b, float a, float duration, int loopNum, Action<SceneObject>? luafunc, int lType, float delay)
    {
        Tween tween = ColouredOf(go).TweenColor(new Color(r, g, b, a), duration).SetDelay(delay).SetLoops(loopNum, (LoopType)lType);
        CallOnComplete(tween, go, luafunc);
        return tween;
    }

    /// <summary>Writes <paramref name="to"/> out on the object's language label; the part not yet reached shows as spaces.</summary>
    public Tween Text(SceneObject go, string to, float duration, Action<SceneObject>? callBack, bool rich)
    {
        Tween tween = Part<CUIText>(go).TweenText(to, duration, rich, " ");
        CallThenKill(tween, go, callBack);
        return tween;
    }

    /// <summary>As <see cref="Text"/>, but null (and no tween) when the object has no language label.</summary>
    public Tween? ChineseText(SceneObject go, string to, float duration, Action<SceneObject>? callBack, bool rich)
    {
        if (go?.GetComponent<CUIText>() is not { } label)
        {
            return null;
        }

        Tween tween = label.TweenText(to, duration, rich, " ");
        CallThenKill(tween, go, callBack);
        return tween;
    }

    /// <summary>A float from <paramref name="start"/> to <paramref name="final"/>, handed to <paramref name="updateFunc"/> after every update.</summary>
    public Tween Number(float start, float final, float duration, Action<float>? updateFunc)
    {
        float value = start;
        Tween tween = Tweens.To(() => value, v => value = v, final, duration);
        if (updateFunc is not null)
        {
            tween.OnUpdate(() => updateFunc(value));
        }

        return tween;
    }

    /// <summary>Value of the object's slider, not snapped to whole numbers by the tween.</summary>
    public Tween DoValue(SceneObject go, float endValue, float duration, Action<SceneObject>? luafunc)
    {
        Tween tween = Part<Slider>(go).TweenValue(endValue, duration);
        CallOnComplete(tween, go, luafunc);
        return tween;
    }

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

    // The library's tween operations take a missing (null or destroyed) target and answer it with a
    // logged warning and an inactive tween, so the lookups below hand on whatever they find.
    private static Transform TransformOf(SceneObject? go) => go?.Transform!;

    private static RectTransform RectOf(SceneObject? go) => (go?.Transform as RectTransform)!;

    private static Graphic ColouredOf(SceneObject? go) => (Graphic?)go?.GetComponent<Image>() ?? Part<Text>(go);

    private static T Part<T>(SceneObject? go) where T : Component => go?.GetComponent<T>()!;

    // A tween of a missing object never completes, so the callbacks below only ever see a present object.

    /// <summary>With a callback: on completion call it with the object, then kill the tween if it is still active.</summary>
    private static void CallThenKill(Tween tween, SceneObject? go, Action<SceneObject>? callback)
    {
        if (callback is null)
        {
            return;
        }

        tween.OnComplete(() =>
        {
            callback(go!);
            if (tween.IsActive)
            {
                tween.Kill();
            }
        });
    }

    private static void CallOnComplete(Tween tween, SceneObject? go, Action<SceneObject>? callback)
    {
        if (callback is not null)
        {
            tween.OnComplete(() => callback(go!));
        }
    }
}
