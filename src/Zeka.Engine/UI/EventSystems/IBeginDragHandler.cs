namespace Zeka.Engine.UI.EventSystems;

/// <summary>A press moved beyond the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
