using Zeka.Host.Pool;

namespace Zeka.Host.Events;

/// <summary>One registration of the event bus: the callback and the values it was registered with.</summary>
public sealed class CEventHandler : IPoolable
{
    /// <summary>The values given at registration; used when a broadcast gives none.</summary>
    internal object?[]? m_Params;

    /// <summary>The callback to call, as the Lua bridge makes it from a script function.</summary>
    internal Action<object?[]?>? m_Handler;

    public bool isRecycle { get; set; }

    /// <summary>A handler from the pool with both fields set, since the pool hands objects out as they were cleaned.</summary>
    public static CEventHandler Allocate(Action<object?[]?>? handler, object?[]? paramArr)
    {
        CEventHandler eventHandler = CDefaultPool<CEventHandler>.Instance.Allocate();
        eventHandler.m_Handler = handler;
        eventHandler.m_Params = paramArr;
        return eventHandler;
    }

    /// <summary>
    /// Calls the callback with the broadcast's values when there are any, else with the
    /// registration's; the two arrays are passed through as they are, never merged.
    /// </summary>
    public void DoEvent(object?[]? paramArr)
    {
        m_Handler?.Invoke(paramArr ?? m_Params);
    }

    public void OnRecycle()
    {
        m_Params = null;
        m_Handler = null;
    }
}
