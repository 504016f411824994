using Trazul.Engine;
using Trazul.Engine.UI;

namespace Trazul.Content.Sample;

/// <summary>
/// Moves the keyboard-driven sample object ("Player", else the "Keyboard Capsule") with the on-screen joystick while
/// a pointer holds it; the keyboard already moves that object through its own mover, so keys are not applied twice.
/// </summary>
public sealed class UIShowcaseJoystickMover : Behaviour
{
    /// <summary>The names looked for, in order.</summary>
    static readonly string[] TargetNames = ["Player", "Keyboard Capsule"];

    /// <summary>The stick read each frame.</summary>
    public Joystick? joystick;
    /// <summary>Units per second at full tilt.</summary>
    public float speed = 20f;
    /// <summary>How far from the centre the object may go.</summary>
    public float limit = 60f;

    Transform? _target;

    protected override void Update()
    {
        if (joystick == null || !joystick.IsHeld) return;
        if (_target == null) _target = FindTarget();
        if (_target == null) return;
        var move = new Vector3(joystick.Horizontal, 0f, joystick.Vertical);
        if (move.LengthSquared() < 1e-6f) return;
        var p = _target.position + move * speed * Time.deltaTime;
        p.X = Math.Clamp(p.X, -limit, limit);
        p.Z = Math.Clamp(p.Z, -limit, limit);
        _target.position = p;
    }

    static Transform? FindTarget()
    {
        foreach (var name in TargetNames)
        {
            var go = GameObject.Find(name);
            if (go != null) return go.transform;
        }
        return null;
    }
}
