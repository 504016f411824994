namespace Trazul.Engine.Gui;

/// <summary>
/// The event an immediate-mode pass handles: one layout and one repaint pass per frame, plus one pass per mouse,
/// key or scroll input. Positions are pixels from the top left, y down, in the coordinates of the current group or
/// scroll view (and before <see cref="GUI.matrix"/>).
/// </summary>
public sealed class Event
{
    EventType _type;
    internal Vector2 ScreenMouse;

    /// <summary>The event of the pass under way (a repaint event outside passes).</summary>
    public static Event current
    {
        get => GuiState.Current.CurrentEvent;
        set => GuiState.Current.CurrentEvent = value ?? new Event(EventType.Repaint);
    }

    /// <summary>Creates an event of a type.</summary>
    public Event(EventType type = EventType.Ignore) => _type = type;

    /// <summary>The kind of event; <see cref="EventType.Used"/> once a control took it.</summary>
    public EventType type { get => _type; set => _type = value; }

    /// <summary>The type the event had before it was used.</summary>
    public EventType rawType { get; internal set; }

    /// <summary>The pointer in the current group's coordinates.</summary>
    public Vector2 mousePosition
    {
        get => GuiState.Current.ScreenToLocal(ScreenMouse);
        set => ScreenMouse = GuiState.Current.LocalToScreen(value);
    }

    /// <summary>Pointer movement (drag) or scroll amount (scroll wheel, positive down).</summary>
    public Vector2 delta { get; set; }
    /// <summary>The mouse button (0 left, 1 right, 2 middle).</summary>
    public int button { get; set; }
    /// <summary>Successive clicks.</summary>
    public int clickCount { get; set; }
    /// <summary>The key of a key event.</summary>
    public KeyCode keyCode { get; set; }
    /// <summary>The typed character of a key event, or '\0'.</summary>
    public char character { get; set; }
    /// <summary>Modifier keys.</summary>
    public EventModifiers modifiers { get; set; }

    public bool shift => (modifiers & EventModifiers.Shift) != 0;
    public bool control => (modifiers & EventModifiers.Control) != 0;
    public bool alt => (modifiers & EventModifiers.Alt) != 0;
    /// <summary>True for mouse events.</summary>
    public bool isMouse => _type is EventType.MouseDown or EventType.MouseUp or EventType.MouseDrag or EventType.MouseMove;
    /// <summary>True for key events.</summary>
    public bool isKey => _type is EventType.KeyDown or EventType.KeyUp;
    /// <summary>True for scroll events.</summary>
    public bool isScrollWheel => _type == EventType.ScrollWheel;

    /// <summary>Marks the event used so later controls ignore it. Layout and repaint events cannot be used.</summary>
    public void Use()
    {
        if (_type is EventType.Repaint or EventType.Layout) return;
        _type = EventType.Used;
    }

    /// <summary>The type the event has for a control: <see cref="EventType.Ignore"/> while GUI is disabled for input events.</summary>
    public EventType GetTypeForControl(int controlID) => _type;

    public override string ToString() => $"Event:{_type} at {ScreenMouse}";
}
