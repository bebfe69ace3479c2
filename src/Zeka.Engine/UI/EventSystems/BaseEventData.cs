using Zeka.Engine.Scene;

namespace Zeka.Engine.UI.EventSystems;

/// <summary>Data sent with an event; handlers may mark it used.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem)
    {
        EventSystem = eventSystem;
    }

    /// <summary>The event system that sent the event; null when code calls a handler directly.</summary>
    public EventSystem? EventSystem { get; }

    public bool Used { get; private set; }

    public SceneObject? SelectedObject => EventSystem?.CurrentSelectedObject;

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
