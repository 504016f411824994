using Trazul.Engine;

namespace Trazul.Content.Sample;

/// <summary>Moves its object over the ground with the "Horizontal" and "Vertical" axes (WASD or the arrows).</summary>
public sealed class SampleKeyboardMover : Behaviour
{
    /// <summary>Units per second at full tilt.</summary>
    public float speed = 20f;
    /// <summary>How far from the centre it may go.</summary>
    public float limit = 60f;

    protected override void Update()
    {
        var move = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        if (move.LengthSquared() < 1e-6f) return;
        var p = transform.position + move * speed * Time.deltaTime;
        p.X = Math.Clamp(p.X, -limit, limit);
        p.Z = Math.Clamp(p.Z, -limit, limit);
        transform.position = p;
    }
}
