namespace Trazul.Engine.UI;

/// <summary>Which axes an on-screen joystick reports.</summary>
public enum AxisOptions { Both = 0, Horizontal = 1, Vertical = 2 }
