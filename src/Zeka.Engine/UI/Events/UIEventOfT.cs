namespace Zeka.Engine.UI.Events;

/// <summary>An event with one argument (a slider's value).</summary>
/// <remarks>
/// Listeners added or removed by a listener take effect from the next call: a change made while
/// the event runs copies the list, so a call itself allocates nothing (the argument is boxed only
/// for listeners stored in scene data).
/// </remarks>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    private List<Action<T>> m_Listeners = new();
    private int m_Invoking;

    /// <summary>The number of listeners added by code.</summary>
    public int RuntimeListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Writable().Add(listener);
    }

    public void RemoveListener(Action<T> listener) => Writable().Remove(listener);
    public override void RemoveAllListeners() => Writable().Clear();

    public void Invoke(T argument)
    {
        if (GetPersistentEventCount() > 0)
        {
            InvokePersistent(argument, typeof(T));
        }

        List<Action<T>> listeners = m_Listeners;
        if (listeners.Count == 0)
        {
            return;
        }

        m_Invoking++;
        try
        {
            for (int i = 0; i < listeners.Count; i++)
            {
                Action<T> listener = listeners[i];
                try
                {
                    listener(argument);
                }
                catch (Exception ex)
                {
                    LogListenerFailure(ex, listener);
                }
            }
        }
        finally
        {
            m_Invoking--;
        }
    }

    private List<Action<T>> Writable() => m_Invoking > 0 ? m_Listeners = new List<Action<T>>(m_Listeners) : m_Listeners;
}
