using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Turns the object about its local up axis at <see cref="speed"/> turns per second.</summary>
public class RotateObjYaw : Behaviour
{
    public const string LOG_TAG = "[RotateObjYaw] ";

    public float speed = 1f;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        transform.Rotate(Vector3.UnitY, Time.fixedDeltaTime * 360f * speed, false);
    }
}
