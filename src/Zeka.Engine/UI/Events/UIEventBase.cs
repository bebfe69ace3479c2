using System.Reflection;
using Zeka.Engine.Platform;

namespace Zeka.Engine.UI.Events;

/// <summary>
/// Listeners of a UI event: persistent ones stored in scene data, invoked first and in order, and
/// runtime ones added by code. A listener that throws is logged and the others still run.
/// </summary>
[Serializable]
public abstract class UIEventBase
{
    private List<PersistentCall> m_PersistentCalls = new();

    public List<PersistentCall> PersistentCalls
    {
        get => m_PersistentCalls;
        set => m_PersistentCalls = value ?? new List<PersistentCall>();
    }

    public int GetPersistentEventCount() => m_PersistentCalls.Count;

    /// <summary>Removes the listeners added by code; those stored in scene data stay.</summary>
    public abstract void RemoveAllListeners();

    protected void InvokePersistent(object? argument, Type? argumentType)
    {
        if (m_PersistentCalls.Count == 0)
        {
            return;
        }

        foreach (PersistentCall? call in m_PersistentCalls.ToArray())
        {
            if (call is null)
            {
                continue;
            }

            try
            {
                call.Invoke(argument, argumentType);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                EngineLog.Exception(ex.InnerException, $"UI event listener {call} failed");
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"UI event listener {call} failed");
            }
        }
    }

    protected static void LogListenerFailure(Exception ex, Delegate listener) =>
        EngineLog.Exception(ex, $"UI event listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed");
}
