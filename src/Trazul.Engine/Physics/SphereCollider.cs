namespace Trazul.Engine.Physics;

/// <summary>A sphere collider: a centre in local space and a radius scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] float _radius = 0.5f;

    /// <summary>The centre in local space; a change takes effect at once.</summary>
    public Vector3 center { get => _center; set { if (value == _center) return; _center = value; SettingsChanged(); } }

    /// <summary>The radius before scaling; must be positive (else the collider is ignored). A change takes effect at once.</summary>
    public float radius { get => _radius; set { if (value == _radius) return; _radius = value; SettingsChanged(); } }

    internal override bool BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        Decompose(m, out _, out _, out _, out var scale);
        float r = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        shape = WorldShape.Sphere(Vector3.Transform(_center, m), r);
        return _radius > 0f && r > 0f;
    }
}
