using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI.EventSystems;

/// <summary>Finds the objects that handle an event and calls their handlers, logging a handler's failure.</summary>
internal static class EventDispatch
{
    [ThreadStatic]
    private static Stack<List<Component>>? t_Snapshots;

    private static Stack<List<Component>> s_Snapshots => t_Snapshots ??= new Stack<List<Component>>();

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
        // By index: a foreach over the read-only list would allocate its enumerator.
        IReadOnlyList<Component> components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            Component c = components[ci];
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

        // A snapshot: handlers may add or remove components. Pooled, since a handler may dispatch again.
        List<Component> snapshot = s_Snapshots.Count > 0 ? s_Snapshots.Pop() : new List<Component>();
        snapshot.AddRange(target.Components);
        try
        {
            foreach (Component c in snapshot)
            {
                if (c is T handler && ShouldReceive(c))
                {
                    handled = true;
                    Call(handler, data, call, target);
                }
            }
        }
        finally
        {
            snapshot.Clear();
            s_Snapshots.Push(snapshot);
        }

        return handled;
    }

    private static void Call<T>(T handler, BaseEventData data, Action<T, BaseEventData> call, SceneObject target)
        where T : class, IEventSystemHandler
    {
        try
        {
            call(handler, data);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"{typeof(T).Name} of {handler.GetType().Name} on {target.Name} failed");
        }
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
