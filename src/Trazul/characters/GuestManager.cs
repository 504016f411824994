using Trazul.Engine;
using Trazul.Engine.Rigs;

namespace KelvoEngine;

/// <summary>
/// The customers of the market: a pool of customer characters built once per game scene from the customer
/// template, one sent shopping whenever fewer customers are in the shops than the unlocked displays call for.
/// It belongs to its game scene: the scene's manager registers when it starts and lets go when it is destroyed.
/// </summary>
public class GuestManager : Behaviour
{
    public const string LOG_TAG = "[GuestManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public const int SPAWN_IN_TIME_MIN = 1;
    public const int SPAWN_IN_TIME_MAX = 3;
    public const float SPAWN_FILL_RATE_SECONDS = 2.75f;
    public const int MAX_GUESTS = 9;
    public const float FIRST_SPAWN_DELAY = 1f / 30f;
    public const float RAMP_RATE = 0.0625f;
    public const float RAMP_MIN = 0.618f;
    public const float SPAWN_HEIGHT = 0.5f;

    /// <summary>The customer template cloned into the pool.</summary>
    public GameObject? _genericBaseGuest;
    public GameObject? _ExitObj;
    /// <summary>The shop handed to every customer when it sets off.</summary>
    public Shop? _shop;

    [NonSerialized] public readonly List<Customer> _customers = new();
    [NonSerialized] public float _nextGuestCountdown;
    [NonSerialized] public int _guestNextIndex;
    [NonSerialized] public int _guestSpawnedCount;
    [NonSerialized] public int _guestLeaveCount;
    [NonSerialized] public int _stockOnDisplayCount;
    [NonSerialized] public float _lifetime;
    [NonSerialized] public float _timeSinceLastSpawn;
    /// <summary>The pool has been built (once per manager, so once per game scene).</summary>
    [NonSerialized] public bool GUESTS_ADDED;

    // The scene's manager; see IslandScope.
    sealed class IslandState
    {
        public GuestManager? _instance;
    }

    static IslandState S => IslandScope.Get<IslandState>();

    /// <summary>The current scene's manager; null when none is awake.</summary>
    public static GuestManager? _instance => S._instance != null ? S._instance : null;

    public static Transform? _pExit
    {
        get
        {
            var m = _instance;
            return m != null && m._ExitObj != null ? m._ExitObj.transform : null;
        }
    }

    /// <summary>Where pooled customers are parked.</summary>
    public static Transform? GetTransform() => _instance != null ? _instance!.transform : null;

    /// <summary>Customers out shopping now.</summary>
    public int _pCustomersInShops => _guestSpawnedCount - _guestLeaveCount;

    protected override void Start()
    {
        if (S._instance == null) S._instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S._instance, this)) S._instance = null;
    }

    protected override void Update()
    {
        if (_nextGuestCountdown > 0f)
        {
            _nextGuestCountdown -= Time.deltaTime;
            // Reaching exactly 0 counts as run out: a first wait of two 60 Hz frames lands on 0, and a countdown
            // left at 0 would never tick again.
            if (_nextGuestCountdown <= 0f)
            {
                SpawnNewCustomerIfNeeded();
                _nextGuestCountdown = Math.Clamp(_lifetime * RAMP_RATE, RAMP_MIN, 1f) * EngineRandom.Range(SPAWN_IN_TIME_MIN, SPAWN_IN_TIME_MAX + 1);
            }
        }
        _lifetime += Time.deltaTime;
        _timeSinceLastSpawn += Time.deltaTime;
    }

    protected override void LateUpdate() => LoadCustomertPool();

    /// <summary>Builds the pool of customers once: clones of the template, parked inactive here.</summary>
    public void LoadCustomertPool()
    {
        if (GUESTS_ADDED) return;
        GUESTS_ADDED = true;
        if (_genericBaseGuest == null)
        {
            Debug.LogError(LOG_TAG + "LoadCustomertPool: no customer template; the market has no customers");
            return;
        }
        for (int i = 0; i < MAX_GUESTS; i++)
        {
            var go = Instantiate(_genericBaseGuest, transform.position, Quaternion.Identity);
            var customer = go.GetComponent<Customer>();
            if (customer == null)
            {
                Debug.LogError(LOG_TAG + "LoadCustomertPool: the customer template has no Customer");
                Destroy(go);
                return;
            }
            customer._manager = this;
            // Parked off the navigation until it is sent shopping (the market's ground may still be locked).
            go.transform.position = transform.position;
            _customers.Add(customer);
            go.name = _genericBaseGuest.name + _customers.Count;
            customer.PreparePayLines();
            // Each shopper of the pool in its own clothes.
            var rig = go.GetComponentInChildren<HumanoidRig>(true);
            if (rig != null)
            {
                rig.look = HumanoidLook.CustomerVariant(_customers.Count - 1);
                rig.ApplyLook();
            }
            go.SetActive(false);
        }
        _nextGuestCountdown = FIRST_SPAWN_DELAY;
    }

    /// <summary>The pooled customer at index, or null (logged) when there is none.</summary>
    public static Customer? GetCustomer(int index, bool init)
    {
        var m = _instance;
        if (m == null || index < 0 || index >= m._customers.Count)
        {
            Debug.Log("GetGuest index out of range for _customers");
            return null;
        }
        return m._customers[index];
    }

    /// <summary>A customer's visit is over: it goes back to the pool.</summary>
    public static void GuestLeave(Customer guest) => guest.OnReturnToGuestPool();

    /// <summary>A customer's visit ended (it was parked or went away): one fewer in the shops.</summary>
    public void CountLeave() => _guestLeaveCount++;

    /// <summary>A customer destroyed in play leaves the pool.</summary>
    public void Forget(Customer customer) => _customers.Remove(customer);

    public static void StartAI() => CameraManager.ResetZoomToDefault(true);

    /// <summary>The next parked customer after the cursor, or null when all are out.</summary>
    public Customer? GetNextAvailiableGuestFromPool()
    {
        int n = _customers.Count;
        for (int i = 0; i < n; i++)
        {
            _guestNextIndex = (_guestNextIndex + 1) % n;
            var c = _customers[_guestNextIndex];
            if (c != null && !c.gameObject.activeSelf) return c;
        }
        return null;
    }

    // The tiles as last counted and the display each carries (null for none). A tile's display is added when the
    // island is built, never in play, so only a tile that is not the one counted before, or whose display has gone,
    // is asked again; the others are only read for whether they are unlocked, and only when they carry a display.
    [NonSerialized] Tile?[] _countedTiles = Array.Empty<Tile?>();
    [NonSerialized] StockDisplay?[] _countedDisplays = Array.Empty<StockDisplay?>();

    /// <summary>The unlocked tiles of the island that carry a display, counted as a look at every tile would count them.</summary>
    internal int UnlockedDisplays()
    {
        var tiles = GameManager._pTiles;
        if (tiles == null) return 0;
        if (_countedTiles.Length != tiles.Length)
        {
            _countedTiles = new Tile?[tiles.Length];
            _countedDisplays = new StockDisplay?[tiles.Length];
        }
        int d = 0;
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            var display = _countedDisplays[i];
            if (!ReferenceEquals(tile, _countedTiles[i]) || (display is not null && display == null))
            {
                _countedTiles[i] = tile;
                display = _countedDisplays[i] = tile != null ? tile.GetComponent<StockDisplay>() : null;
            }
            if (display is not null && tile != null && tile._pIsUnlocked) d++;
        }
        return d;
    }

    /// <summary>Sends a customer shopping when the unlocked displays call for more than are out.</summary>
    public void SpawnNewCustomerIfNeeded()
    {
        int d = UnlockedDisplays();
        _stockOnDisplayCount = d;
        int a = _pCustomersInShops;
        float b = a + d >= 1 ? 1f - (float)d / (a + d) : 0f;
        float capacity = MathF.Max(0f, GameManager._pCustomersPerDisplayTile * d);
        if (!(capacity > a) || !(_timeSinceLastSpawn > SPAWN_FILL_RATE_SECONDS * b * b)) return;
        var customer = GetNextAvailiableGuestFromPool();
        if (customer == null) return;
        var world = GameManager._pStaticWorld;
        var p = customer.transform.position;
        customer.transform.position = new Vector3(p.X, (world != null ? world.transform.position.Y : 0f) + SPAWN_HEIGHT, p.Z);
        customer.gameObject.SetActive(true);
        customer.Initialise(BehaviourBase.EBehaviour.CUSTOMER_MOVE_ON_WORLD, _shop);
        _timeSinceLastSpawn = 0f;
        _guestSpawnedCount++;
        TraceSpawn(d, b);
    }

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    void TraceSpawn(int d, float b) => Debug.Log("_spawnedCount:" + _guestSpawnedCount + " _leaveCount:" + _guestLeaveCount + " Customers in Shop (" + _pCustomersInShops + ") : _stockOnDisplayCount:" + d + " capacticyFrac:" + b);
}
