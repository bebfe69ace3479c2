namespace Zeka.Engine.UI.EventSystems;

/// <summary>The selected object was activated by a key or controller.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
