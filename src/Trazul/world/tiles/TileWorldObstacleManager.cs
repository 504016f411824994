using Trazul.Engine;
using Trazul.Engine.Navigation;

namespace KelvoEngine;

/// <summary>
/// One navigation obstacle per grid cell of the world, made on first need, so that unlocking a cell opens it to
/// walkers. The map and the instance belong to the game scene: both are dropped when the manager goes, and the
/// next game scene's manager starts afresh.
/// </summary>
public class TileWorldObstacleManager : Behaviour
{
    public const string LOG_TAG = "[TileWorldObstacleManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public static readonly Vector3 OBSTACLE_SIZE = new(16f, 1f, 16f);

    /// <summary>Template holding a navigation obstacle.</summary>
    public GameObject? _obstacleTile;

    // State of one island; see IslandScope.
    sealed class IslandState
    {
        public TileWorldObstacleManager? _instance;
        public Dictionary<Vector2Int, NavMeshObstacle> _navObstacles = new();
    }

    static IslandState S => IslandScope.Get<IslandState>();

    /// <summary>The manager of the loaded game scene; null without one.</summary>
    public static TileWorldObstacleManager? _pInstance => S._instance != null ? S._instance : null;

    /// <summary>The obstacles made so far, by grid point (read-only use).</summary>
    public static IReadOnlyDictionary<Vector2Int, NavMeshObstacle> _pNavObstacles => S._navObstacles;

    protected override void Awake()
    {
        Debug.Log("OBSTACLE MANAGER AWAKE");
        if (S._instance == null) S._instance = this;
    }

    protected override void OnDestroy()
    {
        if (S._instance != this && S._instance is not null && S._instance != null) return;
        // The obstacles were children of this manager and go with it; a later scene must not find them here.
        S._navObstacles.Clear();
        S._instance = null;
    }

    /// <summary>The grid point of a cell's obstacle: its key position plus its parent's whole world units.</summary>
    public static Vector2Int GridPointOf(Tile tile)
    {
        var parent = tile.transform.parent;
        int px = parent != null ? (int)parent.position.X : 0;
        int pz = parent != null ? (int)parent.position.Z : 0;
        return new Vector2Int(tile._xPos + px, tile._zPos + pz);
    }

    /// <summary>Switches the obstacle of the cell's grid point, making it on first activation.</summary>
    public static void UpdateTileWorldObstacle(Tile? tile, bool active)
    {
        if (tile == null || tile._isObjectOnLand) return;
        // A cell being removed (a spawn cell without a blueprint) must not leave a wall behind.
        if (tile._pIsRemoved) active = false;
        var point = GridPointOf(tile);

        if (!S._navObstacles.TryGetValue(point, out var obstacle) || obstacle == null)
        {
            if (obstacle is not null) S._navObstacles.Remove(point);
            if (!active) return;
            obstacle = S._instance != null ? S._instance.CreateObstacle(point) : null;
            if (obstacle == null) return;
            S._navObstacles[point] = obstacle;
        }
        obstacle.enabled = active;
    }

    NavMeshObstacle? CreateObstacle(Vector2Int point)
    {
        if (_obstacleTile == null)
        {
            Debug.LogError(LOG_TAG + "CreateObstacle: No obstacle template is set; cell (" + point.x + ", " + point.y + ") stays open");
            return null;
        }
        var go = Instantiate(_obstacleTile, new Vector3(point.x, 0f, point.y), Quaternion.Identity, transform);
        var obstacle = go.GetComponentInChildren<NavMeshObstacle>(true);
        if (obstacle == null)
        {
            Debug.LogError(LOG_TAG + "CreateObstacle: The obstacle template holds no navigation obstacle");
            Destroy(go);
            return null;
        }
        obstacle.size = OBSTACLE_SIZE;
        return obstacle;
    }
}
