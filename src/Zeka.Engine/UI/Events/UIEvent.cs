namespace Zeka.Engine.UI.Events;

/// <summary>An event without an argument (a button's click).</summary>
[Serializable]
public class UIEvent : UIEventBase
{
    private readonly List<Action> m_Listeners = new();
    private Action[]? m_Snapshot;
    private bool m_Invoking;

    /// <summary>The number of listeners added by code.</summary>
    public int RuntimeListenerCount => m_Listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);

    /// <summary>Removes the listeners added by code; those stored in scene data stay.</summary>
    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke()
    {
        InvokePersistent(null, null);
        int count = m_Listeners.Count;
        if (count == 0)
        {
            return;
        }

        // A snapshot, so listeners added or removed by a listener take effect from the next call; the
        // buffer is reused unless a listener invokes this event again, so a steady frame allocates nothing.
        bool reuse = !m_Invoking;
        Action[] snapshot = reuse ? (m_Snapshot is { } buffer && buffer.Length >= count ? buffer : (m_Snapshot = new Action[count])) : new Action[count];
        m_Listeners.CopyTo(snapshot);
        m_Invoking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Action listener = snapshot[i];
                try
                {
                    listener();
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
