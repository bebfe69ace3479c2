namespace Zeka.Engine.UI.Events;

/// <summary>An event without an argument (a button's click).</summary>
[Serializable]
public class UIEvent : UIEventBase
{
    private readonly List<Action> m_Listeners = new();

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
        if (m_Listeners.Count == 0)
        {
            return;
        }

        // A snapshot: listeners added or removed by a listener take effect from the next call.
        foreach (Action listener in m_Listeners.ToArray())
        {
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
}
