using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;
using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace KelvoEngine;

// Start-up, game state, the stage switch and the close handler.
public partial class GameManager
{
    public const string STAGE_SAVE_KEY = GlobalDefines.SK_CURRENT_STAGE;
    public const string EMPTY_SCENE_NAME = GlobalDefines.EMPTY_SCENE_NAME;
    public const string MUSIC_GROUP = GlobalDefines.AUDIO_MUSIC;
    /// <summary>Wait between completing start-up and aiming the camera at the player (and the state event).</summary>
    public const int RESUME_AIM_DELAY_MS = 125;
    const float LOW_FIDELITY_RESOLUTION_SCALE = 0.625f;
    const int TWEEN_CAPACITY = 500;
    const int SEQUENCE_CAPACITY = 10;


    /// <summary>The game-save record, created (and loaded) on first use.</summary>
    public static SaveData _pSaveData
    {
        get
        {
            if (Run._saveData == null) Run._saveData = new SaveData();
            return Run._saveData;
        }
    }

    /// <summary>The main camera recorded when the game manager was created.</summary>
    public static Camera? _pMainCamera => Isle._mainCamera != null ? Isle._mainCamera : null;

    /// <summary>The reduced resolution chosen on low fidelity (0 before it was computed).</summary>
    public static Vector2Int _pReducedResolution => new Vector2Int(Run.screenWidth, Run.screenHeight);

    // ---- creation and destruction ----------------------------------------------------------------------------

    protected override void Awake()
    {
        // This scene's island state starts here; whatever the scene set up before (or the run before it) is not ours.
        IslandScope.Claim(gameObject.scene);
        StageFlow.Current.TakeOverHandedOnState();
        if (!_joystickEnabled) SetOnScreenJoystickEnabled(false);
        if (JoystickFader._pExists) JoystickFader._pInstance!.Fade(0f, 0f, true);
        base.Awake();
        if (SoundFacade._pExists) SoundFacade._pInstance!.PlayMusic(MUSIC_GROUP, 0f, false);
        Isle._mainCamera = Camera.main;
        Isle._sDirectionArrow = _ftueArrow;
        if (!_hasAddedDebug)
        {
            AddDebugMenu();
            _hasAddedDebug = true;
        }
        AppOpenCloseEvents._pOnAppClose += OnAppClose;
        AppSessionEvents._pOnBeginSession += OnBeginSession;
        RegisterTileSaver();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RemoveDebugPages();
        Tweens.KillAll();
        AppOpenCloseEvents._pOnAppClose -= OnAppClose;
        AppSessionEvents._pOnBeginSession -= OnBeginSession;
        if (ReferenceEquals(Isle._instance, this)) Isle._instance = null;
    }

    /// <summary>
    /// Every save of the store also writes the current tile states and remaining costs into the record, so a kill
    /// after a pause cannot lose unlocks whose coins were already spent. Registered once per run and tied to no
    /// scene object: it only reads the class-wide tile array.
    /// </summary>
    static void RegisterTileSaver()
    {
        if (Run._tileSaverRegistered) return;
        Run._tileSaverRegistered = true;
        SaveDataFacade._pOnSave += WriteTileStates;
    }

    static void WriteTileStates()
    {
        // Once the game scene is gone its tiles are destroyed; writing them then would empty the saved list.
        if (Grid.Tiles == null || !AnyTileAlive(Grid.Tiles)) return;
        _pSaveData.SetLevelTileData(Grid.Tiles);
    }

    static bool AnyTileAlive(Tile[] tiles)
    {
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i] != null) return true;
        return false;
    }

    // ---- start-up ------------------------------------------------------------------------------------------------

    public override void startInitialising()
    {
        ApplyLowFidelityResolution();
        base.startInitialising();
        if (_dynamicRippleMaterial != null) _dynamicRippleMaterial.SetFloat(RIPPLE_TIME_INDEX, Time.timeSinceLevelLoad);
        _currentState = InitialisationState.INITIALISING;
        if (Isle._instance == null) Isle._instance = this;

        CopyTileCostMultipliers();
        ApplyFPSDisplay();
        Isle._sDirectionArrow = Isle._instance._ftueArrow;
        Load();
        Tweens.SetTweensCapacity(TWEEN_CAPACITY, SEQUENCE_CAPACITY);
        Debug.Log(LOG_TAG + " startInitialising");

        Cams.Brain = Isle._mainCamera != null ? Isle._mainCamera.GetComponent<Trazul.Engine.Cameras.CameraBrain>() : null;
        InitialiseTiles(false);

        var start = _playerStart != null ? _playerStart.transform.position : transform.position;
        InitialisePlayer(start, _staticWorld != null ? _staticWorld.transform : null);
        SetCameraFollowTarget();
        SwitchGameState(EGameState.RESUME_LEVEL);
    }

    static void ApplyLowFidelityResolution()
    {
        if (!FidelityFacade._pExists) return;
        var fidelity = FidelityFacade._pInstance;
        if (fidelity == null || !fidelity._pIsLowFidelity) return;
        if (Run.screenWidth == 0) Run.screenWidth = (int)MathF.Round(Screen.width * LOW_FIDELITY_RESOLUTION_SCALE, MidpointRounding.ToEven);
        if (Run.screenHeight == 0) Run.screenHeight = (int)MathF.Round(Screen.height * LOW_FIDELITY_RESOLUTION_SCALE, MidpointRounding.ToEven);
        // A phone's screen is the game's alone; a desktop window keeps the size and mode the player gave it (the
        // cheaper quality level already draws fewer pixels), so the reduced size is kept but not applied there.
        if (Run.screenWidth >= 1 && Application.isMobilePlatform) Screen.SetResolution(Run.screenWidth, Run.screenHeight, true);
    }

    void CopyTileCostMultipliers()
    {
        var table = Isle._instance != null ? Isle._instance._tileCostMultiplierByLvl : null;
        var copy = new float[NTestMapping.TILE_COST_LEVELS];
        if (table == null || table.Length < copy.Length)
            Debug.LogError(LOG_TAG + "startInitialising: _tileCostMultiplierByLvl needs " + copy.Length + " entries; missing ones read 1");
        for (int i = 0; i < copy.Length; i++) copy[i] = table != null && i < table.Length ? table[i] : 1f;
        NTestMapping.tile_cost_by_lvl_multiplier = copy;
    }

    void ApplyFPSDisplay()
    {
        if (Isle._sDebugFPSObj == null)
        {
            // The display is authored inactive, so the search includes inactive children.
            var display = GetComponentInChildren<DebugFPSDisplay>(true);
            Isle._sDebugFPSObj = display != null ? display.gameObject : null;
        }
        bool show = _pSaveData._data._showFPS;
        if (Isle._sDebugFPSObj != null) Isle._sDebugFPSObj.SetActive(show);
    }

    /// <summary>Reads the stage and repairs a sweeping speed that is not positive.</summary>
    public void Load()
    {
        var data = _pSaveData._data;
        // The record was read while the scene was built; the sound facade has normally started since (else the
        // first save hands the volumes over).
        _pSaveData.ApplyWaitingVolumes();
        if (!(data._wasteCleanupSpeed > 0f)) data._wasteCleanupSpeed = 1f;
        int stage = SaveDataFacade.GetInt(STAGE_SAVE_KEY, 0);
        if (stage < 0)
        {
            Debug.LogWarning(LOG_TAG + "Load: stored stage " + stage + " is negative; using 0");
            stage = 0;
        }
        Run._sCurrentStage = stage;
    }

    /// <summary>Writes the stage index into the store (it reaches the disk at the store's next save).</summary>
    public static void Save()
    {
        SaveDataFacade.SetInt(STAGE_SAVE_KEY, Run._sCurrentStage);
    }

    /// <summary>Finishes start-up: input free, the joystick as authored, the job finished, then <see cref="_OnInitialised"/> (each listener on its own).</summary>
    public void CompleteInitialisation()
    {
        if (Isle._sPlayer != null && SoundFacade._pExists) SoundFacade.MakeAudioListenerTrackTransform(Isle._sPlayer.transform);
        // Start-up ends any hold left by a plain assignment; the holds of objects (a fade, a hand-over) stay theirs.
        ReleaseMovement(AssignedHold);
        if (_joystickEnabled)
        {
            var stick = FindObjectOfType<Joystick>(true);
            if (stick != null && stick.transform.childCount > 0) stick.transform.GetChild(0).gameObject.SetActive(true);
        }
        // A joystick switched off in the scene stays off.
        SetOnScreenJoystickEnabled(_joystickEnabled);
        var owner = Isle._instance != null ? Isle._instance : this;
        owner._currentState = InitialisationState.FINISHED;
        Isle._sIsInitialised = true;
        RaiseInitialised();
    }

    // Every listener hears the start-up even when one of them throws; the failure is logged with its listener.
    static void RaiseInitialised()
    {
        var listeners = Run._onInitialised;
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e)
            {
                Debug.LogError(LOG_TAG + "_OnInitialised: a listener (" + d.Method.Name + ") failed: " + e.Message);
                Debug.LogException(e);
            }
        }
    }

    static void SetOnScreenJoystickEnabled(bool enabled)
    {
        var obj = GameObject.Find(JOYSTICK_NAME);
        if (obj == null) return;
        var stick = obj.GetComponent<Joystick>();
        if (stick != null) stick.enabled = enabled;
    }

    // ---- game state ------------------------------------------------------------------------------------------

    /// <summary>Switches the game state (see <see cref="StageFlow.Switch"/>).</summary>
    public static void SwitchGameState(EGameState state) => StageFlow.Current.Switch(state);

    /// <summary>The held manager of the island, if one has started; never searches.</summary>
    internal static GameManager? HeldManager => Started;

    /// <summary>Starts the resume's aim delay on this manager; false when it cannot run routines.</summary>
    internal bool StartResumeAim(EGameState state)
    {
        _stateSequence = StartSequence(ResumeAfterAimDelay(state));
        return _stateSequence != null;
    }

    /// <summary>Stops a resume's aim delay still waiting.</summary>
    internal void StopResumeAim() => StopSequence(ref _stateSequence);

    internal static void RaiseGameStateChanged(EGameState state) => Run._onGameStateChanged?.Invoke(state);

    IEnumerator ResumeAfterAimDelay(EGameState state)
    {
        yield return WaitUnscaled(RESUME_AIM_DELAY_MS / 1000f);
        _stateSequence = null;
        try
        {
            AimAtPlayer(this);
            RaiseGameStateChanged(state);
        }
        catch (Exception e)
        {
            Debug.LogError(LOG_TAG + "SwitchGameState: " + state + " failed: " + e.Message);
            Debug.LogException(e);
        }
    }

    internal static void AimAtPlayer(GameManager gm)
    {
        var player = Isle._sPlayer;
        if (gm._showCutsceneAtStart)
        {
            // The cut-scene camera's sequence hands the view back when it ends. With no sequence on it, or one already
            // played (a later resume of the same island), nothing would: the follow-aim camera takes the player.
            var cut = GetVirtualCamera(ECamera.CUTSCENE_AIM_AT);
            var rig = cut != null ? cut.GetComponent<CamrigCreatives>() : null;
            if (rig != null && rig._pIsPlaying)
            {
                if (player != null) SetCameraTarget(ECamera.CUTSCENE_AIM_AT, player.transform, player.transform);
                SwitchCamera(ECamera.CUTSCENE_AIM_AT);
                return;
            }
        }
        if (player != null) SetCameraTarget(ECamera.FOLLOW_AIM_AT, player.transform, player.transform);
        SwitchCamera(ECamera.FOLLOW_AIM_AT);
    }

    internal static void ShowHud()
    {
        var hud = ScreenGame._pInstance;
        if (hud == null) return;
        if (!hud._pIsShowing)
        {
            var facade = Facades<ScreenFacade>.Instance;
            if (facade != null) facade.ShowScreen(hud, false, true, null);
        }
        hud.ToggleContent(true);
    }

    internal static void LoadNextLevel()
    {
        // The island's sequences (a resume's wait, the reveal) end with it, before anything of the next one exists.
        var gm = Isle._instance;
        if (gm != null) gm.StopSequences();
        ClearGameSceneUpdates();
        var fade = ScreenOverlayFadeToBlack._pInstance;
        if (fade != null && fade._pIsShowing) fade.SetBlack();

        // The tile states go into the record before the tiles are dropped: the store is saved below, and a tile
        // bought since the last close must not be lost with the scene.
        WriteTileStates();

        if (Run._sCurrentStage < int.MaxValue) Run._sCurrentStage += 1;
        Grid.Tiles = null;
        Isle._sIsInitialised = false;
        Cams.ForgetShake();
        Isle._sPlayer = null;
        Save();
        SaveDataFacade.Save();
        DefaultSceneLoader.LoadLevel(EMPTY_SCENE_NAME, true, false, true, null, false, false);
    }

    /// <summary>
    /// Takes the game scene's callbacks off the shared update list; callbacks of objects that outlive the scene
    /// (the framework's own, the screens of "FrontEnd") keep running.
    /// </summary>
    static void ClearGameSceneUpdates()
    {
        var gm = Isle._instance;
        var scene = gm != null ? gm.gameObject.scene : SceneManager.GetActiveScene();
        RemoveSceneUpdates(scene);
    }

    /// <summary>Moves on to the next stage through the "Empty" scene.</summary>
    public static void ReloadCurrentLevel()
    {
        // The switch goes through black: the overlay no longer stays up transparent after the HUD shows, so it is
        // shown black here whether or not it is up.
        var fade = ScreenOverlayFadeToBlack._pInstance;
        if (fade != null) fade.SetBlack();
        var ftue = FindObjectOfType<FtueController>();
        if (ftue != null) ftue.SkipToLastStageOfFTUE();
        SwitchGameState(EGameState.LOAD_NEXT_LEVEL);
    }

    /// <summary>Sets the stage from a 1-based level number and stores it.</summary>
    public static void SetLevelIndex(int levelIndex)
    {
        Run._sCurrentStage = levelIndex - 1;
        Debug.Log(LOG_TAG + "SetLevelIndex:" + levelIndex + " StageIndex:" + (levelIndex - 1));
        Save();
    }

    /// <summary>At an application close: the tile states into the record, and the stage into the store.</summary>
    public void OnAppClose()
    {
        if (Grid.Tiles != null)
        {
            Debug.Log(LOG_TAG + "OnAppClose");
            _pSaveData.SetLevelTileData(Grid.Tiles);
        }
        Save();
    }

    public void OnBeginSession() { }

    protected override void Update()
    {
        UpdateCameras(Time.deltaTime);
    }

    // ---- icons and navigation --------------------------------------------------------------------------------

    public Sprite? GetResourceIcon(GlobalDefines.EResourceType resourceType)
    {
        if (_resourceParams == null) return null;
        for (int i = 0; i < _resourceParams.Length; i++)
        {
            var row = _resourceParams[i];
            if (row != null && row._resourceType == resourceType) return row._icon;
        }
        return null;
    }

    public Sprite? GetCurrencyIcon(GlobalDefines.ECurrencyType currencyType)
    {
        if (currencyType != GlobalDefines.ECurrencyType.COIN) return null;
        var hud = ScreenGame._pInstance;
        return hud != null ? hud.GetCurrencySprite() : null;
    }

    public static bool TryGetValidPositionOnNavMesh(Vector3 fromPos, float maxDistance, int layerMask, out Vector3 validPos)
    {
        if (NavMesh.SamplePosition(fromPos, out var hit, maxDistance, layerMask))
        {
            validPos = hit.position;
            return true;
        }
        Debug.LogWarning(LOG_TAG + " GetValidPositionOnNavMesh - Unable to find a valid position on NavMesh");
        validPos = Vector3.Zero;
        return false;
    }
}
