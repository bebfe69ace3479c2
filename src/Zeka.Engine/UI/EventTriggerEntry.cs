using Zeka.Engine.UI.Events;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.UI;

/// <summary>One event kind of an event trigger and what it calls.</summary>
[Serializable]
public sealed class EventTriggerEntry
{
    private UIEvent<BaseEventData> m_Callback = new();

    public EventTriggerType EventId { get; set; } = EventTriggerType.PointerClick;

    public UIEvent<BaseEventData> Callback
    {
        get => m_Callback;
        set => m_Callback = value ?? new UIEvent<BaseEventData>();
    }
}
