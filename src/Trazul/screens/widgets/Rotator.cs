using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Turns the object about an axis at a number of turns per second, in its local or its world rotation.</summary>
public class Rotator : Behaviour
{
    public const string LOG_TAG = "[Rotator] ";

    public Vector3 _rotateAround = Vector3.UnitY;
    public float _rotateSpeed;
    public bool _local;

    public void Setup(Vector3 rotateAround, float rotateSpeed, bool local)
    {
        _rotateAround = rotateAround;
        _rotateSpeed = rotateSpeed;
        _local = local;
    }

    protected override void Update()
    {
        base.Update();
        if (_rotateAround.LengthSquared() <= 0f) return;
        var turn = Quaternions.AngleAxis(_rotateSpeed * 360f * Time.deltaTime, Vector3.Normalize(_rotateAround));
        if (_local) transform.localRotation = transform.localRotation * turn;
        else transform.rotation = transform.rotation * turn;
    }
}
