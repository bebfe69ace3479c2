namespace Zeka.Engine.UI.EventSystems;

/// <summary>The pointer was pressed and released over this object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
