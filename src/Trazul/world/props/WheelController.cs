using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Turns a vehicle's wheels as the vehicle moves: each axle rolls about its own forward axis by the distance
/// driven along the vehicle's forward over the wheels' circumference, so the tyres never slide; backing up turns
/// them back.
/// </summary>
public class WheelController : Behaviour
{
    public const string LOG_TAG = "[WheelController] ";

    /// <summary>The front axle: its forward axis is the axle's line.</summary>
    public Transform? _wheelsFront;
    /// <summary>The rear axle.</summary>
    public Transform? _wheelsBack;
    /// <summary>Factor on the rolling turn (1 rolls exactly).</summary>
    public float _power = 1f;
    /// <summary>Radius of the wheels.</summary>
    public float _wheelRadius = 0.9f;

    [NonSerialized] Vector3 _prevPos;

    /// <summary>Degrees the wheels turned in the last frame.</summary>
    [NonSerialized] public float _lastTurn;

    protected override void Start() => _prevPos = transform.position;

    protected override void Update()
    {
        var pos = transform.position;
        float d = Vector3.Dot(pos - _prevPos, transform.forward);
        _prevPos = pos;
        if (d == 0f || _wheelRadius <= 0f)
        {
            _lastTurn = 0f;
            return;
        }
        _lastTurn = d / _wheelRadius * (180f / MathF.PI) * _power;
        if (_wheelsFront != null) _wheelsFront.Rotate(0f, 0f, _lastTurn);
        if (_wheelsBack != null) _wheelsBack.Rotate(0f, 0f, _lastTurn);
    }
}
