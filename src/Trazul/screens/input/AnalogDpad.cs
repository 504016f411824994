/*
 * Samples two named axes through a reader delegate and compares each value with a symmetric
 * threshold to get four pressed flags. Each update first keeps the previous flags, and the
 * difference between the two sets gives the just-pressed and just-released queries and drives the
 * events. Those queries hold their answer until the next update, so a second update in the same
 * frame with unchanged axes would clear them.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Turns two analog input axes into four directional presses: queries and events for a press that has just begun or
/// just ended. Its owner calls <see cref="OnUpdate"/> once a frame.
/// </summary>
public class AnalogDpad
{
    public const string LOG_TAG = "[AnalogDpad] ";
    public const string HORZ_AXIS_DEFAULT = "Horizontal";
    public const string VERT_AXIS_DEFAULT = "Vertical";
    public const float PRESS_VALUE_THRESHOLD_DEFAULT = 0.9f;

    readonly string _horzAxis;
    readonly string _vertAxis;
    /// <summary>
    /// Needs to be above 0: at 0 a centred axis would count as pressed in both opposite directions.
    /// </summary>
    readonly float _pressValueThreshold;
    readonly Func<string, float> _readAxis;
    bool _isPressedUp, _isPressedDown, _isPressedLeft, _isPressedRight;
    /// <summary>
    /// All start false, so an axis already held at the first update counts as just pressed.
    /// </summary>
    bool _wasPressedUp, _wasPressedDown, _wasPressedLeft, _wasPressedRight;

    public event Action? _pOnJustPressedUp;
    public event Action? _pOnJustReleasedUp;
    public event Action? _pOnJustPressedDown;
    public event Action? _pOnJustReleasedDown;
    public event Action? _pOnJustPressedLeft;
    public event Action? _pOnJustReleasedLeft;
    public event Action? _pOnJustPressedRight;
    public event Action? _pOnJustReleasedRight;

    /// <summary>Reads the engine's named axes.</summary>
    public AnalogDpad(string horzAxis = HORZ_AXIS_DEFAULT, string vertAxis = VERT_AXIS_DEFAULT, float pressValueThreshold = PRESS_VALUE_THRESHOLD_DEFAULT)
        : this(horzAxis, vertAxis, pressValueThreshold, Input.GetAxis) { }

    /// <summary>Reads its axes through <paramref name="readAxis"/> (a name to a value in −1..1).</summary>
    public AnalogDpad(string horzAxis, string vertAxis, float pressValueThreshold, Func<string, float> readAxis)
    {
        _horzAxis = horzAxis;
        _vertAxis = vertAxis;
        _pressValueThreshold = pressValueThreshold;
        _readAxis = readAxis;
    }

    public bool _pIsPressedUp => _isPressedUp;
    public bool _pIsJustPressedUp => _isPressedUp && !_wasPressedUp;
    public bool _pIsJustReleasedUp => !_isPressedUp && _wasPressedUp;
    public bool _pIsPressedDown => _isPressedDown;
    public bool _pIsJustPressedDown => _isPressedDown && !_wasPressedDown;
    public bool _pIsJustReleasedDown => !_isPressedDown && _wasPressedDown;
    public bool _pIsPressedLeft => _isPressedLeft;
    public bool _pIsJustPressedLeft => _isPressedLeft && !_wasPressedLeft;
    public bool _pIsJustReleasedLeft => !_isPressedLeft && _wasPressedLeft;
    public bool _pIsPressedRight => _isPressedRight;
    public bool _pIsJustPressedRight => _isPressedRight && !_wasPressedRight;
    public bool _pIsJustReleasedRight => !_isPressedRight && _wasPressedRight;

    public void OnUpdate()
    {
        // Must be saved before the new flags overwrite them, or no change could be detected.
        _wasPressedUp = _isPressedUp;
        _wasPressedDown = _isPressedDown;
        _wasPressedLeft = _isPressedLeft;
        _wasPressedRight = _isPressedRight;
        float h = _readAxis(_horzAxis), v = _readAxis(_vertAxis), t = _pressValueThreshold;
        // The limit itself counts: with 0.9, a vertical value of -0.9 presses down and -0.89
        // releases it.
        _isPressedDown = v <= -t;
        _isPressedLeft = h <= -t;
        _isPressedUp = v >= t;
        _isPressedRight = h >= t;
        // Raised only after all four flags are set, so a listener that queries another direction
        // sees this update's state. An exception from a listener skips the remaining directions,
        // and their changes are not raised again by the next update.
        Raise(_isPressedUp, _wasPressedUp, _pOnJustPressedUp, _pOnJustReleasedUp);
        Raise(_isPressedDown, _wasPressedDown, _pOnJustPressedDown, _pOnJustReleasedDown);
        Raise(_isPressedLeft, _wasPressedLeft, _pOnJustPressedLeft, _pOnJustReleasedLeft);
        Raise(_isPressedRight, _wasPressedRight, _pOnJustPressedRight, _pOnJustReleasedRight);
    }

    static void Raise(bool now, bool before, Action? pressed, Action? released)
    {
        if (now && !before) pressed?.Invoke();
        else if (!now && before) released?.Invoke();
    }
}
