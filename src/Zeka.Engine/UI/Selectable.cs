/*
 * Keeps flags for pointer and selection events, derives a single state from them on demand, and
 * shows it as a tint or a swapped sprite. The event handlers set or clear a flag and call Refresh;
 * CurrentSelectionState ranks the flags and DoStateTransition applies the result. A timed tint is
 * merely started there: Update carries it forward and also polls the canvas groups, so an override
 * of Update must call the base. OnDisable clears the flags and the look, and OnEnable shows the
 * current state again without a fade.
 */
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Time;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Engine.UI;

/// <summary>
/// Base of the UI controls: tracks whether the pointer is over it, pressing it, or whether it is
/// selected, and shows that state by its <see cref="Transition"/>. While not interactable (itself
/// or through a canvas group) it shows the disabled state and its controls do not react.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool m_Interactable = true;
    private ColorBlock m_Colors = new();
    private SpriteState m_SpriteState = new();
    private bool m_PointerInside;
    private bool m_PointerDown;
    private bool m_HasSelection;
    /// <summary>
    /// The canvas groups' answer as last seen. OnEnable seeds it, so the first Update starts a
    /// transition only if the answer has changed since.
    /// </summary>
    private bool m_GroupsAllowed = true;
    /// <summary>
    /// Non-null only while a fade runs. The fade keeps its own reference, so assigning
    /// TargetGraphic midway does not redirect it; the next transition picks up the new graphic.
    /// </summary>
    private Graphic? m_FadeGraphic;
    private Color m_FadeFrom;
    private Color m_FadeTo;
    private float m_FadeDuration;
    private double m_FadeElapsed;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value)
            {
                return;
            }

            // While inactive the value is just stored; OnEnable derives the state from it later.
            m_Interactable = value;
            if (IsActiveAndEnabled)
            {
                DoStateTransition(CurrentSelectionState, false);
            }
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    /// <summary>The graphic that is tinted or gets the swapped sprite; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors
    {
        get => m_Colors;
        // Null becomes a default block, so m_Colors can be used unchecked. Assigning does not
        // repaint: the new colours show from the next transition.
        set => m_Colors = value ?? new ColorBlock();
    }

    public SpriteState SpriteState
    {
        get => m_SpriteState;
        set => m_SpriteState = value ?? new SpriteState();
    }

    /// <summary>The target graphic when it is an image.</summary>
    public Image? Image => TargetGraphic as Image;

    /// <summary>The state to show now.</summary>
    public SelectionState CurrentSelectionState
    {
        // The order of the checks is the ranking. A selected control under the pointer shows
        // Selected, not Highlighted; pressing it shows Pressed, and dragging off while still
        // holding falls back to Selected.
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPressed())
            {
                return SelectionState.Pressed;
            }

            if (m_HasSelection)
            {
                return SelectionState.Selected;
            }

            return m_PointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected bool IsPointerInside => m_PointerInside;

    protected bool IsPointerDown => m_PointerDown;

    protected bool HasSelection => m_HasSelection;

    /// <summary>Interactable itself and under canvas groups that allow interaction.</summary>
    public bool IsInteractable() => m_Interactable && (!IsAttached || CanvasGroup.AllowsInteraction(SceneObject));

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        // Recorded even when not interactable, since CurrentSelectionState ranks Disabled first.
        // If interaction is allowed again while the button is held over the control, it shows
        // Pressed.
        m_PointerDown = true;
        Refresh();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        m_PointerDown = false;
        Refresh();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_PointerInside = true;
        Refresh();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_PointerInside = false;
        Refresh();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        m_HasSelection = true;
        Refresh();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        m_HasSelection = false;
        Refresh();
    }

    /// <summary>True while the pointer that pressed this control is down and over it.</summary>
    protected bool IsPressed() => IsActiveAndEnabled && m_PointerInside && m_PointerDown;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        m_GroupsAllowed = CanvasGroup.AllowsInteraction(SceneObject);
        DoStateTransition(CurrentSelectionState, true);
    }

    protected internal override void OnDisable()
    {
        // Reset before the look is cleared, so enabling again does not bring back an old press,
        // hover or selection.
        m_PointerInside = false;
        m_PointerDown = false;
        m_HasSelection = false;
        InstantClearState();
    }

    protected internal override void Update()
    {
        // Canvas groups do not notify: notice a change of theirs here.
        bool groupsAllowed = CanvasGroup.AllowsInteraction(SceneObject);
        if (groupsAllowed != m_GroupsAllowed)
        {
            m_GroupsAllowed = groupsAllowed;
            DoStateTransition(CurrentSelectionState, false);
        }

        AdvanceFade(World.Time.UnscaledDeltaTime);
    }

    /// <summary>Shows a state: tints the target graphic or swaps its sprite, by <see cref="Transition"/>.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
                // An instant change passes a duration of 0, which StartColorFade applies at once.
                // A sprite swap has no duration and ignores the flag.
                StartColorFade(m_Colors.ColorFor(state) * m_Colors.ColorMultiplier, instant ? 0f : m_Colors.FadeDuration);
                break;
            case SelectableTransition.SpriteSwap:
                if (Image is { } image)
                {
                    image.OverrideSprite = m_SpriteState.SpriteFor(state);
                }

                break;
        }
    }

    /// <summary>Back to the untinted, unswapped look.</summary>
    protected void InstantClearState()
    {
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
                // The zero duration also drops a running fade, which would otherwise resume from
                // its old values at the next Update after enabling.
                StartColorFade(Color.White, 0f);
                break;
            case SelectableTransition.SpriteSwap:
                if (Image is { } image)
                {
                    image.OverrideSprite = null;
                }

                break;
        }
    }

    private void Refresh()
    {
        if (IsActiveAndEnabled)
        {
            DoStateTransition(CurrentSelectionState, false);
        }
    }

    private void StartColorFade(Color target, float duration)
    {
        Graphic? graphic = TargetGraphic;
        if (graphic is null || graphic.IsDestroyed)
        {
            m_FadeGraphic = null;
            return;
        }

        // Handling this here keeps zero out of m_FadeDuration, by which AdvanceFade divides.
        if (duration <= 0f)
        {
            graphic.TintColor = target;
            m_FadeGraphic = null;
            return;
        }

        m_FadeGraphic = graphic;
        // Starting from the tint on show avoids a jump when a fade is interrupted. Leaving halfway
        // through a 0.1 s highlight fades back from the halfway colour, over the full new
        // duration.
        m_FadeFrom = graphic.TintColor;
        m_FadeTo = target;
        m_FadeDuration = duration;
        m_FadeElapsed = 0d;
    }

    private void AdvanceFade(float deltaTime)
    {
        Graphic? graphic = m_FadeGraphic;
        if (graphic is null)
        {
            return;
        }

        if (graphic.IsDestroyed)
        {
            m_FadeGraphic = null;
            return;
        }

        m_FadeElapsed += deltaTime;
        bool done = ElapsedTime.Reaches(m_FadeElapsed, m_FadeDuration);
        // The last step writes the target itself, not a blend. With a duration of 0.1 and frames
        // of 0.04, the blend factors are 0.4 and 0.8; the third frame reaches 0.12 and sets
        // m_FadeTo exactly.
        graphic.TintColor = done ? m_FadeTo : Color.Lerp(m_FadeFrom, m_FadeTo, (float)(m_FadeElapsed / m_FadeDuration));
        if (done)
        {
            m_FadeGraphic = null;
        }
    }
}
