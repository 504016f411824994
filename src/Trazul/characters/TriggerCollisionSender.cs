/*
 * Routes the three trigger callbacks through one shared helper that invokes the matching event
 * list; no state is kept between contacts, so a stay is raised as often as the engine reports it.
 */
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Forwards the trigger contacts of its object to event lists bound in the scene, with the other object.</summary>
public class TriggerCollisionSender : Behaviour
{
    public const string LOG_TAG = "[TriggerCollisionSender] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public UIEvent<GameObject>? _OnTriggerEnter;
    public UIEvent<GameObject>? _OnTriggerStay;
    public UIEvent<GameObject>? _OnTriggerExit;

    protected override void OnTriggerEnter(Collider other) => Raise(_OnTriggerEnter, other);
    protected override void OnTriggerStay(Collider other) => Raise(_OnTriggerStay, other);
    protected override void OnTriggerExit(Collider other) => Raise(_OnTriggerExit, other);

    static void Raise(UIEvent<GameObject>? list, Collider? other)
    {
        // A list left unbound or without listeners ends the call here, as does a null collider,
        // because the next line reads its gameObject.
        if (list is null || list.listenerCount == 0 || other == null) return;
        list.Invoke(other.gameObject);
    }
}
