using Trazul.Engine;
using Trazul.Engine.Animation;

namespace KelvoEngine;

/// <summary>
/// The timing of an analog button: one normalised time that runs up to 1 while the button is down and back to 0
/// while it is up, read on the down or the up curve, so a press during a release goes on from where it was.
/// </summary>
public class AnalogButtonCore
{
    public const string LOG_TAG = "[AnalogButtonCore] ";

    readonly AnalogButtonParams _params = new();
    bool _buttonDown;
    float _currTime;

    /// <summary>The down curve at the current time while down, else the up curve.</summary>
    public float _pValue => _buttonDown ? _params._downCurve.Evaluate(_currTime) : _params._upCurve.Evaluate(_currTime);

    /// <summary>0 released to 1 fully pressed.</summary>
    public float _pCurrTime => _currTime;

    public bool _pIsButtonDown => _buttonDown;

    public AnalogButtonParams _pParams => _params;

    public void SetParams(AnalogButtonParams? source) => _params.CopyFrom(source);

    public void SetFullyUp()
    {
        _buttonDown = false;
        _currTime = 0f;
    }

    public void Update(bool buttonDown, float dt)
    {
        _buttonDown = buttonDown;
        // A time that is not a number would stick the button at NaN for good.
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        if (buttonDown)
            _currTime = _params._downTime > 0f ? MathF.Min(1f, _currTime + dt / _params._downTime) : 1f;
        else
            _currTime = _params._upTime > 0f ? MathF.Max(0f, _currTime - dt / _params._upTime) : 0f;
    }
}
