namespace Trazul.Engine;

/// <summary>The input of the current frame: keys, mouse, touches and the named axes "Horizontal" and "Vertical" (WASD and arrows).</summary>
public static class Input
{
    static InputState S => EngineRuntime.Current.InputState;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(KeyCode.Mouse0 + button);
    /// <summary>The pointer in pixels from the bottom left of the window.</summary>
    public static Vector3 mousePosition => new(S.MousePosition, 0f);
    public static Vector2 mouseScrollDelta => S.MouseScrollDelta;
    public static bool mousePresent => S.MousePresent;
    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool touchSupported => false;
    public static bool multiTouchEnabled { get; set; } = true;
    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;
    public static string inputString => S.InputString;

    /// <summary>
    /// An axis in −1..1: "Horizontal" (A/D, left/right) or "Vertical" (S/W, down/up), the keys smoothed, plus the
    /// analogue stick (<see cref="InputState.StickAxes"/>) as it stands; unknown names give 0 with a warning.
    /// </summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => S.Horizontal,
        "Vertical" => S.Vertical,
        _ => UnknownAxis(axisName),
    };

    /// <summary>The unsmoothed axis: the keys' −1, 0 or 1 plus the analogue stick, clamped to −1..1.</summary>
    public static float GetAxisRaw(string axisName) => axisName switch
    {
        "Horizontal" => S.HorizontalRaw,
        "Vertical" => S.VerticalRaw,
        _ => UnknownAxis(axisName),
    };

    static float UnknownAxis(string name)
    {
        Debug.LogWarning($"Input axis {name} is not set up");
        return 0f;
    }
}
