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

    static SaveData? _saveData;
    static bool _tileSaverRegistered;

    static partial void RenewStartUp()
    {
        _saveData = null;
        _tileSaverRegistered = false;
    }

    /// <summary>The game-save record, created (and loaded) on first use.</summary>
    public static SaveData _pSaveData
    {
        get
        {
            Renew();
            if (_saveData == null) _saveData = new SaveData();
            return _saveData;
        }
    }

    /// <summary>The main camera recorded when the game manager was created.</summary>
    public static Camera? _pMainCamera { get { Renew(); return _mainCamera != null ? _mainCamera : null; } }

    /// <summary>The reduced resolution chosen on low fidelity (0 before it was computed).</summary>
    public static Vector2Int _pReducedResolution { get { Renew(); return new Vector2Int(screenWidth, screenHeight); } }

    // ---- creation and destruction ----------------------------------------------------------------------------

    protected override void Awake()
    {
        Renew();
        if (!_joystickEnabled) SetOnScreenJoystickEnabled(false);
        if (JoystickFader._pExists) JoystickFader._pInstance!.Fade(0f, 0f, true);
        base.Awake();
        if (SoundFacade._pExists) SoundFacade._pInstance!.PlayMusic(MUSIC_GROUP, 0f, false);
        _mainCamera = Camera.main;
        _sDirectionArrow = _ftueArrow;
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
        Tweens.KillAll();
        AppOpenCloseEvents._pOnAppClose -= OnAppClose;
        AppSessionEvents._pOnBeginSession -= OnBeginSession;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// Every save of the store also writes the current tile states and remaining costs into the record, so a kill
    /// after a pause cannot lose unlocks whose coins were already spent. Registered once per run and tied to no
    /// scene object: it only reads the class-wide tile array.
    /// </summary>
    static void RegisterTileSaver()
    {
        if (_tileSaverRegistered) return;
        _tileSaverRegistered = true;
        SaveDataFacade._pOnSave += WriteTileStates;
    }

    static void WriteTileStates()
    {
        Renew();
        // Once the game scene is gone its tiles are destroyed; writing them then would empty the saved list.
        if (_sTiles == null || !AnyTileAlive(_sTiles)) return;
        _pSaveData.SetLevelTileData(_sTiles);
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
        Renew();
        ApplyLowFidelityResolution();
        base.startInitialising();
        if (_dynamicRippleMaterial != null) _dynamicRippleMaterial.SetFloat(RIPPLE_TIME_INDEX, Time.timeSinceLevelLoad);
        _currentState = InitialisationState.INITIALISING;
        if (_instance == null) _instance = this;

        CopyTileCostMultipliers();
        ApplyFPSDisplay();
        _sDirectionArrow = _instance._ftueArrow;
        Load();
        Tweens.SetTweensCapacity(TWEEN_CAPACITY, SEQUENCE_CAPACITY);
        Debug.Log(LOG_TAG + " startInitialising");

        _brain = _mainCamera != null ? _mainCamera.GetComponent<Trazul.Engine.Cameras.CameraBrain>() : null;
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
        if (screenWidth == 0) screenWidth = (int)MathF.Round(Screen.width * LOW_FIDELITY_RESOLUTION_SCALE, MidpointRounding.ToEven);
        if (screenHeight == 0) screenHeight = (int)MathF.Round(Screen.height * LOW_FIDELITY_RESOLUTION_SCALE, MidpointRounding.ToEven);
        if (screenWidth >= 1) Screen.SetResolution(screenWidth, screenHeight, true);
    }

    void CopyTileCostMultipliers()
    {
        var table = _instance != null ? _instance._tileCostMultiplierByLvl : null;
        var copy = new float[NTestMapping.TILE_COST_LEVELS];
        if (table == null || table.Length < copy.Length)
            Debug.LogError(LOG_TAG + "startInitialising: _tileCostMultiplierByLvl needs " + copy.Length + " entries; missing ones read 1");
        for (int i = 0; i < copy.Length; i++) copy[i] = table != null && i < table.Length ? table[i] : 1f;
        NTestMapping.tile_cost_by_lvl_multiplier = copy;
    }

    void ApplyFPSDisplay()
    {
        if (_sDebugFPSObj == null)
        {
            // The display is authored inactive, so the search includes inactive children.
            var display = GetComponentInChildren<DebugFPSDisplay>(true);
            _sDebugFPSObj = display != null ? display.gameObject : null;
        }
        bool show = _pSaveData._data._showFPS;
        if (_sDebugFPSObj != null) _sDebugFPSObj.SetActive(show);
    }

    /// <summary>Reads the stage and repairs a sweeping speed that is not positive.</summary>
    public void Load()
    {
        var data = _pSaveData._data;
        if (!(data._wasteCleanupSpeed > 0f)) data._wasteCleanupSpeed = 1f;
        int stage = SaveDataFacade.GetInt(STAGE_SAVE_KEY, 0);
        if (stage < 0)
        {
            Debug.LogWarning(LOG_TAG + "Load: stored stage " + stage + " is negative; using 0");
            stage = 0;
        }
        _sCurrentStage = stage;
    }

    /// <summary>Writes the stage index into the store (it reaches the disk at the store's next save).</summary>
    public static void Save()
    {
        Renew();
        SaveDataFacade.SetInt(STAGE_SAVE_KEY, _sCurrentStage);
    }

    /// <summary>Finishes start-up: input free, joystick on, the job finished, then <see cref="_OnInitialised"/>.</summary>
    public void CompleteInitialisation()
    {
        Renew();
        if (_sPlayer != null && SoundFacade._pExists) SoundFacade.MakeAudioListenerTrackTransform(_sPlayer.transform);
        // Start-up ends any hold left by a plain assignment; the holds of objects (a fade, a hand-over) stay theirs.
        ReleaseMovement(AssignedHold);
        if (_joystickEnabled)
        {
            var stick = FindObjectOfType<Joystick>(true);
            if (stick != null && stick.transform.childCount > 0) stick.transform.GetChild(0).gameObject.SetActive(true);
        }
        SetOnScreenJoystickEnabled(true);
        var owner = _instance != null ? _instance : this;
        owner._currentState = InitialisationState.FINISHED;
        _sIsInitialised = true;
        _onInitialised?.Invoke();
    }

    static void SetOnScreenJoystickEnabled(bool enabled)
    {
        var obj = GameObject.Find(JOYSTICK_NAME);
        if (obj == null) return;
        var stick = obj.GetComponent<Joystick>();
        if (stick != null) stick.enabled = enabled;
    }

    // ---- game state ------------------------------------------------------------------------------------------

    /// <summary>
    /// Switches the game state. Runs at once up to its only wait (the 125 ms before the aim camera on resume);
    /// <see cref="_OnGameStateChanged"/> is raised at the end. Switching to the current state does nothing.
    /// </summary>
    public static async void SwitchGameState(EGameState state)
    {
        try
        {
            Renew();
            if (_gameState == state) return;
            Debug.Log(LOG_TAG + "SwitchGameState: " + _gameState + " --> " + state);
            _gameState = state;
            var runtime = EngineRuntime.Current;

            if (state == EGameState.LOAD_NEXT_LEVEL) LoadNextLevel();
            else if (state == EGameState.RESUME_LEVEL)
            {
                var player = _sPlayer;
                if (player != null) player.TryStartBehaviour(BehaviourBase.EBehaviour.PLAYER_MOVE_ON_WORLD);
                ShowHud();
                var gm = _instance;
                if (gm != null)
                {
                    SwitchCamera(ECamera.FRONT);
                    SwitchCamera(ECamera.FOLLOW);
                    if (JoystickFader._pExists) JoystickFader._pInstance!.Fade(1f, 0f, true);
                    if (!_sIsInitialised) gm.CompleteInitialisation();
                    await EngineTask.Delay(RESUME_AIM_DELAY_MS);
                    // A test or a quit may have replaced the runtime during the wait; its state is not ours.
                    if (!ReferenceEquals(EngineRuntime.Current, runtime)) return;
                    if (gm != null) AimAtPlayer(gm);
                }
                else if (ScreenOverlayFadeToBlack._pInstance != null && ScreenOverlayFadeToBlack._pInstance._pIsShowing)
                {
                    ScreenOverlayFadeToBlack._pInstance.FadeIn();
                }
            }
            _onGameStateChanged?.Invoke(state);
        }
        catch (Exception e)
        {
            Debug.LogError(LOG_TAG + "SwitchGameState: " + state + " failed: " + e.Message);
            Debug.LogException(e);
        }
    }

    static void AimAtPlayer(GameManager gm)
    {
        var player = _sPlayer;
        if (gm._showCutsceneAtStart)
        {
            if (player != null) SetCameraTarget(ECamera.CUTSCENE_AIM_AT, player.transform, player.transform);
            SwitchCamera(ECamera.CUTSCENE_AIM_AT);
            // The intro ends here (no flyover plays over it yet): the first start hands the view back to the follow
            // camera, as every later start has it, rather than playing on from the cut-scene camera far back.
        }
        if (player != null) SetCameraTarget(ECamera.FOLLOW_AIM_AT, player.transform, player.transform);
        SwitchCamera(ECamera.FOLLOW_AIM_AT);
    }

    static void ShowHud()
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

    static void LoadNextLevel()
    {
        ClearGameSceneUpdates();
        var fade = ScreenOverlayFadeToBlack._pInstance;
        if (fade != null && fade._pIsShowing) fade.SetBlack();

        // The tile states go into the record before the tiles are dropped: the store is saved below, and a tile
        // bought since the last close must not be lost with the scene.
        WriteTileStates();

        if (_sCurrentStage < int.MaxValue) _sCurrentStage += 1;
        _sTiles = null;
        _sIsInitialised = false;
        _shakeDuration = 0f;
        _sPlayer = null;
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
        var gm = _instance;
        var scene = gm != null ? gm.gameObject.scene : SceneManager.GetActiveScene();
        RemoveSceneUpdates(scene);
    }

    /// <summary>Moves on to the next stage through the "Empty" scene.</summary>
    public static void ReloadCurrentLevel()
    {
        var fade = ScreenOverlayFadeToBlack._pInstance;
        if (fade != null && fade._pIsShowing) fade.SetBlack();
        var ftue = FindObjectOfType<FtueController>();
        if (ftue != null) ftue.SkipToLastStageOfFTUE();
        SwitchGameState(EGameState.LOAD_NEXT_LEVEL);
    }

    /// <summary>Sets the stage from a 1-based level number and stores it.</summary>
    public static void SetLevelIndex(int levelIndex)
    {
        Renew();
        _sCurrentStage = levelIndex - 1;
        Debug.Log(LOG_TAG + "SetLevelIndex:" + levelIndex + " StageIndex:" + (levelIndex - 1));
        Save();
    }

    /// <summary>At an application close: the tile states into the record, and the stage into the store.</summary>
    public void OnAppClose()
    {
        Renew();
        if (_sTiles != null)
        {
            Debug.Log(LOG_TAG + "OnAppClose");
            _pSaveData.SetLevelTileData(_sTiles);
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
