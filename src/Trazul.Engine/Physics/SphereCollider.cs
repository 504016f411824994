namespace Trazul.Engine.Physics;

/// <summary>A sphere collider: a centre in local space and a radius scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 m_Center;
    [SerializeField] float m_Radius = 0.5f;

    /// <summary>The centre in local space; a change takes effect at once.</summary>
    public Vector3 center { get => m_Center; set { m_Center = value; SettingsChanged(); } }

    /// <summary>The radius before scaling; must be positive (else the collider is ignored). A change takes effect at once.</summary>
    public float radius { get => m_Radius; set { m_Radius = value; SettingsChanged(); } }

    internal override bool BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        Decompose(m, out _, out _, out _, out var scale);
        float r = m_Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        shape = WorldShape.Sphere(Vector3.Transform(m_Center, m), r);
        return m_Radius > 0f && r > 0f;
    }
}
