using System.Collections;
using Zeka.Engine.Time;
using Zeka.Engine.UI.Events;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.UI;

/// <summary>A selectable that invokes <see cref="OnClick"/> when clicked with the primary button or submitted.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    private UIEvent m_OnClick = new();

    public UIEvent OnClick
    {
        get => m_OnClick;
        set => m_OnClick = value ?? new UIEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        Press();
    }

    /// <summary>Clicks, then shows the pressed state for one fade duration of unscaled time.</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        DoStateTransition(SelectionState.Pressed, false);
        StartTask(FinishSubmit());
    }

    // A script's listener that refers to its own widget would keep both alive for good: the widget
    // holds the listener, and the script's reference to the widget holds the widget.
    protected internal override void OnDestroy()
    {
        m_OnClick.RemoveAllListeners();
        base.OnDestroy();
    }

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        m_OnClick.Invoke();
    }

    private IEnumerator FinishSubmit()
    {
        double elapsed = 0d;
        while (!ElapsedTime.Reaches(elapsed, Colors.FadeDuration))
        {
            yield return null;
            elapsed += World.Time.UnscaledDeltaTime;
        }

        DoStateTransition(CurrentSelectionState, false);
    }
}
