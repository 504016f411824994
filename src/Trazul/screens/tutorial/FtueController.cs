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
    public Behaviour? _deliveryTruck;

    [NonSerialized] DirectionArrow? _arrow;
    [NonSerialized] bool _subscribed;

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
        if (S._stage == -1) S._stage = SaveDataFacade.GetInt(SAVE_KEY_STAGE, 1);
        return S._stage;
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
        S._stage = SaveDataFacade.GetInt(SAVE_KEY_STAGE, 1);
        S._stageSafeArea = SaveDataFacade.GetInt(SAVE_KEY_STAGE_SAFEAREA, 0);
        _arrow = GameManager.GetDirectionArrow();
        if (_arrow != null) _arrow.Hide();
    }

    protected override void Update()
    {
        base.Update();
        if (!GameManager._pIsInitialised) return;
        if (!S._clearFtue) return;
        S._clearFtue = false;
        S._isFtueActive = false;
        StopAllCoroutines();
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
