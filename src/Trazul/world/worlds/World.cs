using Trazul.Engine;
using Trazul.Engine.Navigation;

namespace KelvoEngine;

/// <summary>
/// Marks a parent object of the world (static world, tile world, pile world) and answers which navigation
/// areas belong to it.
/// </summary>
public class World : Behaviour
{
    public const string LOG_TAG = "[World] ";

    /// <summary>This world's navigation surface; taken from the same object on first use when not set.</summary>
    public NavMeshSurface? _navMeshSurface;

    [NonSerialized] bool _lookedUpSurface;

    /// <summary>The navigation surface, looked up on the object once when not authored.</summary>
    public NavMeshSurface? _pNavMeshSurface
    {
        get
        {
            if (_navMeshSurface == null && !_lookedUpSurface)
            {
                _lookedUpSurface = true;
                _navMeshSurface = GetComponent<NavMeshSurface>();
            }
            return _navMeshSurface != null ? _navMeshSurface : null;
        }
    }

    /// <summary>
    /// The area mask of this world: the bit of its surface's default area (area modulo 32). Without a surface the
    /// mask of area 0, the walkable default, with one warning.
    /// </summary>
    public int GetNavMeshLayerMask()
    {
        var surface = _pNavMeshSurface;
        if (surface == null)
        {
            if (!_warnedNoSurface)
            {
                _warnedNoSurface = true;
                Debug.LogWarning(LOG_TAG + "GetNavMeshLayerMask: " + name + " has no navigation surface; using area 0");
            }
            return 1;
        }
        int area = surface.defaultArea % 32;
        if (area < 0) area += 32;
        return 1 << area;
    }

    [NonSerialized] bool _warnedNoSurface;
}
