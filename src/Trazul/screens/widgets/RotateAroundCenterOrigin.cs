using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Circles its first-frame position in its x-y plane at a radius and an angular speed (radians per second).</summary>
public class RotateAroundCenterOrigin : Behaviour
{
    public const string LOG_TAG = "[RotateAroundCenterOrigin] ";

    public float RotateSpeed = 5f;
    public float Radius = 0.1875f;
    [NonSerialized] public Vector3 _centre;
    [NonSerialized] public float _angle;

    protected override void Start()
    {
        base.Start();
        _centre = transform.position;
    }

    protected override void Update()
    {
        base.Update();
        _angle += RotateSpeed * Time.deltaTime;
        transform.position = _centre + new Vector3(MathF.Sin(_angle) * Radius, MathF.Cos(_angle) * Radius, 0f);
    }
}
