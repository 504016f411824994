namespace Trazul.Engine.Physics;

/// <summary>A box collider: a centre and a size in the object's local space, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] Vector3 _size = Vector3.One;

    /// <summary>The box centre in local space; a change takes effect at once.</summary>
    public Vector3 center { get => _center; set { if (value == _center) return; _center = value; SettingsChanged(); } }

    /// <summary>The full size in local space; every component must be positive (else the collider is ignored). A change takes effect at once.</summary>
    public Vector3 size { get => _size; set { if (value == _size) return; _size = value; SettingsChanged(); } }

    internal override bool BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        Decompose(m, out var ax, out var ay, out var az, out var scale);
        var half = _size * scale * 0.5f;
        shape = new WorldShape
        {
            Kind = ShapeKind.Box, Center = Vector3.Transform(_center, m), Half = half,
            AxisX = ax, AxisY = ay, AxisZ = az,
        };
        shape.P0 = shape.P1 = shape.Center;
        return _size.X > 0f && _size.Y > 0f && _size.Z > 0f && half.X > 0f && half.Y > 0f && half.Z > 0f;
    }
}
