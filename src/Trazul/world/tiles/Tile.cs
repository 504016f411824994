using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// One 16 x 16 cell of the island. A locked cell shows its cost panel and blocks walkers; once paid (or when its
/// master unlocks) it reveals its contents, tells the game through its events and refreshes which locked cells
/// around it are offered. The cell keeps its own lock state, remaining costs and save key; the game manager
/// initialises every cell in id order at start-up.
/// </summary>
public partial class Tile : Behaviour, CullingGroupManager.IDynamicMember
{
    public const string LOG_TAG = "[Tile] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    /// <summary>The trigger is 16 x this wide, so neighbouring triggers never touch.</summary>
    public const float SKIN_WIDTH = 0.95f;
    /// <summary>Seconds after a scene load before unlock effects and panel fades play.</summary>
    public const float INIT_UNLOCK_EFFECT_DELAY = 5f;
    public const float TILT_SPEED = 1.5f;
    public const float TILT_REBOUND_SPEED = 1f;
    public const string SAVE_KEY_FORMAT = "T-{0}_{1}_";

    /// <summary>One cost of a cell: the kind of payment and the units still to pay.</summary>
    [Serializable]
    public class ResourceRequirement
    {
        public GlobalDefines.EResourceType _resourceType;
        public int _amount;

        public ResourceRequirement() { }
        public ResourceRequirement(GlobalDefines.EResourceType type, int amount) { _resourceType = type; _amount = amount; }
    }

    /// <summary>What a blueprint workbench is called, costs and looks like; carried, never read by the cell.</summary>
    [Serializable]
    public class BlueprintAttributes
    {
        public string _workbenchName = "";
        public int _workbenchCost;
        public Sprite? _workbenchIcon;
    }

    // ---- authored fields -------------------------------------------------------------------------------------

    public string _id = "";
    public bool _isObjectOnLand;
    public GameObject? _panTargetOnUnlock;
    public List<Tile?> _linearTilePathUnlocks = new();
    public ResourceRequirement[] _resourceRequirements = Array.Empty<ResourceRequirement>();
    public float _tiltMaxAngle = 1f;
    public bool _snapToGrid = true;
    public bool _animateUnlock = true;
    public bool _isBridge;
    public Tile? _masterTile;
    public GameObject? _unlocked;
    public TileLevelLocked? _levelUpTile;
    public ParticleSystem? _unlockedPfx;
    public GameObject? _spawnedPfx;
    public GameObject? _lockedCanvas;
    public bool _removeTilt = true;
    public bool _isAd;
    public Sprite? _adIcon;
    public TileSpawner? _tileSpawner;
    public TileSpawner.SpawnType _spawnedType = TileSpawner.SpawnType.None;
    public TileSpawner.SpawnType _bluePrintSpawnType = TileSpawner.SpawnType.None;
    public TileSpawner.TileType _tileType = TileSpawner.TileType.Blank;
    public BlueprintAttributes? _workbenchAttributes;
    public GroundManager? _groundManager;
    public StockItem.EStockItemType _itemType;
    public StockItem.EStockItemSubType _itemSubType;

    // ---- run-time state --------------------------------------------------------------------------------------

    [NonSerialized] public TileLocked? _tileLocked;
    [NonSerialized] public BoxCollider? _collider;
    [NonSerialized] public bool _isUnlocked;
    [NonSerialized] public bool _linearPathUnlocked;
    [NonSerialized] public int _xPos;
    [NonSerialized] public int _zPos;
    [NonSerialized] public bool _hasDoneFirstUpdate;
    [NonSerialized] public bool _isInitialised;
    [NonSerialized] public Tile?[] _neighbours = new Tile?[4];
    [NonSerialized] public bool _isPurchasingDisabled;
    [NonSerialized] public Quaternion _originalRotation = Quaternion.Identity;
    [NonSerialized] public float _currentAngle;
    [NonSerialized] public bool _isPurchasing;
    /// <summary>The remaining costs: the authored array until the cell initialises, then its own copy (saved, paid down).</summary>
    [NonSerialized] public ResourceRequirement[] _runtimeResourceRequirements = Array.Empty<ResourceRequirement>();
    [NonSerialized] public Renderer[] _renderers = Array.Empty<Renderer>();
    [NonSerialized] public Bounds _bounds = new(Vector3.Zero, new Vector3(32f, 32f, 32f));
    [NonSerialized] public WaitForSeconds? _purchaseStep;
    public bool _spawnedFromBluePrint;
    [NonSerialized] public float _prevPitch = 1f;
    [NonSerialized] bool _isVisible = true;
    [NonSerialized] bool _wasVisible = true;
    [NonSerialized] bool _isInitialising;
    [NonSerialized] bool _isRemoved;
    [NonSerialized] bool _subscribedToMaster;
    [NonSerialized] Tile? _subscribedMaster;
    /// <summary>The cells that unlock with this one, in the order they subscribed.</summary>
    [NonSerialized] readonly List<Tile> _slaves = new();
    /// <summary>The amount each remaining cost was last measured against (what has been paid is this minus the remaining).</summary>
    [NonSerialized] int[]? _costBaseline;

    /// <summary>Progression markers written when these cells unlock during play.</summary>
    public static readonly IReadOnlyDictionary<string, int> _tileProgression = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["FTUE_RECYCLE"] = 0,
        ["SOUTH_ISLAND_UNLOCK"] = 1,
        ["POLICE_STATION_UNLOCK"] = 2,
        ["NORTH_ISLAND_UNLOCK"] = 3,
    };

    // ---- class-wide state ------------------------------------------------------------------------------------

    // State of one island; see IslandScope.
    sealed class IslandState
    {
        public float _lastUnlockSfxTime;
        public bool _coinInMotion;
        public bool _tweening;
        public Action<Tile>? _onAnyTileUnlocked;
        // How many unlocks are running (an unlock opens its cascade inside itself), and whether one of them changed
        // the board, which the outermost then refreshes once.
        public int _unlockDepth;
        public bool _boardRefreshPending;
    }

    static IslandState Isle => IslandScope.Get<IslandState>();

    // State of one run; see RunScope.
    sealed class RunState
    {
        public Action<Tile, bool>? _onAnyTileUnlockedSurvivesLevelLoad;
    }

    static RunState Run => RunScope.Get<RunState>();

    /// <summary>One coin icon flying to any cell holds back every cell's payment passes.</summary>
    public static bool COIN_IN_MOTION { get { return Isle._coinInMotion; } set { Isle._coinInMotion = value; } }

    /// <summary>Read by the camera manager; no cell operation sets it.</summary>
    public static bool TWEENING { get { return Isle._tweening; } set { Isle._tweening = value; } }

    /// <summary>Game-clock time of the last unlock sound.</summary>
    public static float _pLastUnlockSfxTime => Isle._lastUnlockSfxTime;

    // ---- events ----------------------------------------------------------------------------------------------

    Action<bool>? _onUnlock;
    Action? _onInitialised;

    /// <summary>Raised at the end of every unlock, with whether it happened during play.</summary>
    public event Action<bool>? _OnUnlock
    {
        add => _onUnlock += value;
        remove => _onUnlock -= value;
    }

    /// <summary>Raised once, when the cell has initialised.</summary>
    public event Action? _OnInitialised
    {
        add => _onInitialised += value;
        remove => _onInitialised -= value;
    }

    /// <summary>Raised after any cell's unlock; listeners last while the scene that holds the cells is loaded.</summary>
    public static event Action<Tile>? _OnAnyTileUnlocked
    {
        add => Isle._onAnyTileUnlocked += value;
        remove => Isle._onAnyTileUnlocked -= value;
    }

    /// <summary>Raised after any cell's unlock, with whether it happened during play; never cleared.</summary>
    public static event Action<Tile, bool>? _OnAnyTileUnlocked_SurvivesLevelLoad
    {
        add => Run._onAnyTileUnlockedSurvivesLevelLoad += value;
        remove => Run._onAnyTileUnlockedSurvivesLevelLoad -= value;
    }

    /// <summary>True when a listener of the scene-scoped unlock event is held (for checks and tools).</summary>
    public static bool _pHasAnyTileUnlockedListeners => Isle._onAnyTileUnlocked is not null;

    // ---- properties ------------------------------------------------------------------------------------------

    /// <summary>"T-{x}_{z}_" with the rounded local position; other components append their own suffixes.</summary>
    public string _pSaveKey => SaveKeyFor(_xPos, _zPos);

    /// <summary>The key of a cell at the given rounded local position.</summary>
    public static string SaveKeyFor(int x, int z) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, SAVE_KEY_FORMAT, x, z);

    public bool _pIsUnlocked => gameObject.activeSelf && _isUnlocked;
    public int _pXPos => _xPos;
    public int _pZPos => _zPos;
    public string _pId => _id;
    public Tile? _pMasterTile => _masterTile != null ? _masterTile : null;
    public bool _pIsInitialised => _isInitialised;
    public bool _pIsPurchasingDisabled => _isPurchasingDisabled;
    public bool _pIsPurchasing => _isPurchasing;
    public bool _pDidSpawnFromBlueprint => _spawnedFromBluePrint;
    public GameObject? _pUnlockedObj => _unlocked != null ? _unlocked : null;
    public bool _pLandUnlock => !_isObjectOnLand;
    public List<Tile?> _pTilePathUnlocks => _linearTilePathUnlocks;
    public bool _pIsBridge => _isBridge;
    public TileSpawner.SpawnType _pSpawnType => _spawnedType;
    public TileSpawner.TileType _pTileType => _tileType;
    public ResourceRequirement[] _pRuntimeResourceRequirements => _runtimeResourceRequirements;
    public Sprite? _pAdIcon => _adIcon;
    public StockItem.EStockItemType _pItemClassType => _itemType;
    public StockItem.EStockItemSubType _pItemSubType => _itemSubType;
    public TileLocked? _pTileLocked => _tileLocked != null ? _tileLocked : null;
    public Tile?[] _pNeighbours => _neighbours;
    /// <summary>True once a spawner has taken this cell out of the world (it goes at the end of the frame).</summary>
    public bool _pIsRemoved => _isRemoved;

    /// <summary>Takes the cell out of the world: its obstacle off at once, the cell (and so its saved entry) gone at the end of the frame.</summary>
    public void RemoveFromWorld()
    {
        _isRemoved = true;
        TileWorldObstacleManager.UpdateTileWorldObstacle(this, false);
        Tweens.Kill(transform);
        Destroy(gameObject);
    }

    // ---- culling ---------------------------------------------------------------------------------------------

    public virtual Bounds _pBounds => new(transform.position, _bounds.size);
    public virtual bool _pIsVisible { get => _isVisible; set => _isVisible = value; }
    public virtual bool _pWasVisible { get => _wasVisible; set => _wasVisible = value; }

    public virtual void RegisterCullingMember() => CullingGroupManager.RegisterDynamicCullingMember(this);
    public virtual void UnRegisterCullingMember() => CullingGroupManager.UnRegisterDynamicCullingMember(this);

    public virtual void OnVisible()
    {
        if (_unlocked == null) return;
        for (int i = 0; i < _renderers.Length; i++) if (_renderers[i] != null) _renderers[i].enabled = true;
    }

    public virtual void OnInvisible()
    {
        if (_unlocked == null) return;
        for (int i = 0; i < _renderers.Length; i++) if (_renderers[i] != null) _renderers[i].enabled = false;
    }

    // ---- lifecycle -------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        SubscribeToMaster();
        _renderers = GetComponentsInChildren<Renderer>(false);
        _collider = GetComponent<BoxCollider>();
        _tileLocked = GetComponentInChildren<TileLocked>(true);
        // A nested child's panel is the child's, not this cell's.
        if (_tileLocked != null && _tileLocked.GetComponentInParent<Tile>(true) != this) _tileLocked = FindOwnPanel();
        _runtimeResourceRequirements = _resourceRequirements ?? Array.Empty<ResourceRequirement>();
        _originalRotation = transform.rotation;
        _purchaseStep = new WaitForSeconds(0.05f);
        RegisterCullingMember();
        // Cells without a game manager (a bare test island) still give their scene the island's lifetime.
        IslandScope.ClaimIfUnclaimed(gameObject.scene);
    }

    protected override void OnDestroy()
    {
        UnsubscribeFromMaster();
        UnRegisterCullingMember();
        // The scene-scoped listeners go with the island scope when the cells' scene unloads, not here:
        // a single spawn cell removed at start-up must not cut every listener of the scene.
    }

    TileLocked? FindOwnPanel()
    {
        var panels = GetComponentsInChildren<TileLocked>(true);
        for (int i = 0; i < panels.Length; i++)
            if (panels[i].GetComponentInParent<Tile>(true) == this) return panels[i];
        return null;
    }

    void SubscribeToMaster()
    {
        if (_subscribedToMaster || _masterTile == null || _masterTile == this) return;
        _masterTile._OnUnlock += OnMasterTileUnlocked;
        _masterTile._slaves.Add(this);
        _subscribedMaster = _masterTile;
        _subscribedToMaster = true;
    }

    void UnsubscribeFromMaster()
    {
        if (!_subscribedToMaster) return;
        if (_subscribedMaster is not null)
        {
            _subscribedMaster._OnUnlock -= OnMasterTileUnlocked;
            _subscribedMaster._slaves.Remove(this);
        }
        _subscribedMaster = null;
        _subscribedToMaster = false;
    }

    static bool PastSceneStartGrace => Time.timeSinceLevelLoad > INIT_UNLOCK_EFFECT_DELAY;
}
