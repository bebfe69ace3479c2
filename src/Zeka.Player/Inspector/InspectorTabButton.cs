using Zeka.Engine.UI.EventSystems;

namespace Zeka.Player.Inspector;

/// <summary>A tab of the inspector: a click shows its page.</summary>
public sealed class InspectorTabButton : Zeka.Engine.Scene.Behaviour, IPointerClickHandler
{
    public InspectorView? View { get; set; }

    public InspectorTab Tab { get; set; }

    public void OnPointerClick(PointerEventData eventData) => View?.Show(Tab);
}
