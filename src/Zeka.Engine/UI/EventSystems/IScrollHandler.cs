namespace Zeka.Engine.UI.EventSystems;

/// <summary>The mouse wheel turned over this object; the turn is <see cref="PointerEventData.ScrollDelta"/>.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
