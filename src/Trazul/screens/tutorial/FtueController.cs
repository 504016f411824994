using System.Collections;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The first-time tutorial. Its progress is a stage number in the save-data store; the state lives in statics so
/// that other objects can ask about the tutorial at any time, before the component has started. The stage never
/// moves backwards.
/// </summary>
public class FtueController : Behaviour
{
    public const string DEBUG_LOG_PREFIX = "[FtueController] ";
    public const string LOG_TAG = DEBUG_LOG_PREFIX;
    public const string SAVE_KEY_STAGE = "fc_stage";
    public const string SAVE_KEY_STAGE_SAFEAREA = "fc_stage_safe_area";
    public const string SAVE_KEY_FIRST_BLUEPRINT = "fc_first_bp_placed";
    public const int LAST_STAGE = 2;
    public const int LAST_STAGE_SAFE_AREA = 1;
    /// <summary>The truck reminders after the guided stages; the highest stage there is.</summary>
    public const int REMINDER_STAGE = 3;
    /// <summary>Counted reminder passes after which the tutorial ends.</summary>
    public const int MAX_REMINDER_LOOPS = 4;
    public const float AMMO_POINT_SECONDS = 2.5f;
    public const float AFTER_TURRET_SECONDS = 1f;
    public const float TRUCK_REMINDER_SECONDS = 8f;
    public const float BETWEEN_REMINDERS_SECONDS = 10f;
    public const int AMMO_TRIPS = 2;

    public const string TILE_TRUCK = "FTUE_TRUCK";
    public const string TILE_ASSEMBLER = "FTUE_ASSEMBLER";
    public const string TILE_TURRET = "FTUE_TURRET";
    public const string TILE_AMMO = "FTUE_AMMO";
    public const string TILE_AMMO_COLLECT = "FTUE_AMMO_COLLECT";
    public const string TILE_UNLOCK_TURRET = "FTUE_UNLOCK_TURRET";
    public const string TILE_2ND_TURRET = "FTUE_2ND_TURRET";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public int _stage = -1;
        public int _stageSafeArea = -1;
        public bool _isFtueActive;
        public bool _firstBlueprintHasBeenPlaced;
        public bool _clearFtue;
        public FtueStageModifier.EFtueStageType _stageType;
        public bool _isMovementBlocked;
    }

    static RunState S => RunScope.Get<RunState>();

    // Authored.
    public ItemDelivery? _deliveryTruck;

    [NonSerialized] DirectionArrow? _arrow;
    [NonSerialized] bool _subscribed;
    [NonSerialized] Tile[]? _tiles;
    [NonSerialized] Tile? _truckTile, _assemblerTile, _turretTile, _ammoMoveTowardsTile, _ammoCollectTile, _turretUnlockTile, _turretSecondTile;
    [NonSerialized] float _truckWaitTime;
    [NonSerialized] Coroutine? _routine;
    // The reminder counts its time frame by frame; one wait object serves every frame.
    [NonSerialized] readonly WaitForEndOfFrame _endOfFrame = new();

    /// <summary>Which kind of tutorial arrow other objects show now.</summary>
    public static FtueStageModifier.EFtueStageType _ftueStageType
    {
        get { return S._stageType; }
        set { S._stageType = value; }
    }

    public static FtueStageModifier.EFtueStageType _pFtueStageType => _ftueStageType;

    /// <summary>Read by the player's locomotion; the tutorial itself never sets it.</summary>
    public static bool _movementBlocked
    {
        get { return S._isMovementBlocked; }
        set { S._isMovementBlocked = value; }
    }

    /// <summary>The tutorial runs its stages, or is at its first stage.</summary>
    public static bool _pIsFtueActive
    {
        get => S._isFtueActive || GetFtueStage() == 1;
    }

    /// <summary>The stage (1 truck, 2 production and turrets, 3 truck reminders), read from the store once.</summary>
    public static int GetFtueStage()
    {
        if (S._stage == -1) S._stage = ReadSavedStage();
        return S._stage;
    }

    // The saved stage is untrusted: one beyond the reminders is taken as the reminders (the tutorial never goes
    // back to guiding a player who was past it), one below the first as a new player.
    static int ReadSavedStage()
    {
        int stage = SaveDataFacade.GetInt(SAVE_KEY_STAGE, 1);
        if (stage > REMINDER_STAGE)
        {
            Debug.LogWarning(DEBUG_LOG_PREFIX + "ReadSavedStage: saved stage " + stage + " is beyond the last (" + REMINDER_STAGE + "); the tutorial goes on at " + REMINDER_STAGE);
            return REMINDER_STAGE;
        }
        if (stage < 1)
        {
            Debug.LogWarning(DEBUG_LOG_PREFIX + "ReadSavedStage: saved stage " + stage + " is below the first; the tutorial starts at 1");
            return 1;
        }
        return stage;
    }

    public static int GetSafeAreaFtueStage()
    {
        if (S._stageSafeArea == -1) S._stageSafeArea = SaveDataFacade.GetInt(SAVE_KEY_STAGE_SAFEAREA, 0);
        return S._stageSafeArea;
    }

    public static bool IsSafeAreaFtueFinished() => GetSafeAreaFtueStage() == 1;

    /// <summary>Whether callers show their own tutorial arrows: only on the second island.</summary>
    public static bool ShouldShowFtueArrows(bool onStation) => GameManager._pStage == 1;

    public static void FirstBlueprintPlaced()
    {
        S._firstBlueprintHasBeenPlaced = true;
        SaveDataFacade.SetBool(SAVE_KEY_FIRST_BLUEPRINT, true);
    }

    public static bool GetFirstBlueprintHasBeenPlaced()
    {
        return SaveDataFacade.GetBool(SAVE_KEY_FIRST_BLUEPRINT, S._firstBlueprintHasBeenPlaced);
    }

    public static void OnJumpToStation() => _ftueStageType = FtueStageModifier.EFtueStageType.STATION;

    public static void OnResourceNeeded() => _ftueStageType = FtueStageModifier.EFtueStageType.RESOURCE;

    /// <summary>Asks the tutorial to stop at the next frame.</summary>
    public static void ClearStage()
    {
        S._clearFtue = true;
    }

    /// <summary>True while the tutorial's stages run (not counting the first stage before it started).</summary>
    public static bool _pIsRunning
    {
        get { return S._isFtueActive; }
    }

    protected override void Awake()
    {
        base.Awake();
        if (GameManager._pIsInitialised) StartFtue();
        else
        {
            GameManager._OnInitialised += StartFtue;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribed) GameManager._OnInitialised -= StartFtue;
        _subscribed = false;
    }

    public void StartFtue()
    {
        // A skip taken before start-up (the stage switch) already stored a later stage; the stage never goes back.
        S._stage = Math.Max(ReadSavedStage(), S._stage);
        S._stageSafeArea = SaveDataFacade.GetInt(SAVE_KEY_STAGE_SAFEAREA, 0);
        _arrow = GameManager.GetDirectionArrow();
        if (_arrow != null) _arrow.Hide();
        if (_routine != null) StopCoroutine(_routine);
        _routine = StartCoroutine(Ftue());
    }

    /// <summary>The tutorial's stages, from the start of the saved one.</summary>
    public IEnumerator Ftue()
    {
        yield return new WaitUntil(() => GameManager._pTiles != null);
        yield return new WaitUntil(() => GameManager._pPlayer != null);
        // The first start's flyover holds the view and the player; the tutorial points once play is handed over.
        if (GameManager._pIsCreativeMode) yield return new WaitWhile(() => GameManager._pIsCreativeMode);

        _tiles = GameManager._pTiles;
        if (_tiles == null)
        {
            Debug.LogError(DEBUG_LOG_PREFIX + " _tiles reference is missing.");
            yield break;
        }
        _truckTile = FindTutorialTile(TILE_TRUCK);
        _assemblerTile = FindTutorialTile(TILE_ASSEMBLER);
        _turretTile = FindTutorialTile(TILE_TURRET);
        _ammoMoveTowardsTile = FindTutorialTile(TILE_AMMO);
        _ammoCollectTile = FindTutorialTile(TILE_AMMO_COLLECT);
        _turretUnlockTile = FindTutorialTile(TILE_UNLOCK_TURRET);
        _turretSecondTile = FindTutorialTile(TILE_2ND_TURRET);
        if (_deliveryTruck == null) Debug.LogError(DEBUG_LOG_PREFIX + "Ftue: no delivery truck to watch; its waits pass at once");
        S._isFtueActive = true;

        int stage = GetFtueStage();
        Debug.Log(DEBUG_LOG_PREFIX + "Ftue: ftue _stage:" + stage);
        if (stage < 2)
        {
            Point(_truckTile, true);
            yield return new WaitUntil(TruckEmptied);
            SetStage(2);
        }
        if (stage < REMINDER_STAGE)
        {
            Point(_assemblerTile, true);
            yield return new WaitUntil(FeedUsedUp);
            Point(_ammoMoveTowardsTile, true);
            yield return new WaitForSeconds(AMMO_POINT_SECONDS);
            for (int trip = 0; trip < AMMO_TRIPS; trip++)
            {
                Point(_ammoCollectTile, true);
                yield return new WaitUntil(() => CurrencyManager._ammo > 0);
                Point(_turretTile, true);
                yield return new WaitUntil(() => CurrencyManager._ammo <= 0);
                yield return new WaitForSeconds(AFTER_TURRET_SECONDS);
            }
            yield return new WaitUntil(() => CurrencyManager._coins > 0);
            Point(_turretSecondTile, false);
            if (_turretUnlockTile != null && !_turretUnlockTile._pIsUnlocked)
            {
                int before = FirstCost(_turretUnlockTile);
                var tile = _turretUnlockTile;
                // Paid in full (or gone) counts as paying: the tutorial must not wait on a tile that is no longer due.
                yield return new WaitUntil(() => tile == null || tile._pIsUnlocked || FirstCost(tile) < before);
            }
            if (_arrow != null) _arrow.Hide();
            SetStage(REMINDER_STAGE);
        }

        while (true)
        {
            _truckWaitTime = 0f;
            yield return new WaitUntil(TruckComing);
            Point(_truckTile, true);
            while (_truckWaitTime < TRUCK_REMINDER_SECONDS)
            {
                yield return _endOfFrame;
                _truckWaitTime += Time.deltaTime;
            }
            if (_arrow != null) _arrow.Hide();
            yield return new WaitForSeconds(BETWEEN_REMINDERS_SECONDS);
            var data = GameManager._pSaveData._data;
            data._ftueLoops = SaveData.SaturatingAdd(data._ftueLoops, 1);
            Debug.Log(DEBUG_LOG_PREFIX + "Ftue: truck reminder " + data._ftueLoops + " done");
            if (data._ftueLoops >= MAX_REMINDER_LOOPS) break;
        }

        S._isFtueActive = false;
        if (_arrow != null) _arrow.gameObject.SetActive(false);
        Debug.Log(DEBUG_LOG_PREFIX + "Ftue: the tutorial is over");
        yield return null;
        _routine = null;
    }

    bool TruckEmptied() => _deliveryTruck == null || _deliveryTruck._pDeliveryItemCount <= 0;

    bool TruckComing() => _deliveryTruck == null || _deliveryTruck._pTruckArriving || _deliveryTruck._pTruckReadyToArrive;

    static bool FeedUsedUp() =>
        ResourceManager.GetResource(GlobalDefines.EResourceType.DYNAMITE) <= 0 && ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP) <= 0;

    // The remaining cost of the tile's first resource; the cost list may be rebuilt, so it is read afresh each time.
    static int FirstCost(Tile tile)
    {
        var costs = tile._runtimeResourceRequirements;
        return costs.Length > 0 && costs[0] != null ? costs[0]._amount : 0;
    }

    void SetStage(int stage)
    {
        S._stage = Math.Max(GetFtueStage(), stage);
        Debug.Log(DEBUG_LOG_PREFIX + "Ftue: stage " + S._stage);
        Save();
    }

    void Point(Tile? tile, bool autoHide)
    {
        if (_arrow == null) return;
        if (tile == null)
        {
            _arrow.Hide();
            return;
        }
        Debug.Log(DEBUG_LOG_PREFIX + "Point: " + tile._id);
        _arrow.SetTarget(tile.transform);
        _arrow.Show(autoHide);
    }

    Tile? FindTutorialTile(string id)
    {
        var tile = GetTileById(id, true);
        if (tile == null) Debug.LogError(DEBUG_LOG_PREFIX + "Ftue: no tutorial tile " + id + "; its step goes without the arrow");
        return tile;
    }

    /// <summary>The first tile with the id (and, unless bypassVisibleCheck, active in the scene); null when none.</summary>
    public Tile? GetTileById(string id, bool bypassVisibleCheck)
    {
        var tiles = _tiles;
        if (tiles == null) return null;
        for (int i = 0; i < tiles.Length; i++)
        {
            var t = tiles[i];
            if (t == null || t._id != id) continue;
            if (bypassVisibleCheck || t.gameObject.activeInHierarchy) return t;
        }
        return null;
    }

    protected override void Update()
    {
        base.Update();
        if (!GameManager._pIsInitialised) return;
        if (!S._clearFtue) return;
        S._clearFtue = false;
        S._isFtueActive = false;
        StopAllCoroutines();
        _routine = null;
        if (_arrow != null) _arrow.Hide();
        S._stageType = FtueStageModifier.EFtueStageType.NONE;
    }

    public void Save()
    {
        SaveDataFacade.SetInt(SAVE_KEY_STAGE, GetFtueStage());
        SaveDataFacade.SetInt(SAVE_KEY_STAGE_SAFEAREA, GetSafeAreaFtueStage());
    }

    /// <summary>Skips to the last guided stage; a tutorial already past it stays where it is.</summary>
    public void SkipToLastStageOfFTUE()
    {
        if (GetFtueStage() >= LAST_STAGE) return;
        S._stage = LAST_STAGE;
        MarkFtueComplete();
        Save();
    }

    public void SkipToLastStageOfSafeAreaFTUE()
    {
        if (GetSafeAreaFtueStage() == LAST_STAGE_SAFE_AREA) return;
        S._stageSafeArea = LAST_STAGE_SAFE_AREA;
        Save();
    }

    static void MarkFtueComplete()
    {
        var data = GameManager._pSaveData?._data;
        if (data != null) data._isFtueComplete = true;
    }
}
