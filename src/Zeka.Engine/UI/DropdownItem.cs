using Zeka.Engine.Scene;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.UI;

/// <summary>A row of an open dropdown's list (or, with index -1, the blocker around it) that answers a click.</summary>
internal sealed class DropdownItem : Behaviour, IPointerClickHandler
{
    public Dropdown? Owner { get; set; }

    public int Index { get; set; } = -1;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Owner is not { } owner || !EngineObject.IsAlive(owner))
        {
            return;
        }

        if (Index >= 0)
        {
            owner.Value = Index;
        }

        owner.Hide();
    }
}
