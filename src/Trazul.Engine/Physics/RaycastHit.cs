namespace Trazul.Engine.Physics;

/// <summary>What a ray or sphere cast hit: where, the surface normal there, how far along the cast, and which collider.</summary>
public struct RaycastHit
{
    /// <summary>The touched point in world space.</summary>
    public Vector3 point { readonly get; set; }
    /// <summary>The surface normal at <see cref="point"/> (for a cast that starts overlapping: minus the cast direction).</summary>
    public Vector3 normal { readonly get; set; }
    /// <summary>How far the ray (or the sphere's centre) travelled to the hit; 0 for a cast that starts overlapping.</summary>
    public float distance { readonly get; set; }
    /// <summary>The collider hit; null for an empty hit.</summary>
    public Collider? collider { readonly get; internal set; }
    /// <summary>The hit collider's transform (null for an empty hit).</summary>
    public readonly Transform? transform => collider is { } c && EngineObject.IsAlive(c) ? c.transform : null;
    /// <summary>The rigid body the hit collider belongs to, or null.</summary>
    public readonly Rigidbody? rigidbody => collider is { } c && EngineObject.IsAlive(c) ? c.attachedRigidbody : null;
}
