using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Time;
using Zeka.Scripting;

namespace Zeka.Host.Actions;

/// <summary>
/// A one-shot script callback on a scene object: after a delay of game time the function is called
/// with the asset name and the object (the table first, when one was given). The timer lives on the
/// object, so it stops while the object is inactive or the clock is paused, and ends with it.
/// </summary>
public sealed class CDelayCallBack : Behaviour
{
    // Passed first, as the function's self, when set.
    private ScriptTable? m_Lt;
    private ScriptFunction? m_LuaFunc;

    // Seconds left; armed while greater than 0. Double, so that rounding does not pile up over frames,
    // and run out once what is left is too small to count (five frames of 0.1f leave 0.5f a hair above zero).
    private double m_DelayTimer;
    private string? m_AssetName;

    /// <summary>
    /// Arms the timer of <paramref name="go"/>, adding the component when it has none; whatever was
    /// pending there is replaced. A delay of 0 or less arms nothing, so it cancels a pending call.
    /// </summary>
    public static void AddDelayCallBack(SceneObject? go, float delay, string? assetName, ScriptFunction? lf, ScriptTable? lt)
    {
        if (go == null)
        {
            EngineLog.Error("CDelayCallBack Error : AddDelayCallBack needs a scene object, " + assetName + " is not scheduled");
            return;
        }

        CDelayCallBack callBack = go.GetComponent<CDelayCallBack>() ?? go.AddComponent<CDelayCallBack>();
        callBack.m_Lt = lt;
        callBack.m_LuaFunc = lf;
        callBack.m_DelayTimer = delay;
        callBack.m_AssetName = assetName;
    }

    protected override void Update()
    {
        if (!(m_DelayTimer > 0))
        {
            return;
        }

        m_DelayTimer -= World.Time.DeltaTime;
        if (!ElapsedTime.IsUp(m_DelayTimer))
        {
            return;
        }

        m_DelayTimer = 0;
        ScriptFunction? function = m_LuaFunc;
        if (function is null)
        {
            return;
        }

        if (function.IsReleased)
        {
            EngineLog.Warning("CDelayCallBack Error : the script function of " + m_AssetName + " was released, nothing is called");
            return;
        }

        if (m_Lt is not null)
        {
            function.Call(m_Lt, m_AssetName, SceneObject);
        }
        else
        {
            function.Call(m_AssetName, SceneObject);
        }
    }
}
