using Zeka.Engine.Scene;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.UI;

/// <summary>
/// Calls the callbacks of its entries when the event system sends this object an event of the
/// entry's kind, with the event's data; entries of one kind are called in their order. Like any
/// handler of drags, a trigger takes drags (and the wheel) from a scroll view above it.
/// </summary>
public class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler, ISubmitHandler
{
    private List<EventTriggerEntry> m_Triggers = new();

    public List<EventTriggerEntry> Triggers
    {
        get => m_Triggers;
        set => m_Triggers = value ?? new List<EventTriggerEntry>();
    }

    /// <summary>Adds a runtime listener for one event kind, to a new entry or the first of that kind.</summary>
    public void AddListener(EventTriggerType kind, Action<BaseEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        EventTriggerEntry? entry = m_Triggers.Find(e => e is not null && e.EventId == kind);
        if (entry is null)
        {
            entry = new EventTriggerEntry { EventId = kind };
            m_Triggers.Add(entry);
        }

        entry.Callback.AddListener(listener);
    }

    // As a button's click: a script's listener that refers to its own trigger would keep both alive.
    protected internal override void OnDestroy()
    {
        foreach (EventTriggerEntry? entry in m_Triggers)
        {
            entry?.Callback.RemoveAllListeners();
        }

        base.OnDestroy();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Fire(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);

    public virtual void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);

    public virtual void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);

    public virtual void OnSubmit(BaseEventData eventData) => Fire(EventTriggerType.Submit, eventData);

    private void Fire(EventTriggerType kind, BaseEventData eventData)
    {
        // An index walk: a callback may add entries.
        for (int i = 0; i < m_Triggers.Count; i++)
        {
            EventTriggerEntry? entry = m_Triggers[i];
            if (entry is not null && entry.EventId == kind)
            {
                entry.Callback.Invoke(eventData);
            }
        }
    }
}
