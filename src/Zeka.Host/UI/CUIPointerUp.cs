using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Host.UI;

/// <summary>Reports the pointer-up events of its object to one script callback, through the object's event trigger.</summary>
public class CUIPointerUp : Behaviour
{
    private EventTrigger? m_Trigger;
    private Action? m_AC;

    /// <summary>Makes <paramref name="ac"/> the one callback of pointer-up: the trigger's entries, the editor's too, are replaced by one.</summary>
    public void OnAddPointerUpListener(Action? ac)
    {
        m_AC = ac;
        EventTrigger trigger = m_Trigger ??= TakeTrigger();
        var entry = new EventTriggerEntry { EventId = EventTriggerType.PointerUp };
        entry.Callback.AddListener(OnUp);
        trigger.Triggers = new List<EventTriggerEntry> { entry };
    }

    // As a button's click: a script's callback that refers to its own object would keep both alive.
    protected override void OnDestroy()
    {
        m_AC = null;
        base.OnDestroy();
    }

    public void OnUp(BaseEventData? eventData)
    {
        if (m_AC is null)
        {
            return;
        }

        try
        {
            m_AC();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "CUIPointerUp Error : the pointer-up callback of " + Name + " failed");
        }
    }

    protected override void Awake() => m_Trigger = TakeTrigger();

    private EventTrigger TakeTrigger() => GetComponent<EventTrigger>() ?? SceneObject.AddComponent<EventTrigger>();
}
