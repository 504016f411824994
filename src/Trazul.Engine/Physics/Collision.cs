namespace Trazul.Engine.Physics;

/// <summary>
/// A solid contact between two colliders, as seen from one of them. The engine reuses one instance per contact
/// side, so keep the values, not the object, beyond the callback.
/// </summary>
public class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;
    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.transform;
    /// <summary>The other collider's rigid body, or null.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The relative velocity at the contact (this side's body minus the other's), as it was before the contact was resolved.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>The velocity change the contact removed from the bodies this step (zero for a contact that needed none).</summary>
    public Vector3 impulse { get; internal set; }
    /// <summary>The number of contact points (one: the deepest point).</summary>
    public int contactCount => 1;
    /// <summary>The contact point at <paramref name="index"/> (only 0 exists).</summary>
    public ContactPoint GetContact(int index)
    {
        if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), index, "A collision has one contact point");
        return Contact;
    }
    /// <summary>The contact points (one).</summary>
    public ContactPoint[] contacts => [Contact];

    internal ContactPoint Contact;
}
