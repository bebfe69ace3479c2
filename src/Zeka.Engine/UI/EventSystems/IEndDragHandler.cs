namespace Zeka.Engine.UI.EventSystems;

/// <summary>The pointer of a drag was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
