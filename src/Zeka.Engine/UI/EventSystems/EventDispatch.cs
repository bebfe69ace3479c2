using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI.EventSystems;

/// <summary>Finds the objects that handle an event and calls their handlers, logging a handler's failure.</summary>
internal static class EventDispatch
{
    /// <summary>The object itself or the first parent with an active handler of this kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class, IEventSystemHandler
    {
        for (SceneObject? o = start; o is not null; o = o.Parent)
        {
            if (!o.IsDestroyed && HasHandler<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    public static bool HasHandler<T>(SceneObject obj)
        where T : class, IEventSystemHandler
    {
        foreach (Component c in obj.Components)
        {
            if (c is T && ShouldReceive(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls every active handler of this kind on the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T, BaseEventData> call)
        where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(target))
        {
            return false;
        }

        bool handled = false;
        // A snapshot: handlers may add or remove components.
        foreach (T handler in target.GetComponents<T>())
        {
            if (handler is not Component component || !ShouldReceive(component))
            {
                continue;
            }

            handled = true;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"{typeof(T).Name} of {handler.GetType().Name} on {target.Name} failed");
            }
        }

        return handled;
    }

    /// <summary>Finds the first handler up the parents and calls it; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, BaseEventData data, Action<T, BaseEventData> call)
        where T : class, IEventSystemHandler
    {
        SceneObject? target = FindHandler<T>(start);
        Execute(target, data, call);
        return target;
    }

    private static bool ShouldReceive(Component c) => c switch
    {
        Behaviour b => b.IsActiveAndEnabled,
        _ => !c.IsDestroyed,
    };
}
