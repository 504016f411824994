namespace Trazul.Engine.Physics;

/// <summary>One point of a solid contact.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point; this.normal = normal; this.separation = separation;
        this.thisCollider = thisCollider; this.otherCollider = otherCollider;
    }

    /// <summary>The contact point in world space.</summary>
    public Vector3 point { get; }
    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; }
    /// <summary>Distance between the surfaces: negative while they penetrate.</summary>
    public float separation { get; }
    /// <summary>The collider of the receiving side.</summary>
    public Collider thisCollider { get; }
    /// <summary>The collider touched.</summary>
    public Collider otherCollider { get; }
}
