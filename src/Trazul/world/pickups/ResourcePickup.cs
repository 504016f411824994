using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>A resource lying in the world (a driftwood log, a rope coil): one unit of its type; authored values only for now.</summary>
public class ResourcePickup : Behaviour
{
    public const string LOG_TAG = "[ResourcePickup] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public GlobalDefines.EResourceType _resourceType;
    public GameObject? _ftueArrow;
    public BoxCollider? _collider;
    /// <summary>Seconds between the touch and the unit reaching the store.</summary>
    public float _addToInvDelay;
    /// <summary>The pool that made this instance; null for pickups placed in the scene.</summary>
    [NonSerialized] public PrefabPool? _pool;

    public GlobalDefines.EResourceType _pResourceType
    {
        get => _resourceType;
        set => _resourceType = value;
    }
}
