using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Shows an analog button's value as a bar: the fill rectangle's width follows the value (0..1).</summary>
public class AnalogButtonBar : Behaviour
{
    public const string LOG_TAG = "[AnalogButtonBar] ";

    // Authored on the bar's object.
    public AnalogButton? _button;
    public RectTransform? _fill;

    protected override void Update()
    {
        base.Update();
        if (_button == null || _fill == null) return;
        float v = _button._pValue;
        if (!float.IsFinite(v)) v = 0f;
        var max = _fill.anchorMax;
        max.X = Math.Clamp(v, 0f, 1f);
        if (max != _fill.anchorMax) _fill.anchorMax = max;
    }
}
