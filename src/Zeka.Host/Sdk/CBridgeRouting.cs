using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Script.Contracts;
using Zeka.Scripting;

namespace Zeka.Host.Sdk;

/// <summary>What every native bridge does alike: its callback object, and handing a message to the script.</summary>
internal static class CBridgeRouting
{
    /// <summary>True while <paramref name="go"/> is alive in the current world (an object left in another world is as good as gone).</summary>
    public static bool Exists(SceneObject? go) => go != null && go.World == World.Current;

    /// <summary>A new object named <paramref name="name"/> carrying a new <typeparamref name="T"/>, optionally kept across scene changes.</summary>
    public static T CreateCallbackObject<T>(string name, bool keepAcrossScenes) where T : Component, new()
    {
        var go = new SceneObject(name);
        if (keepAcrossScenes)
        {
            SceneObject.KeepAcrossScenes(go);
        }

        return go.AddComponent<T>();
    }

    /// <summary>Calls <paramref name="function"/> with the table first, then the text; with no function stored the message is dropped.</summary>
    public static void CallWithTable(string bridge, ScriptFunction? function, ScriptTable? table, string? param)
    {
        if (function is null)
        {
            // The text may carry account data: never logged.
            EngineLog.Warning(bridge + " Error : a callback arrived before InitSDK and was dropped");
            return;
        }

        function.Call(table, param);
    }

    /// <summary>The table's field "this" as a listener; null (and a warning) when it has none that fits.</summary>
    public static ILuaListenCallback? ReadListener(string bridge, ScriptTable? table)
    {
        if (table is null)
        {
            EngineLog.Warning(bridge + " Error : InitSDK without a table, callbacks will be dropped");
            return null;
        }

        try
        {
            ILuaListenCallback? listener = table.Get<ILuaListenCallback>("this");
            if (listener is null)
            {
                EngineLog.Warning(bridge + " Error : the table has no field this, callbacks will be dropped");
            }

            return listener;
        }
        catch (Exception ex) when (ex is ScriptException or InvalidCastException or ArgumentException)
        {
            EngineLog.Warning(bridge + " Error : the table's field this is not a listener table, callbacks will be dropped: " + ex.Message);
            return null;
        }
    }

    /// <summary>Hands the text to the listener's listenCallBack; with none stored the message is dropped.</summary>
    public static void CallListener(string bridge, ILuaListenCallback? listener, string param)
    {
        if (listener is null)
        {
            EngineLog.Warning(bridge + " Error : a callback arrived without a listener and was dropped");
            return;
        }

        listener.listenCallBack(param);
    }
}
