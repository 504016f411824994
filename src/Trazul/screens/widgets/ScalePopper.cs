/*
 * Runs a scale pop on a clock: TriggerPop resets it, and Update eases up over _popTime, back over
 * _unpopTime, then runs the stored callbacks. The static Pop adds a popper for one use, while a
 * popper already on an object can be triggered repeatedly.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>A scale pop that can be put on any object: up to <see cref="_popScale"/> and back, then its end callbacks.</summary>
public class ScalePopper : Behaviour
{
    public const string LOG_TAG = "[ScalePopper] ";

    public float _popScale = 2f;
    public float _popTime;
    public float _unpopTime = 0.2f;
    public Easing.EaseType _popEasing = Easing.EaseType.EaseInSine;
    public Easing.EaseType _unpopEasing = Easing.EaseType.EaseInSine;
    [NonSerialized] public Vector3 _baseScale = Vector3.One;
    [NonSerialized] public float _currentScale = 1f;
    [NonSerialized] public float _popClock;
    [NonSerialized] public bool _isPopping;
    [NonSerialized] Action? _onNextPopEnd;

    protected override void Awake()
    {
        base.Awake();
        // The object must be at its resting scale here, since each pop multiplies this value and
        // ends on it.
        _baseScale = transform.localScale;
    }

    /// <summary>Adds a popper to the object and pops it; the popper removes itself before onEndPop runs.</summary>
    public static ScalePopper? Pop(GameObject? obj, float popScale, float popTime, float unpopTime, Easing.EaseType popEasing,
        Easing.EaseType unpopEasing, Action? onEndPop)
    {
        if (obj == null) return null;
        var popper = obj.AddComponent<ScalePopper>();
        popper._popScale = popScale;
        popper._popTime = popTime;
        popper._unpopTime = unpopTime;
        popper._popEasing = popEasing;
        popper._unpopEasing = unpopEasing;
        popper.TriggerPop(() =>
        {
            DestroyImmediate(popper);
            onEndPop?.Invoke();
        });
        return popper;
    }

    public void TriggerPop(Action? onEnd)
    {
        _isPopping = true;
        _popClock = 0f;
        // Triggering again during a pop restarts the clock but keeps the earlier callbacks, so
        // they all run at the one end.
        if (onEnd != null) _onNextPopEnd += onEnd;
    }

    protected override void Update()
    {
        base.Update();
        float dt = Time.deltaTime;
        if (!_isPopping) _currentScale = 1f;
        else
        {
            _popClock += dt;
            // With _popTime at 0 this is skipped, and the first frame already eases back from
            // _popScale.
            if (_popClock < _popTime) _currentScale = Easing.Ease(_popEasing, _popClock, _popTime, 1f, _popScale);
            else
            {
                _currentScale = _unpopTime > 0f ? Easing.Ease(_unpopEasing, _popClock - _popTime, _unpopTime, _popScale, 1f) : 1f;
                if (_currentScale <= 1f || _popClock - _popTime >= _unpopTime)
                {
                    _currentScale = 1f;
                    _isPopping = false;
                }
            }
            // Holds easings that overshoot between 1 and _popScale; Min and Max order the bounds
            // when _popScale is below 1.
            _currentScale = Math.Clamp(_currentScale, MathF.Min(1f, _popScale), MathF.Max(1f, _popScale));
        }
        // Written on idle frames too, so a scale set elsewhere is replaced while this component
        // updates.
        transform.localScale = _currentScale * _baseScale;
        if (!_isPopping && _onNextPopEnd != null)
        {
            var end = _onNextPopEnd;
            // Cleared before the call, so a callback that triggers another pop can store a new one
            // without losing it.
            _onNextPopEnd = null;
            end();
        }
    }
}
