using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI.EventSystems;

/// <summary>
/// The state of one pointer (the mouse as id 0, or a finger by its id), kept by the event system
/// across frames and sent with every pointer event. Positions are screen pixels, origin bottom left, y up.
/// </summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    public int PointerId { get; set; } = -1;

    public PointerButton Button { get; set; } = PointerButton.Left;

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>The wheel's turn sent with a scroll event, in notches: y positive away from the user.</summary>
    public Vector2 ScrollDelta { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object under the pointer that received enter.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that received pointer-down (or would receive the click).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit when the press happened, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that drags follow for this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>Presses on the same object within a short time count up; a lone press is 1.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    /// <summary>A release over the pressed object will click; a drag clears it.</summary>
    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Drags start only after the threshold; a drag target may turn this off when the press starts.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>True between press and release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The objects that received enter and not yet exit, deepest first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    internal SceneObject? LastPress { get; set; }
}
