/*
 * Records pointer events so tests can check who received them and in what order. The handlers pass
 * through Write, which keeps the latest event data and appends a line to Log; giving several
 * recorders one list shows the order across objects.
 */
using Zeka.Engine.Scene;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.Tests.UI;

/// <summary>Writes every pointer event it receives, as "object:event", into a shared log.</summary>
internal sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Log { get; set; } = new();

    /// <summary>
    /// Holds the reference that was passed in, not a copy, and belongs to this recorder even when
    /// Log is shared.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Write("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Write("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Write("click", eventData);

    public void OnPointerEnter(PointerEventData eventData) => Write("enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Write("exit", eventData);

    private void Write(string what, PointerEventData eventData)
    {
        Last = eventData;
        Log.Add($"{Name}:{what}");
    }
}
