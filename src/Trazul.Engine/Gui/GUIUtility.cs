namespace Trazul.Engine.Gui;

/// <summary>Control ids, the hot (pressed) and keyboard-focused controls, and coordinate helpers of the immediate-mode interface.</summary>
public static class GUIUtility
{
    /// <summary>The control being pressed or dragged (0: none). Controls take it on mouse down and release it on mouse up.</summary>
    public static int hotControl { get => GuiState.Current.HotControl; set => GuiState.Current.HotControl = value; }

    /// <summary>The control with keyboard focus (0: none).</summary>
    public static int keyboardControl { get => GuiState.Current.KeyboardControl; set => GuiState.Current.KeyboardControl = value; }

    /// <summary>A control id that is the same for the same call in every pass of a frame.</summary>
    public static int GetControlID(FocusType focus) => GuiState.Current.NextControlId();

    /// <summary>A control id; the hint and position do not change it (ids follow call order).</summary>
    public static int GetControlID(int hint, FocusType focus, Rect position) => GuiState.Current.NextControlId();

    /// <summary>A point in the current group's coordinates to screen pixels (top-left origin).</summary>
    public static Vector2 GUIToScreenPoint(Vector2 guiPoint) => GuiState.Current.LocalToScreen(guiPoint);

    /// <summary>A screen point (top-left origin) to the current group's coordinates.</summary>
    public static Vector2 ScreenToGUIPoint(Vector2 screenPoint) => GuiState.Current.ScreenToLocal(screenPoint);

    /// <summary>Multiplies <see cref="GUI.matrix"/> by a scale about a pivot (in the current coordinates).</summary>
    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivotPoint)
    {
        var m = Matrix4x4.CreateTranslation(-pivotPoint.X, -pivotPoint.Y, 0f) * Matrix4x4.CreateScale(scale.X, scale.Y, 1f)
            * Matrix4x4.CreateTranslation(pivotPoint.X, pivotPoint.Y, 0f);
        GUI.matrix = m * GUI.matrix;
    }

    /// <summary>Stops the current pass from reaching further controls (the event becomes used).</summary>
    public static void ExitGUI() => Event.current.Use();
}
