/*
 * Logs the drag events its object receives, with the horizontal movement of each drag, into a list
 * that tests can replace with a shared one.
 */
using Zeka.Engine.Scene;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.Tests.UI;

internal sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; set; } = new();

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{Name}:begin");

    public void OnDrag(PointerEventData eventData) => Log.Add($"{Name}:drag {eventData.Delta.X}");

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"{Name}:end");
}
