namespace Trazul.Engine.Physics;

/// <summary>
/// A capsule collider: a centre, a radius and a full height (end to end, caps included) along a local axis
/// (<see cref="direction"/> 0 = X, 1 = Y, 2 = Z). A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] int _direction = 1;

    /// <summary>The centre in local space; a change takes effect at once.</summary>
    public Vector3 center { get => _center; set { if (value == _center) return; _center = value; SettingsChanged(); } }

    /// <summary>The radius before scaling; must be positive. A change takes effect at once.</summary>
    public float radius { get => _radius; set { if (value == _radius) return; _radius = value; SettingsChanged(); } }

    /// <summary>The full height before scaling; must not be negative. A change takes effect at once.</summary>
    public float height { get => _height; set { if (value == _height) return; _height = value; SettingsChanged(); } }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z; other values are clamped into 0..2.</summary>
    public int direction { get => _direction; set { value = Math.Clamp(value, 0, 2); if (value == _direction) return; _direction = value; SettingsChanged(); } }

    internal override bool BuildShape(in Matrix4x4 m, out WorldShape shape)
        => BuildCapsule(m, _center, _radius, _height, Math.Clamp(_direction, 0, 2), out shape);

    internal static bool BuildCapsule(in Matrix4x4 m, Vector3 center, float radius, float height, int direction, out WorldShape shape)
    {
        Decompose(m, out var ax, out var ay, out var az, out var scale);
        var axis = direction == 0 ? ax : direction == 2 ? az : ay;
        float along = direction == 0 ? scale.X : direction == 2 ? scale.Z : scale.Y;
        float across = direction == 0 ? MathF.Max(scale.Y, scale.Z) : direction == 2 ? MathF.Max(scale.X, scale.Y) : MathF.Max(scale.X, scale.Z);
        float r = radius * across;
        float halfSegment = MathF.Max(0f, height * along * 0.5f - r);
        var c = Vector3.Transform(center, m);
        shape = WorldShape.Capsule(c - axis * halfSegment, c + axis * halfSegment, r);
        return radius > 0f && r > 0f && height >= 0f;
    }
}
