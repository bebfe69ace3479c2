using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Time;
using Zeka.Engine.Tweening;
using Zeka.Engine.UI;
using Zeka.Engine.UI.Events;
using Zeka.Engine.UI.EventSystems;

namespace Zeka.Host.UI;

/// <summary>
/// The game's button: a long press after <see cref="LongPressTime"/> of game time, a double click that
/// holds the single click back for <see cref="DoubleClickWindow"/>, refusal of presses made while two
/// or more fingers touch the screen, a quick scale-up while pressed (animation transition only), and
/// a group of child objects of which exactly one is shown.
/// </summary>
/// <remarks>There is no editor mode here: writing <see cref="stateIndex"/> always shows the state.</remarks>
public class CUIButton : Button
{
    public const float LongPressTime = 0.6f;
    public const float DoubleClickWindow = 0.3f;
    public const float PressTweenTime = 0.03f;

    [SerializeField]
    private ButtonLongPressEvent? m_OnLongPress;

    [SerializeField]
    private ButtonDoubleClickEvent? m_OnDoubleClick;

    [SerializeField]
    private Vector3 m_TargetSize = new(1.1f, 1.1f, 1.1f);

    [SerializeField]
    private int m_StateIndex;

    private bool m_IsStartPress;
    private float m_CurPointDownTime;
    private bool m_LongPressTrigger;
    private bool m_DelayClick;
    private double m_DelayClickCD;
    private bool m_MultiTouchEnabled;
    private bool m_IsTriggerEvent = true;
    private Tween? m_PressTween;

    /// <summary>Recoloured white or black by <see cref="SetInteractable"/>.</summary>
    public Image? targetImage;

    /// <summary>The object the press animation scales; empty means the button itself.</summary>
    public SceneObject? target;

    /// <summary>The rest scale, taken from the button's own scale when it is created.</summary>
    public Vector3 m_NormalSize = Vector3.One;

    public List<SceneObject?> buttonStateGroup = new();

    public ButtonLongPressEvent onLongPress => m_OnLongPress ??= new ButtonLongPressEvent();

    public ButtonDoubleClickEvent OnDoubleClick => m_OnDoubleClick ??= new ButtonDoubleClickEvent();

    [NotSerialized]
    public int stateIndex
    {
        get => m_StateIndex;
        set => SetShowState(value);
    }

    /// <summary>Whether the button reacts to pointer events now; cleared by a refused multi-finger press.</summary>
    public bool IsTriggerEvent => m_IsTriggerEvent;

    public void AddClick(UIAction callback, bool enabledMultiTouch) =>
        AddListener(OnClick, callback, enabledMultiTouch, "此按钮已有点击事件--");

    public void AddClickTouch(UIAction callback) =>
        AddListener(OnClick, callback, false, "WQX_此按钮已有点击事件--");

    public void AddDoubleClick(UIAction callback, bool enabledMultiTouch) =>
        AddListener(OnDoubleClick, callback, enabledMultiTouch, "此按钮已有双击事件--");

    public void AddLongPress(UIAction callback, bool enabledMultiTouch) =>
        AddListener(onLongPress, callback, enabledMultiTouch, "WQX_此按钮已有长按事件--");

    public void SetInteractable(bool state)
    {
        Interactable = state;
        if (targetImage != null)
        {
            targetImage.Color = IsInteractable() ? Color.White : new Color(0f, 0f, 0f, 1f);
        }
    }

    /// <summary>0 scales up to the press size, 1 back to the rest size; only with the animation transition.</summary>
    public void GoAnimation(int index)
    {
        if (Transition != SelectableTransition.Animation || index is not (0 or 1))
        {
            return;
        }

        Transform scaled = target != null ? target.Transform : Transform;
        Vector3 end = index == 0 ? m_TargetSize * m_NormalSize : m_NormalSize;

        // A release inside the press tween must not be overtaken by it.
        m_PressTween?.Kill();
        m_PressTween = scaled.TweenLocalScale(end, PressTweenTime);
    }

    public void SetShowState(int index)
    {
        if (buttonStateGroup.Count == 0 || index == m_StateIndex)
        {
            return;
        }

        if (index < 0)
        {
            EngineLog.Error("按钮状态索引值错误" + Name);
            return;
        }

        if (index >= buttonStateGroup.Count)
        {
            EngineLog.Error("此按钮没有这个索引显示状态" + Name);
            return;
        }

        SetStateShown(m_StateIndex, false);
        m_StateIndex = index;
        SetStateShown(index, true);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!m_MultiTouchEnabled && World.Input.TouchCount >= 2)
        {
            m_IsTriggerEvent = false;
        }

        if (!m_IsTriggerEvent)
        {
            return;
        }

        GoAnimation(0);
        base.OnPointerDown(eventData);
        m_CurPointDownTime = World.Time.Time;
        m_IsStartPress = true;
        m_LongPressTrigger = false;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (m_IsTriggerEvent)
        {
            GoAnimation(1);
            base.OnPointerUp(eventData);
            m_IsStartPress = false;
        }
        else
        {
            Rearm();
        }
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        if (m_IsTriggerEvent)
        {
            base.OnPointerExit(eventData);
            m_IsStartPress = false;
        }
        else
        {
            Rearm();
        }
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!m_IsTriggerEvent || eventData.Button != PointerButton.Left || !IsInteractable() || m_LongPressTrigger)
        {
            return;
        }

        bool hasDoubleClick = m_OnDoubleClick is not null;
        if (m_DelayClickCD > 0 && hasDoubleClick)
        {
            m_DelayClickCD = 0;
            m_DelayClick = false;
            OnDoubleClick.Invoke();
            return;
        }

        if (hasDoubleClick)
        {
            m_DelayClick = true;
            m_DelayClickCD = DoubleClickWindow;
            return;
        }

        OnClick.Invoke();
    }

    public override void OnSubmit(BaseEventData eventData)
    {
        if (m_IsTriggerEvent)
        {
            base.OnSubmit(eventData);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        m_NormalSize = Transform.LocalScale;
    }

    protected override void Start()
    {
        base.Start();
        RefreshGroup();
    }

    protected override void Update()
    {
        CheckLongPress();
        RunHeldBackClick();
        base.Update();
    }

    // The click goes with the base button; a script's long press or double click that refers to its
    // own button would otherwise keep both alive.
    protected override void OnDestroy()
    {
        m_OnLongPress?.RemoveAllListeners();
        m_OnDoubleClick?.RemoveAllListeners();
        base.OnDestroy();
    }

    private void AddListener(UIEvent uiEvent, UIAction callback, bool enabledMultiTouch, string refusal)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (uiEvent.GetPersistentEventCount() > 0)
        {
            EngineLog.Warning(refusal + Name);
            return;
        }

        m_MultiTouchEnabled = enabledMultiTouch;
        uiEvent.AddListener(callback);
    }

    private void Rearm()
    {
        if (World.Input.TouchCount <= 1)
        {
            m_IsTriggerEvent = true;
        }
    }

    private void CheckLongPress()
    {
        if (!m_IsTriggerEvent || !m_IsStartPress || m_LongPressTrigger || !(World.Time.Time > m_CurPointDownTime + LongPressTime))
        {
            return;
        }

        m_IsStartPress = false;
        m_LongPressTrigger = true;
        onLongPress.Invoke();
    }

    private void RunHeldBackClick()
    {
        if (!m_DelayClick)
        {
            return;
        }

        m_DelayClickCD -= World.Time.ScaledDeltaTime;
        if (ElapsedTime.IsUp(m_DelayClickCD))
        {
            m_DelayClick = false;
            OnClick.Invoke();
        }
    }

    private void RefreshGroup()
    {
        for (int i = 0; i < buttonStateGroup.Count; i++)
        {
            SetStateShown(i, i == m_StateIndex);
        }
    }

    private void SetStateShown(int index, bool shown)
    {
        if (index >= 0 && index < buttonStateGroup.Count && buttonStateGroup[index] is { } state && state != null)
        {
            state.SetActive(shown);
        }
    }

    /// <summary>The long-press event: editor-set listeners plus those added by code.</summary>
    [Serializable]
    public sealed class ButtonLongPressEvent : UIEvent
    {
    }

    /// <summary>The double-click event: editor-set listeners plus those added by code.</summary>
    [Serializable]
    public sealed class ButtonDoubleClickEvent : UIEvent
    {
    }
}
