namespace Zeka.Engine.UI.Events;

/// <summary>An event with one argument (a slider's value).</summary>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    private readonly List<Action<T>> m_Listeners = new();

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
        InvokePersistent(argument, typeof(T));
        if (m_Listeners.Count == 0)
        {
            return;
        }

        foreach (Action<T> listener in m_Listeners.ToArray())
        {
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
}
