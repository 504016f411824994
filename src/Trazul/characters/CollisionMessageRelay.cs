using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// Forwards its own object's contacts, by method name, to itself and every ancestor, with the other party's object
/// as the argument. A part of a character that carries its own trigger (the player's door sensor) reaches the
/// character this way. An empty name sends nothing; a name nobody answers is not an error.
/// </summary>
public class CollisionMessageRelay : Behaviour
{
    public const string LOG_TAG = "[CollisionMessageRelay] ";

    /// <summary>Sent when a contact begins.</summary>
    public string onEnter = "";
    /// <summary>Sent on every physics step of a contact.</summary>
    public string onStay = "";
    /// <summary>Sent when a contact ends.</summary>
    public string onExit = "";

    protected override void OnTriggerEnter(Collider other) => Relay(onEnter, other);
    protected override void OnTriggerStay(Collider other) => Relay(onStay, other);
    protected override void OnTriggerExit(Collider other) => Relay(onExit, other);
    protected override void OnCollisionEnter(Collision collision) => Relay(onEnter, collision.collider);
    protected override void OnCollisionStay(Collision collision) => Relay(onStay, collision.collider);
    protected override void OnCollisionExit(Collision collision) => Relay(onExit, collision.collider);

    void Relay(string method, Collider? other)
    {
        if (string.IsNullOrEmpty(method) || other == null) return;
        gameObject.SendMessageUpwards(method, other.gameObject);
    }
}
