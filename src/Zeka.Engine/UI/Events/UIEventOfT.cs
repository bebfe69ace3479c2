namespace Zeka.Engine.UI.Events;

/// <summary>An event with one argument (a slider's value).</summary>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    private readonly List<Action<T>> m_Listeners = new();
    private Action<T>[]? m_Snapshot;
    private bool m_Invoking;

    /// <summary>The number of listeners added by code.</summary>
    public int RuntimeListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => m_Listeners.Remove(listener);

    /// <summary>Removes the listeners added by code; those stored in scene data stay.</summary>
    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke(T argument)
    {
        if (GetPersistentEventCount() > 0)
        {
            // Only here, where it is needed, is the argument boxed.
            InvokePersistent(argument, typeof(T));
        }

        int count = m_Listeners.Count;
        if (count == 0)
        {
            return;
        }

        // A snapshot, so listeners added or removed by a listener take effect from the next call; the
        // buffer is reused unless a listener invokes this event again, so a steady frame allocates nothing.
        bool reuse = !m_Invoking;
        Action<T>[] snapshot = reuse ? (m_Snapshot is { } buffer && buffer.Length >= count ? buffer : (m_Snapshot = new Action<T>[count])) : new Action<T>[count];
        m_Listeners.CopyTo(snapshot);
        m_Invoking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Action<T> listener = snapshot[i];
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
            if (reuse)
            {
                Array.Clear(snapshot, 0, count);
                m_Invoking = false;
            }
        }
    }
}
