using Zeka.Engine.UI.EventSystems;

namespace Zeka.Player.Inspector;

/// <summary>One reused row of the inspector's list; a click selects what it shows, a click on its marker or a double click opens or closes a node.</summary>
public sealed class InspectorRow : Zeka.Engine.Scene.Behaviour, IPointerClickHandler, IScrollHandler
{
    public InspectorView? View { get; set; }

    public int Slot { get; set; }

    public void OnPointerClick(PointerEventData eventData) => View?.RowClicked(Slot, eventData.ClickCount, eventData.Position.X);

    public void OnScroll(PointerEventData eventData) => View?.Scroll(eventData.ScrollDelta.Y);
}
