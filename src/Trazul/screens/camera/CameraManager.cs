using Trazul.Engine;
using Trazul.Engine.Cameras;

namespace KelvoEngine;

/// <summary>
/// A second camera rig beside the game cameras: a map camera whose framing distance, horizontal damping and screen
/// bias ease toward goals, a third-person camera, an intro camera, a secondary point that trails a group, per-state
/// follow offsets and a shake of its own. The last manager created answers the statics; every static does nothing
/// (and every query answers its empty value) while no manager lives. The fixed-camera cheat freezes the zoom presets
/// and the unforced zoom resets and screen-bias changes.
/// </summary>
public class CameraManager : Behaviour
{
    public const string LOG_TAG = "[CameraManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>Zoom presets, as shares of the base distance.</summary>
    public const float TAKE_HIT_DISTANCE_FRAC = 0.82f;
    public const float TEAM_FOUND_DISTANCE_FRAC = 1.182f;
    public const float GROUP_FIGHT_DISTANCE_FRAC = 0.82f;
    public const float CELEBRATE_WIN_DISTANCE_FRAC = 0.382f;
    public const float CHUNK_STEERING_DISTANCE_FRAC = 1.618f;
    public const float CHUNK_STEERING_DAMPING_FRAC = 0.618f;
    /// <summary>The group zoom: (GROUP_ZOOM_PER_ROOT * sqrt(size) + GROUP_ZOOM_BASE) * 0.5, never below GROUP_ZOOM_MIN.</summary>
    public const float GROUP_ZOOM_PER_ROOT = 4f;
    public const float GROUP_ZOOM_BASE = 126f;
    public const float GROUP_ZOOM_MIN = 0.49f;

    const float DISTANCE_SMOOTH_TIME = 0.5f;
    const float DAMPING_SMOOTH_TIME = 0.125f;
    const float FOLLOW_OFFSET_SMOOTH_TIME = 0.25f;
    const float SCREEN_BIAS_SMOOTH_TIME = 0.375f;
    const float GROUP_SMOOTH_TIME = 0.125f;
    const float CENTRE_BIAS = 0.5f;

    // ---- authored fields -------------------------------------------------------------------------------------

    /// <summary>The brain that picks the live virtual camera.</summary>
    public CameraBrain? _brain;
    /// <summary>The map camera (a framing body).</summary>
    public VirtualCamera? _mapCamera;
    /// <summary>The third-person camera (a follow-offset body).</summary>
    public VirtualCamera? _thirdPersonCamera;
    /// <summary>The intro camera.</summary>
    public VirtualCamera? _thirdPersonIntroZombieCamera;
    /// <summary>What the map camera frames by default.</summary>
    public Transform? _mainTarget;
    /// <summary>The point that trails the group target.</summary>
    public Transform? _secondaryTarget;
    /// <summary>The per-state follow offsets.</summary>
    public CameraEdits? _edits;

    // ---- run-time state --------------------------------------------------------------------------------------

    [NonSerialized] FramingTransposerBody? _bodyFollowMapCamTransposer;
    [NonSerialized] TransposerBody? _bodyFollowThirdPersonTransposer;
    [NonSerialized] ComposerAim? _bodyFollowThirdPersonComposer;
    [NonSerialized] float _baseCamDistance, _baseXDampening;
    [NonSerialized] Vector3 _baseMapCamOffsetPos;
    [NonSerialized] float _targetCamDistance, _targetXDampening;
    [NonSerialized] float _targetScreenBiasX = CENTRE_BIAS, _targetScreenBiasY = CENTRE_BIAS;
    [NonSerialized] Vector3 _dynamicOffset;
    [NonSerialized] Vector3 _smoothFollowTarget;
    [NonSerialized] TransposerBody? _activeTransposer;
    [NonSerialized] FramingTransposerBody? _activeFramingTransposer;
    [NonSerialized] Transform? _groupCamTarget;
    [NonSerialized] float _targetCamVel, _targetXDampeningVel, _screenXVel, _screenYVel;
    [NonSerialized] Vector3 _followTargetVel, _groupCamVel;
    // The statics of the rig, kept on the manager so they go with its scene.
    [NonSerialized] int _cameraSceneStateId;
    [NonSerialized] bool _cameraStateInvalid, _pauseGameStateUpdates;
    [NonSerialized] Player.CameraGameState _desiredNextGameState;
    [NonSerialized] readonly Dictionary<int, Vector3> _baseCamLookAtPositionForState = new();
    [NonSerialized] readonly Dictionary<int, Vector3> _baseCamFollowPositionForState = new();
    [NonSerialized] VirtualCamera? _activeVcam;
    [NonSerialized] PerlinNoise? _channelPerlin;
    [NonSerialized] float _shakeDuration;

    sealed class RunState
    {
        public CameraManager? Instance;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The last manager created while it lives; null otherwise.</summary>
    public static CameraManager? _instance
    {
        get
        {
            var i = S.Instance;
            return i != null ? i : null;
        }
    }

    static CameraManager? I => _instance;

    // ---- read-outs -------------------------------------------------------------------------------------------

    /// <summary>The state whose follow offset applies now.</summary>
    public static int CAMERA_SCENE_STATE_ID => Read(static m => m._cameraSceneStateId, 0);
    /// <summary>True while the last state change found no live camera to adopt.</summary>
    public static bool CAMERA_STATE_INVALID => Read(static m => m._cameraStateInvalid, false);
    /// <summary>True while the per-state offsets are being edited.</summary>
    public static bool PAUSE_GAMESTATE_UPDATES => Read(static m => m._pauseGameStateUpdates, false);
    public static Player.CameraGameState DESIRED_NEXT_GAMESTATE => Read(static m => m._desiredNextGameState, Player.CameraGameState.Unknown);
    /// <summary>Remaining shake time in seconds (unscaled); 0 when none runs.</summary>
    public static float _pShakeDuration => Read(static m => m._shakeDuration, 0f);

    static T Read<T>(Func<CameraManager, T> read, T without)
    {
        var m = I;
        return m != null ? read(m) : without;
    }

    /// <summary>The distance the map camera eases toward.</summary>
    public float _pTargetCamDistance => _targetCamDistance;
    /// <summary>The map camera's distance when the manager was created.</summary>
    public float _pBaseCamDistance => _baseCamDistance;
    /// <summary>The horizontal damping the map camera eases toward.</summary>
    public float _pTargetXDampening => _targetXDampening;
    public float _pTargetScreenBiasX => _targetScreenBiasX;
    public float _pTargetScreenBiasY => _targetScreenBiasY;
    public Vector3 _pDynamicOffset => _dynamicOffset;
    /// <summary>The goal of the active follow offset.</summary>
    public Vector3 _pSmoothFollowTarget => _smoothFollowTarget;
    /// <summary>The camera the last state change or map switch adopted.</summary>
    public VirtualCamera? _pActiveVcam => _activeVcam != null ? _activeVcam : null;

    // ---- life ------------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        S.Instance = this;
        _bodyFollowMapCamTransposer = _mapCamera != null ? _mapCamera.GetStage<FramingTransposerBody>() : null;
        _bodyFollowThirdPersonTransposer = _thirdPersonCamera != null ? _thirdPersonCamera.GetStage<TransposerBody>() : null;
        _bodyFollowThirdPersonComposer = _thirdPersonCamera != null ? _thirdPersonCamera.GetStage<ComposerAim>() : null;
        var map = _bodyFollowMapCamTransposer;
        if (map != null)
        {
            _baseCamDistance = map.CameraDistance;
            _baseXDampening = map.XDamping;
            _baseMapCamOffsetPos = map.TrackedObjectOffset;
        }
        else Debug.LogWarning(LOG_TAG + "Awake: no map camera with a framing body; the zoom has nothing to act on");
        _targetCamDistance = _baseCamDistance;
        _targetXDampening = _baseXDampening;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.Instance, this)) S.Instance = null;
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        float dt = Time.deltaTime;
        UpdateShake(Time.unscaledDeltaTime);
        var map = _bodyFollowMapCamTransposer;
        if (map != null)
        {
            float d = Mathf.SmoothDamp(map.CameraDistance, _targetCamDistance, ref _targetCamVel, DISTANCE_SMOOTH_TIME, float.PositiveInfinity, dt);
            map.CameraDistance = d;
            map.MinimumDistance = d;
            map.XDamping = Mathf.SmoothDamp(map.XDamping, _targetXDampening, ref _targetXDampeningVel, DAMPING_SMOOTH_TIME, float.PositiveInfinity, dt);
        }
        if (_activeTransposer != null)
            _activeTransposer.FollowOffset = Vectors.SmoothDamp(_activeTransposer.FollowOffset, _smoothFollowTarget, ref _followTargetVel, FOLLOW_OFFSET_SMOOTH_TIME, float.PositiveInfinity, dt);
        if (_activeFramingTransposer != null)
        {
            _activeFramingTransposer.ScreenX = Mathf.SmoothDamp(_activeFramingTransposer.ScreenX, _targetScreenBiasX, ref _screenXVel, SCREEN_BIAS_SMOOTH_TIME, float.PositiveInfinity, dt);
            _activeFramingTransposer.ScreenY = Mathf.SmoothDamp(_activeFramingTransposer.ScreenY, _targetScreenBiasY, ref _screenYVel, SCREEN_BIAS_SMOOTH_TIME, float.PositiveInfinity, dt);
        }
        if (_groupCamTarget != null && _secondaryTarget != null)
            _secondaryTarget.position = Vectors.SmoothDamp(_secondaryTarget.position, _groupCamTarget.position + Vector3.UnitY, ref _groupCamVel, GROUP_SMOOTH_TIME, float.PositiveInfinity, dt);
    }

    void UpdateShake(float unscaledDeltaTime)
    {
        if (_channelPerlin == null || _shakeDuration <= 0f) return;
        _shakeDuration -= unscaledDeltaTime;
        if (_shakeDuration > 0f) return;
        _shakeDuration = 0f;
        _channelPerlin.AmplitudeGain = 0f;
    }

    // ---- zoom ------------------------------------------------------------------------------------------------

    static bool FixedCamera => CheatController.IsFixedCamera();

    static void Zoom(float distanceFrac)
    {
        var m = I;
        if (m == null || FixedCamera) return;
        m._targetCamDistance = m._baseCamDistance * distanceFrac;
    }

    /// <summary>Pulls the map camera in a little for a hit.</summary>
    public static void SetCameraPlayerTakeHit() => Zoom(TAKE_HIT_DISTANCE_FRAC);

    public static void SetCameraTeamFoundMode() => Zoom(TEAM_FOUND_DISTANCE_FRAC);

    public static void SetCameraGroupFightMode() => Zoom(GROUP_FIGHT_DISTANCE_FRAC);

    public static void SetCameraCelebrateWinMode() => Zoom(CELEBRATE_WIN_DISTANCE_FRAC);

    /// <summary>Pulls the map camera far out and loosens its horizontal damping.</summary>
    public static void SetCameraChunkSteeringMode()
    {
        var m = I;
        if (m == null || FixedCamera) return;
        m._targetCamDistance = m._baseCamDistance * CHUNK_STEERING_DISTANCE_FRAC;
        m._targetXDampening = m._baseXDampening * CHUNK_STEERING_DAMPING_FRAC;
    }

    /// <summary>Puts the zoom and damping back to their base values; under the fixed-camera cheat only when forced.</summary>
    public static void ResetZoomToDefault(bool forceOverride)
    {
        var m = I;
        if (m == null || (FixedCamera && !forceOverride)) return;
        m._targetCamDistance = m._baseCamDistance;
        m._targetXDampening = m._baseXDampening;
    }

    /// <summary>Frames the map camera at zoomLevel (never gated).</summary>
    public static void AdjustZoomByOverride(int zoomLevel)
    {
        var m = I;
        if (m == null) return;
        m._targetCamDistance = zoomLevel;
    }

    /// <summary>Frames a group of groupSize (never gated); a negative size counts as none.</summary>
    public static void AdjustZoomByGroupSize(int groupSize)
    {
        var m = I;
        if (m == null) return;
        m._targetCamDistance = GroupZoom(groupSize);
    }

    /// <summary>The distance that frames a group of groupSize.</summary>
    public static float GroupZoom(int groupSize) =>
        MathF.Max(GROUP_ZOOM_MIN, (GROUP_ZOOM_PER_ROOT * MathF.Sqrt(Math.Max(0, groupSize)) + GROUP_ZOOM_BASE) * 0.5f);

    // ---- screen bias -----------------------------------------------------------------------------------------

    // The bias is left alone under the fixed-camera cheat (unless forced) and, for the plain setters, while a tile's
    // unlock tween runs.
    static CameraManager? BiasTarget(bool forceOverride, bool heldByTween)
    {
        var m = I;
        if (m == null || (FixedCamera && !forceOverride) || (heldByTween && Tile.TWEENING)) return null;
        return m;
    }

    public static void AdjustScreenHorizontalBias(float bias, bool forceOverride)
    {
        var m = BiasTarget(forceOverride, true);
        if (m != null) m._targetScreenBiasX = bias;
    }

    public static void AdjustScreenVerticalBias(float bias, bool forceOverride)
    {
        var m = BiasTarget(forceOverride, true);
        if (m != null) m._targetScreenBiasY = bias;
    }

    /// <summary>Pushes the horizontal bias away from the centre by amount times its distance from it.</summary>
    public static void IncreaseScreenHorizontalBias(float amount, bool forceOverride)
    {
        var m = BiasTarget(forceOverride, false);
        if (m == null) return;
        float x = m._targetScreenBiasX;
        m._targetScreenBiasX = x - (CENTRE_BIAS - x) * amount;
    }

    // ---- shake -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Shakes the live camera for duration seconds (unscaled) through its noise stage, adding one when it has none.
    /// A shake during a shake restarts it with the new values; one on another camera stops the old camera's.
    /// </summary>
    public static void ShakeCamera(float intensity, float duration, float frequency)
    {
        var m = I;
        if (m == null) return;
        var live = m.LiveCamera();
        Debug.Log(LOG_TAG + "ShakeCamera: " + intensity + " length: " + duration + " cam:" + (live != null ? live.name : ""));
        if (live == null) return;
        var noise = live.GetStage<PerlinNoise>() ?? live.AddStage<PerlinNoise>();
        if (m._channelPerlin != null && !ReferenceEquals(m._channelPerlin, noise) && m._shakeDuration > 0f) m._channelPerlin.AmplitudeGain = 0f;
        m._channelPerlin = noise;
        noise.AmplitudeGain = intensity;
        noise.FrequencyGain = frequency;
        // The timer only runs a positive time down: any other would leave the camera shaking for good.
        m._shakeDuration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        if (m._shakeDuration == 0f) noise.AmplitudeGain = 0f;
    }

    // The brain's live camera; before a brain has picked one, the game's live camera.
    VirtualCamera? LiveCamera()
    {
        var brain = _brain;
        var live = brain != null ? brain.ActiveVirtualCamera : null;
        return live != null ? live : GameManager.GetActiveCamera();
    }

    // ---- targets and offsets ---------------------------------------------------------------------------------

    /// <summary>Makes the secondary point trail target; the first target it gets, it jumps to.</summary>
    public static void SetSecondaryCamTarget(Transform? target)
    {
        var m = I;
        if (m == null) return;
        bool hadNone = m._groupCamTarget == null;
        m._groupCamTarget = target;
        if (hadNone && target != null && m._secondaryTarget != null) m._secondaryTarget.position = target.position;
    }

    public static void SetDynamicOffset(Vector3 offset)
    {
        var m = I;
        if (m != null) m._dynamicOffset = offset;
    }

    public static void ResetDynamicOffset() => SetDynamicOffset(Vector3.Zero);

    /// <summary>
    /// Adopts the live camera for a state (camSceneID -1 keeps the current state): its follow and framing bodies
    /// become the ones the manager eases. False, and the state marked invalid, when no camera of priority 1 or more is live.
    /// </summary>
    public static bool OnChangeState(int camSceneID)
    {
        var m = I;
        if (m == null) return false;
        if (camSceneID != -1) m._cameraSceneStateId = camSceneID;
        bool result = m.AdoptLiveCamera();
        m._cameraStateInvalid = !result;
        return result;
    }

    bool AdoptLiveCamera()
    {
        var live = LiveCamera();
        if (live == null || live.Priority < 1) return false;
        _activeVcam = live;
        _activeFramingTransposer = live.GetStage<FramingTransposerBody>();
        _activeTransposer = live.GetStage<TransposerBody>();
        // The adopted offset stays where it is until an offset is applied: easing toward an unset goal would drop
        // the camera onto its target.
        if (_activeTransposer != null)
        {
            _smoothFollowTarget = _activeTransposer.FollowOffset;
            _followTargetVel = Vector3.Zero;
        }
        int state = _cameraSceneStateId;
        if (!_baseCamLookAtPositionForState.ContainsKey(state)) _baseCamLookAtPositionForState[state] = Vector3.Zero;
        if (_baseCamFollowPositionForState.ContainsKey(state)) _dynamicOffset = Vector3.Zero;
        else _baseCamFollowPositionForState[state] = GetActiveVCAMFollowPosition();
        return true;
    }

    /// <summary>
    /// Eases the adopted camera's follow offset toward offset + the state's recorded offset + the dynamic offset. A
    /// state not adopted yet (or found invalid) is adopted instead, and the offset is not applied.
    /// </summary>
    public static void ApplyOffsetToActiveVCAMFollow(Vector3 offset)
    {
        var m = I;
        if (m == null) return;
        if (m._cameraStateInvalid || !m._baseCamFollowPositionForState.TryGetValue(m._cameraSceneStateId, out var stateOffset))
        {
            OnChangeState(-1);
            return;
        }
        var cam = GetCurrentTargetVCam();
        if (cam == null || cam.Follow == null || m._activeTransposer == null) return;
        m._smoothFollowTarget = offset + stateOffset + m._dynamicOffset;
    }

    /// <summary>Does nothing: look-at offsets are not eased.</summary>
    public static void ApplyOffsetToActiveVCAMLookAt(Vector3 offset) { }

    /// <summary>The authored follow offset of a state; zero outside the list or without a manager.</summary>
    public static Vector3 GetFollowOffsetForStateIndex(int index)
    {
        var m = I;
        return m != null && m._edits != null ? m._edits.GetOffset(index) : Vector3.Zero;
    }

    /// <summary>The adopted follow body's offset; zero without one.</summary>
    public static Vector3 GetActiveVCAMFollowPosition()
    {
        var m = I;
        return m != null && m._activeTransposer != null ? m._activeTransposer.EffectiveOffset : Vector3.Zero;
    }

    /// <summary>Always zero: look-at positions are not kept.</summary>
    public static Vector3 GetActiveVCAMLookAtPosition() => Vector3.Zero;

    /// <summary>Writes the current state's follow offset when the state is inside the list.</summary>
    public void SetCurrentStateOffset(Vector3 offset)
    {
        if (_edits != null) _edits.SetOffset(_cameraSceneStateId, offset);
    }

    /// <summary>The current state's follow offset; zero outside the list.</summary>
    public Vector3 GetCurrentStateOffset() => _edits != null ? _edits.GetOffset(_cameraSceneStateId) : Vector3.Zero;

    // ---- live camera -----------------------------------------------------------------------------------------

    /// <summary>True while the brain blends between cameras.</summary>
    public static bool IsTransitioning()
    {
        var m = I;
        return m != null && m._brain != null && m._brain.IsBlending;
    }

    /// <summary>During a blend the camera blended to, else the live camera; null without a manager or brain.</summary>
    public static VirtualCamera? GetCurrentTargetVCam()
    {
        var m = I;
        if (m == null || m._brain == null) return null;
        return m._brain.ActiveVirtualCamera;
    }

    /// <summary>The brain's live virtual camera, or null.</summary>
    public static VirtualCamera? GetActiveVirtualCamera() => GetCurrentTargetVCam();

    // ---- switching -------------------------------------------------------------------------------------------

    public static void SwitchToThirdPersonCam(Transform? follow, Transform? lookAt)
    {
        var m = I;
        if (m == null) return;
        Debug.Log(LOG_TAG + "SwitchToThirdPersonCam");
        if (m._thirdPersonCamera != null)
        {
            m._thirdPersonCamera.Follow = follow;
            m._thirdPersonCamera.LookAt = lookAt;
        }
        SetPriority(m._thirdPersonCamera, 1);
        SetPriority(m._mapCamera, 0);
    }

    public static void SwitchToZombieCam()
    {
        var m = I;
        if (m == null) return;
        SetPriority(m._thirdPersonCamera, 0);
        SetPriority(m._mapCamera, 0);
        SetPriority(m._thirdPersonIntroZombieCamera, 1);
        if (m._thirdPersonIntroZombieCamera != null && m._thirdPersonCamera != null)
            m._thirdPersonIntroZombieCamera.LookAt = m._thirdPersonCamera.LookAt;
    }

    /// <summary>
    /// Makes the map camera live: with no look-at it follows and looks at the main target; with one it looks at it
    /// and follows nothing.
    /// </summary>
    public static void SwitchToMapCam(Transform? lookAt)
    {
        var m = I;
        if (m == null) return;
        Debug.Log(LOG_TAG + "SwitchToMapCam");
        var map = m._mapCamera;
        if (map != null)
        {
            if (lookAt == null)
            {
                map.LookAt = m._mainTarget;
                map.Follow = m._mainTarget;
            }
            else
            {
                map.LookAt = lookAt;
                map.Follow = null;
            }
        }
        SetPriority(m._thirdPersonCamera, 0);
        SetPriority(map, 1);
        // Raised over the game's cameras of the same priority: the map view is what was asked for.
        if (map != null) map.MoveToTopOfPrioritySubqueue();
        Debug.Log(LOG_TAG + "CAMERA MANAGER START activeVCam:" + (map != null ? map.name : "none"));
        m._activeVcam = map;
        m._activeFramingTransposer = m._bodyFollowMapCamTransposer;
        Debug.Log(LOG_TAG + "CAMERA MANAGER _activeFramingTransposer:" + (m._activeFramingTransposer != null ? nameof(FramingTransposerBody) : "none"));
    }

    static void SetPriority(VirtualCamera? cam, int priority)
    {
        if (cam != null) cam.Priority = priority;
    }

    /// <summary>Starts editing the per-state offsets: state updates pause.</summary>
    public static void AllowOffsetsForState()
    {
        var m = I;
        if (m == null) return;
        m._pauseGameStateUpdates = true;
        m._desiredNextGameState = Player.CameraGameState.Unknown;
    }

    /// <summary>Ends editing the per-state offsets.</summary>
    public static void SaveOffsetsForState()
    {
        var m = I;
        if (m != null) m._pauseGameStateUpdates = false;
    }
}
