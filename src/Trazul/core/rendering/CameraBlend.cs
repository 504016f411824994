using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// An eased, timed blend of one camera from a start state to a target state. It never ends by itself: once the clock
/// reaches the duration every update writes the target again and calls the completion callback again.
/// </summary>
public class CameraBlend
{
    const string LOG_TAG = "[CameraBlend] ";

    readonly Camera _blendCamera;
    readonly float _duration;
    readonly Easing.EaseType _easeType;
    readonly Action? _onComplete;
    readonly CameraState _startState;
    readonly CameraState _targetState;
    readonly CameraState _blendState;
    float _clock;

    /// <summary>Starts a blend; the camera jumps to the start state at once.</summary>
    public CameraBlend(Camera blendCamera, CameraState start, CameraState target, float duration, Easing.EaseType easeType, Action? onComplete)
    {
        _blendCamera = blendCamera;
        _duration = duration;
        _easeType = easeType;
        _onComplete = onComplete;
        _startState = new CameraState(start);
        _targetState = new CameraState(target);
        _blendState = new CameraState(start);
        _clock = 0f;
        _blendState.CopyTo(_blendCamera);
    }

    /// <summary>The seconds blended so far (at most the duration).</summary>
    public float _pClock => _clock;

    /// <summary>Advances the blend by dt and writes the blended state to the camera. A duration of 0 or less shows the target at once.</summary>
    public void Update(float dt)
    {
        _clock += dt;
        if (_clock > _duration) _clock = _duration;
        float f = _duration > 0f ? Easing.Ease(_easeType, _clock, _duration, 0f, 1f) : 1f;
        _blendState.Lerp(_startState, _targetState, f);
        _blendState.CopyTo(_blendCamera);
        if (_clock >= _duration) _onComplete?.Invoke();
    }

    /// <summary>Reads the target state from a camera that may be moving, then advances.</summary>
    public void Update(Camera target, float dt)
    {
        _targetState.CopyFrom(target);
        Update(dt);
    }
}
