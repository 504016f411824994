using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Turns an on/off button into a value that rises and falls along authored curves over authored times. Its press
/// and release are bound to interface events; a toggle flips on each press; an opposite button that is held forces
/// this one fully up.
/// </summary>
public class AnalogButton : Behaviour
{
    public const string LOG_TAG = "[AnalogButton] ";

    // Authored on the object.
    public AnalogButtonParams _params = new();
    public AnalogButton? _oppositeButton;
    public bool _isToggle;

    [NonSerialized] AnalogButtonCore _core = new();
    [NonSerialized] bool _buttonDown;
    [NonSerialized] bool _paramsCopied;

    /// <summary>The button's current value (its curves' value at the time reached).</summary>
    public float _pValue => _core._pValue;

    public bool _pIsButtonDown => _buttonDown;

    public AnalogButtonCore _pCore => _core;

    protected override void Awake()
    {
        base.Awake();
        _core = new AnalogButtonCore();
    }

    protected override void Start()
    {
        base.Start();
        CopyParams();
    }

    // A press before the first frame already runs on the authored times.
    void CopyParams()
    {
        if (_paramsCopied) return;
        _paramsCopied = true;
        _core.SetParams(_params);
    }

    protected override void Update()
    {
        base.Update();
        CopyParams();
        if (_oppositeButton != null && _oppositeButton._buttonDown && !_buttonDown) _core.SetFullyUp();
        _core.Update(_buttonDown, Time.deltaTime);
    }

    public void OnPressed()
    {
        CopyParams();
        _buttonDown = _isToggle ? !_buttonDown : true;
        _core.Update(_buttonDown, 0f);
    }

    public void OnReleased()
    {
        if (_isToggle) return;
        CopyParams();
        _buttonDown = false;
        _core.Update(false, 0f);
    }
}
