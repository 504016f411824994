using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The central component of the game scene: a start-up job that builds the playable world in one step (stage,
/// tweening, tiles in id order, the player and its carried stacks), keeps the game state and the stage switch,
/// and offers the tuning values and static accessors the rest of the game reads. Most state is class-wide so it
/// outlives the scene object; it is tied to the engine runtime, so a new runtime starts clean.
/// </summary>
public partial class GameManager : InitialisationObject
{
    public const string LOG_TAG = "[GameManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const string JOYSTICK_NAME = "Joystick";

    /// <summary>The normal field of view of the game cameras.</summary>
    public static float DEFAULT_FOV = 47f;

    public enum EGameState
    {
        NULL = 0,
        RESUME_LEVEL = 1,
        LOAD_NEXT_LEVEL = 2,
    }

    public enum EStackInitType
    {
        AMMO = 0,
        DYNAMITE = 1,
        METAL = 2,
    }

    // ---- authored fields -------------------------------------------------------------------------------------

    /// <summary>The tutorial's direction arrow, published as <see cref="GetDirectionArrow"/>.</summary>
    public DirectionArrow? _ftueArrow;
    public GameObject? _playerPrefab;
    public World? _staticWorld;
    public World? _tileWorld;
    public World? _itemPileGridWorld;
    public Material? _dynamicRippleMaterial;
    public bool _joystickEnabled = true;
    public GameObject? _revealSeqUI;
    public int _itemsPerResourceStack = 5;
    public int _turretBulletsPerAmmoPack = 8;
    public int _waveCutoffAIApproachBase = 3;
    public int _XPtoLvl = IslandTuning.Design.XPToLevel;
    public float[]? _tileCostMultiplierByLvl;
    public float _customersRequiredPerDisplayTile = IslandTuning.Design.CustomersPerDisplay;
    public float _stackerThrottlePauseTime;
    public GameObject? _playerStart;
    public bool _showCutsceneAtStart;
    public bool _skipItemPopupScreen;
    public int _playerCarryLimitOverride;
    public bool _isCreativeMode;
    /// <summary>The game's start values asset; read by the debug menu only.</summary>
    public GameData? _gameData;
    [NonSerialized] public bool _hasAddedDebug;
    [NonSerialized] public Dictionary<Vector2Int, float> _pileHeights = new();

    // ---- class-wide state ------------------------------------------------------------------------------------

    // State of one island; see IslandScope.
    sealed class IslandState
    {
        public GameManager? _instance;
        public GameObject? _sDebugFPSObj;
        public bool _sIsInitialised;
        public CharacterBase? _sPlayer;
        public Camera? _mainCamera;
        public DirectionArrow? _sDirectionArrow;
        public float[]? _tileCostByLevel;
    }

    static IslandState Isle => IslandScope.Get<IslandState>();

    // State of one run; see RunScope.
    sealed class RunState
    {
        public int screenWidth;
        public int screenHeight;
        public int _sCurrentStage;
        public SaveData? _saveData;
        public bool _tileSaverRegistered;
        public Action<EGameState>? _onGameStateChanged;
        public Action? _onInitialised;
        public int _chestReward = 1;
        public int _woodShopReward = 1;
        public int _ropeShopReward = 1;
        public int _scrapShopReward = 1;
    }

    static RunState Run => RunScope.Get<RunState>();

    // ---- static accessors ------------------------------------------------------------------------------------

    /// <summary>
    /// The current game manager: the held one, else the first one in the loaded scenes. Never creates one, so a
    /// caller outside a game scene gets null instead of a half-built manager.
    /// </summary>
    public static GameManager? _pInstance
    {
        get
        {
            if (Isle._instance != null) return Isle._instance;
            var found = EngineObject.FindObjectOfType<GameManager>(true);
            if (found != null) Isle._instance = found;
            return found;
        }
    }

    /// <summary>True when a live game manager is held; never searches.</summary>
    public static bool _pExists => Isle._instance != null;

    /// <summary>Start-up has completed (see <see cref="_pIsInitialised"/>).</summary>
    public static bool _isInitialised => _pIsInitialised;
    /// <summary>The player character (see <see cref="_pPlayer"/>).</summary>
    public static CharacterBase? _player => _pPlayer;
    /// <summary>The stage index, stored under "sk_cstg" (see <see cref="GetStage"/>).</summary>
    public static int _currentStage => GetStage();
    /// <summary>The tutorial's guidance arrow (see <see cref="GetDirectionArrow"/>).</summary>
    public static DirectionArrow? _directionArrow => GetDirectionArrow();
    /// <summary>The frame-rate display's object, cached at start-up and shared with the debug tools.</summary>
    public static GameObject? _debugFPSObj
    {
        get { return Isle._sDebugFPSObj != null ? Isle._sDebugFPSObj : null; }
        set { Isle._sDebugFPSObj = value; }
    }

    public static EGameState _pGameState => StageFlow.Current.State;
    public static bool _pIsInitialised => Isle._sIsInitialised;
    public static CharacterBase? _pPlayer => Isle._sPlayer != null ? Isle._sPlayer : null;
    public static int _pStage => Run._sCurrentStage;

    public static World? _pStaticWorld { get { var gm = _pInstance; return gm != null && gm._staticWorld != null ? gm._staticWorld : null; } }
    public static World? _pDynamicWorld { get { var gm = _pInstance; return gm != null && gm._tileWorld != null ? gm._tileWorld : null; } }
    public static World? _pItemPileGridWorld { get { var gm = _pInstance; return gm != null && gm._itemPileGridWorld != null ? gm._itemPileGridWorld : null; } }
    public static int _pPlayerCarryLimitOverride { get { var gm = _pInstance; return gm != null ? gm._playerCarryLimitOverride : 0; } }
    public static int _pXPtoLvl { get { var gm = _pInstance; return gm != null ? gm._XPtoLvl : IslandTuning.Design.XPToLevel; } }

    /// <summary>The held manager once start-up has begun; unlike <see cref="_pInstance"/> it never searches.</summary>
    static GameManager? Started => Isle._instance != null ? Isle._instance : null;

    public static bool _pIsCreativeMode => Started?._isCreativeMode ?? false;
    public static bool _pSkipItemPopupScreen => Started?._skipItemPopupScreen ?? false;
    public static bool _pShowCutsceneAtStart => Started?._showCutsceneAtStart ?? false;
    public static float _pCustomersPerDisplayTile => Started?._customersRequiredPerDisplayTile ?? IslandTuning.Design.CustomersPerDisplay;
    public static float _pHelperWaitTime => Started?._stackerThrottlePauseTime ?? 0f;
    public static int _pResourcesPerStack => Started?._itemsPerResourceStack ?? 5;
    public static int _pBulletsPerStackedAmmo => Started?._turretBulletsPerAmmoPack ?? 8;
    public static int _pWaveCutoffAICabApproachBase => Started?._waveCutoffAIApproachBase ?? 3;
    public static Dictionary<Vector2Int, float>? _pPileHeights => Started?._pileHeights;

    /// <summary>The joystick visibility the camera rig last applied (true at first use).</summary>
    public static bool _pPrevJoystickVisible { get => Cams.PrevJoystickVisible; set => Cams.PrevJoystickVisible = value; }

    /// <summary>The frame-rate display found among the game manager's children; null before start-up looked.</summary>
    public static GameObject? _pDebugFPSObj => Isle._sDebugFPSObj;

    // ---- events ----------------------------------------------------------------------------------------------

    /// <summary>Raised once per start-up, when the tiles are set up and the player stands with its stacks.</summary>
    public static event Action? _OnInitialised
    {
        add => Run._onInitialised += value;
        remove => Run._onInitialised -= value;
    }

    /// <summary>Raised at the end of every effective state switch, with the new state.</summary>
    public static event Action<EGameState>? _OnGameStateChanged
    {
        add => Run._onGameStateChanged += value;
        remove => Run._onGameStateChanged -= value;
    }

    /// <summary>The tutorial's guidance arrow, published at creation and at start-up.</summary>
    public static DirectionArrow? GetDirectionArrow() { return Isle._sDirectionArrow != null ? Isle._sDirectionArrow : null; }

    /// <summary>The tutorial's guidance arrow (see <see cref="GetDirectionArrow"/>).</summary>
    public static DirectionArrow? _pDirectionArrow => GetDirectionArrow();

    /// <summary>The stage index (0 on the first island).</summary>
    public static int GetStage() { return Run._sCurrentStage; }
}
