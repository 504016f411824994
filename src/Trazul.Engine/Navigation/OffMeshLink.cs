namespace Trazul.Engine.Navigation;

/// <summary>
/// A connection between two points of the walkable ground that the grid itself does not join (a hop, a door, a
/// plank). Paths of agents take it when it makes them shorter or is the only way; an agent stops at its start and
/// reports <see cref="NavMeshAgent.isOnOffMeshLink"/> until it has crossed (by itself, or by whoever drives it).
/// </summary>
[MemberOf<NavigationSystem>]
public class OffMeshLink : Behaviour
{
    /// <summary>Where the link begins; the link's own object when unset.</summary>
    public Transform? startTransform;

    /// <summary>Where the link ends; without it the link is not used.</summary>
    public Transform? endTransform;

    /// <summary>True (the default) for agents to cross either way; false for start to end only.</summary>
    public bool biDirectional = true;

    /// <summary>False to keep paths off the link while it stays in place.</summary>
    public bool activated = true;

    /// <summary>The start point in world space.</summary>
    public Vector3 startPoint => startTransform != null ? startTransform.position : transform.position;

    /// <summary>True when the link can be planned over: activated and with an end.</summary>
    public bool isUsable => activated && endTransform != null && isActiveAndEnabled;
}
