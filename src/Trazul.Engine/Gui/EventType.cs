namespace Trazul.Engine.Gui;

/// <summary>The kind of an immediate-mode interface event.</summary>
public enum EventType
{
    MouseDown = 0, MouseUp = 1, MouseMove = 2, MouseDrag = 3, KeyDown = 4, KeyUp = 5, ScrollWheel = 6,
    /// <summary>Controls draw themselves.</summary>
    Repaint = 7,
    /// <summary>Layout calls report their sizes; rectangles are assigned afterwards.</summary>
    Layout = 8,
    Ignore = 11,
    /// <summary>A control consumed the event; later controls see this instead.</summary>
    Used = 12,
}
