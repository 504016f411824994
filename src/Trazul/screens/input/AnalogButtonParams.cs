using Trazul.Engine;
using Trazul.Engine.Animation;

namespace KelvoEngine;

/// <summary>The times and curves of an analog button: how long it takes to press fully and to release, and the value over each.</summary>
[Serializable]
public class AnalogButtonParams
{
    public const string LOG_TAG = "[AnalogButtonParams] ";

    /// <summary>Seconds from released to fully pressed; 0 or less presses at once.</summary>
    public float _downTime;
    /// <summary>The value over the normalised time (0..1) while pressed.</summary>
    public AnimationCurve _downCurve = new();
    /// <summary>Seconds from fully pressed to released; 0 or less releases at once.</summary>
    public float _upTime;
    /// <summary>The value over the normalised time (0..1) while released.</summary>
    public AnimationCurve _upCurve = new();

    public float _pDownTime { get => _downTime; set => _downTime = value; }
    public float _pUpTime { get => _upTime; set => _upTime = value; }
    public AnimationCurve _pDownCurve => _downCurve;
    public AnimationCurve _pUpCurve => _upCurve;

    /// <summary>Copies the times and the curves' keys from <paramref name="source"/>; this object's curves stay its own.</summary>
    public void CopyFrom(AnalogButtonParams? source)
    {
        if (source == null) return;
        _downTime = source._downTime;
        _upTime = source._upTime;
        _downCurve ??= new AnimationCurve();
        _upCurve ??= new AnimationCurve();
        _downCurve.keys = source._downCurve != null ? source._downCurve.keys : [];
        _upCurve.keys = source._upCurve != null ? source._upCurve.keys : [];
    }
}
