namespace Trazul.Engine.Physics;

/// <summary>A solid contact between two colliders, as seen from one of them.</summary>
public class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;
    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.transform;
    /// <summary>The relative velocity at the contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }
}
