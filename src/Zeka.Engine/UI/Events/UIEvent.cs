namespace Zeka.Engine.UI.Events;

/// <summary>An event without an argument (a button's click).</summary>
/// <remarks>
/// Listeners added or removed by a listener take effect from the next call: a change made while
/// the event runs copies the list, so a call itself allocates nothing.
/// </remarks>
[Serializable]
public class UIEvent : UIEventBase
{
    private List<UIAction> m_Listeners = new();
    private int m_Invoking;

    /// <summary>The number of listeners added by code.</summary>
    public int RuntimeListenerCount => m_Listeners.Count;

    public void AddListener(UIAction listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Writable().Add(listener);
    }

    public void RemoveListener(UIAction listener) => Writable().Remove(listener);

    public override void RemoveAllListeners() => Writable().Clear();

    public void Invoke()
    {
        if (GetPersistentEventCount() > 0)
        {
            InvokePersistent(null, null);
        }

        List<UIAction> listeners = m_Listeners;
        if (listeners.Count == 0)
        {
            return;
        }

        m_Invoking++;
        try
        {
            for (int i = 0; i < listeners.Count; i++)
            {
                UIAction listener = listeners[i];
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
            m_Invoking--;
        }
    }

    private List<UIAction> Writable() => m_Invoking > 0 ? m_Listeners = new List<UIAction>(m_Listeners) : m_Listeners;
}
