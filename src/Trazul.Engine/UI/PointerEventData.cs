namespace Trazul.Engine.UI;

/// <summary>
/// The state of one pointer (a finger or the mouse) as the event system sees it. Positions are screen pixels with
/// the origin at the bottom left. One instance per pointer is kept and reused from frame to frame.
/// </summary>
public class PointerEventData : BaseEventData
{
    /// <summary>The mouse button or finger role of a press.</summary>
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>The finger id, or -1 for the left mouse button (fingers emulated from the mouse use 0 ... see the input module).</summary>
    public int pointerId { get; set; }
    /// <summary>The current position.</summary>
    public Vector2 position { get; set; }
    /// <summary>The movement since the last frame.</summary>
    public Vector2 delta { get; set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; set; }
    /// <summary>The button of this pointer.</summary>
    public InputButton button { get; set; }
    /// <summary>The scroll of this frame.</summary>
    public Vector2 scrollDelta { get; set; }
    /// <summary>The object the pointer is over (the one that received enter).</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object that received the press (a click target), or null.</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object the press first hit, whether it handles presses or not.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The object that handles the drag, or null.</summary>
    public GameObject? pointerDrag { get; set; }
    /// <summary>The raycast result under the pointer this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }
    /// <summary>The raycast result of the press.</summary>
    public RaycastResult pointerPressRaycast { get; set; }
    /// <summary>The objects that received enter, innermost last.</summary>
    public List<GameObject> hovered { get; } = new();
    /// <summary>True while a drag is under way.</summary>
    public bool dragging { get; set; }
    /// <summary>True until the pointer moves beyond the drag threshold during a press.</summary>
    public bool eligibleForClick { get; set; }
    /// <summary>Clicks in quick succession (1 for a single click).</summary>
    public int clickCount { get; set; }
    /// <summary>Unscaled time of the last click.</summary>
    public float clickTime { get; set; }
    /// <summary>True when the drag threshold is applied before a drag begins.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>True when the pointer moved this frame.</summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    /// <summary>True when the scroll moved this frame.</summary>
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position} press {pointerPress?.name} drag {pointerDrag?.name}";
}
