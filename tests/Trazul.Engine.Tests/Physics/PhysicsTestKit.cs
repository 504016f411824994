/*
 * Puts colliders into the running world for the physics tests and records the callbacks they
 * receive. A builder makes a game object, places it and returns its collider, and the extension
 * methods then add a body or a behaviour to that same object. The logging behaviours only store
 * what they are told, so a test steps the world first and reads their fields afterwards.
 */
using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class Kit
{
    /// <summary>
    /// The object is placed before the collider is added, while size and trigger are set on the
    /// collider once it exists. A null rotation leaves the new object's own.
    /// </summary>
    public static BoxCollider Box(Vector3 position, Vector3 size, bool trigger = false, string name = "box", Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (rotation is { } r) go.transform.rotation = r;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, bool trigger = false, string name = "sphere")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return s;
    }

    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, int direction = 1, bool trigger = false, string name = "capsule")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Returns the added behaviour, not the collider, so it comes last in a chain.
    /// </summary>
    public static T With<T>(this Collider c) where T : Behaviour, new() => c.gameObject.AddComponent<T>();

    /// <summary>Gives the collider's object a kinematic body: it still moves only by its transform, and triggers hear it.</summary>
    public static T Moving<T>(this T c) where T : Collider
    {
        // The generic return keeps the collider's own type, so a box is still a BoxCollider after
        // the call.
        c.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        return c;
    }
}

/// <summary>Counts every contact callback its object receives, with the other collider's name.</summary>
internal class ContactLog : Behaviour
{
    /// <summary>
    /// Enters and exits are counted and also listed in Events in the order they arrive; stays are
    /// only counted.
    /// </summary>
    public int TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit;
    public readonly List<string> Events = new();
    public Vector3 LastRelativeVelocity;
    public Vector3 LastNormal;

    protected override void OnTriggerEnter(Collider other) { TriggerEnter++; Events.Add("TriggerEnter:" + other.name); }
    protected override void OnTriggerStay(Collider other) { TriggerStay++; }
    protected override void OnTriggerExit(Collider other) { TriggerExit++; Events.Add("TriggerExit:" + other.name); }
    protected override void OnCollisionEnter(Collision c)
    {
        CollisionEnter++;
        Events.Add("CollisionEnter:" + c.collider.name);
        // Both values are overwritten by each new enter and left alone by stays and exits, so they
        // describe the latest enter.
        LastRelativeVelocity = c.relativeVelocity;
        LastNormal = c.GetContact(0).normal;
    }
    protected override void OnCollisionStay(Collision c) { CollisionStay++; }
    protected override void OnCollisionExit(Collision c) { CollisionExit++; Events.Add("CollisionExit:" + c.collider.name); }
}

/// <summary>Overrides only the trigger-enter hook (to check the other hooks are not called on it).</summary>
internal class EnterOnly : Behaviour
{
    /// <summary>
    /// Counts the enters; the other hooks keep the base class's behaviour.
    /// </summary>
    public int Enters;
    protected override void OnTriggerEnter(Collider other) => Enters++;
}
