using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The component on pooled coin, cash and trash-bag pickups: what collecting one gives and how it lies in the
/// world. The authored values are set by the content; the throw, homing and collection come with the pickups.
/// </summary>
public class SpawnPickupOnWorld : Behaviour
{
    public const string LOG_TAG = "[SpawnPickupOnWorld] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const float ROTATE_SLOW_DOWN_RATE = 3f;
    public const float MOVE_TO_PLAYER_SPEED = 18f;
    public const float PLAYER_RANGE_DIST_SQRD = 20f;
    public const float COLLECT_DIST_SQRD = 5f;

    public enum ESpawnItemType
    {
        COIN = 0,
        ROCK = 1,
        TRASHBAG = 2,
        CASH = 3,
    }

    /// <summary>The world a pickup lies in.</summary>
    public enum EWorldSpawnType
    {
        UNKNOWN = 0,
        DYNAMIC = 1,
        STATIC = 2,
    }

    public Transform? _visual;
    public float _rotateSpeed = 100f;
    public TrailRenderer? _trailRenderer;
    public GameObject? _ftueArrow;
    public ESpawnItemType _spawnItemType;
    /// <summary>0 = off; else the pickup flies to the player on its own this long after its launch.</summary>
    public float _autoCollectionDelay;
    public EWorldSpawnType _worldType;
    public float _pileItemHeight = 0.575f;
    /// <summary>The value handed over on collection (coins or cash).</summary>
    [NonSerialized] public int _coinAmount;

    /// <summary>
    /// Takes a pickup of the kind from the game pool at a position, worth multiplier, to be thrown along direction
    /// (zero: towards the nearest unlocked cell). Null for a kind without a pool or an empty pool.
    /// </summary>
    public static GameObject? Throw(ESpawnItemType kind, Vector3 position, int multiplier = 1, Vector3 direction = default, bool pile = false)
    {
        var go = kind switch
        {
            ESpawnItemType.COIN => ObjectPool.AllocateCoinFromPool(position),
            ESpawnItemType.CASH => ObjectPool.AllocateCashFromPool(position),
            ESpawnItemType.TRASHBAG => ObjectPool.AllocateTrashBagCoinFromPool(position),
            _ => null,
        };
        var pickup = go != null ? go.GetComponent<SpawnPickupOnWorld>() : null;
        if (pickup != null) pickup._coinAmount = multiplier;
        return go;
    }
}
