using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Turns an interface element about its local forward axis at <see cref="speed"/> turns per second.</summary>
public class RotateUIElement : Behaviour
{
    public const string LOG_TAG = "[RotateUIElement] ";

    public float speed = 1f;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        transform.Rotate(Vector3.UnitZ, Time.fixedDeltaTime * 360f * speed, false);
    }
}
