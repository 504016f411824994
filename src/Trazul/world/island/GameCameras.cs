using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The island's game cameras: one virtual camera per role, the brain shows the one of priority 1. Pans move an
/// invisible blend target that the follow cameras track while their rotation is held; shakes drive the live camera's
/// noise stage; the field of view blends one camera at a time. Owned by the island scope, so a new island starts with
/// no live camera, pan, blend or shake; <see cref="GameManager"/>'s camera members forward here, the authored rows
/// and transforms staying on the manager.
/// </summary>
public sealed class GameCameras
{
    const float LOW_FIDELITY_SHAKE_DURATION = 0.75f;
    const float LOW_FIDELITY_SHAKE_FREQUENCY = 0.382f;
    const float JOYSTICK_SHOW_TIME = 0.5f;
    const float JOYSTICK_HIDE_TIME = 0.0625f;
    const string RETURN_METHOD = nameof(GameManager.SetCameraFollowTarget);

    /// <summary>The movement hold of creative mode, so leaving it frees only what it froze.</summary>
    static readonly object CreativeModeHold = new();

    CameraBrain? _brain;
    VirtualCamera? _activeCamera;
    GameManager.ECamera _activeCameraType;
    bool _hasActiveCamera;
    PerlinNoise? _channelPerlin;
    float _shakeDuration;
    VirtualCamera? _adjustVCam;
    float _adjustVCamFOV;
    float _adjustVCamStartFOV;
    float _adjustVCamAnimTime;
    Transform? _blendCamTarget;
    Vector3 _adjustBlendTargetStart;
    float _adjustBlendTargetAnimTime;
    Quaternion _adjustBlendFixedRotation = Quaternion.Identity;
    Transform? _nextPanTarget;
    float _nextPanHold;
    bool _hasShownOrientation;
    ScreenOrientation _shownOrientation;

    /// <summary>The current island's cameras.</summary>
    public static GameCameras Current => IslandScope.Get<GameCameras>();

    // ---- state -----------------------------------------------------------------------------------------------

    /// <summary>Role of the live camera; <see cref="GameManager.ECamera.FOLLOW"/> before any switch.</summary>
    public GameManager.ECamera ActiveRole => _activeCameraType;

    /// <summary>True once a role has been switched to.</summary>
    public bool HasActiveCamera => _hasActiveCamera;

    /// <summary>The virtual-camera brain of the main camera, taken at start-up.</summary>
    public CameraBrain? Brain
    {
        get => _brain != null ? _brain : null;
        set => _brain = value;
    }

    /// <summary>The live virtual camera, set by <see cref="Switch"/>.</summary>
    public VirtualCamera? ActiveCamera => _activeCamera != null ? _activeCamera : null;

    /// <summary>Remaining time of the running shake; 0 when none runs.</summary>
    public float ShakeDuration => _shakeDuration;

    /// <summary>Remaining pan time (1 to 0); above 0 while the blend target moves and the rotation is held.</summary>
    public float PanFrac => _adjustBlendTargetAnimTime;

    /// <summary>The rotation the follow cameras hold while the blend target moves.</summary>
    public Quaternion PanFixedRotation => _adjustBlendFixedRotation;

    /// <summary>Remaining field-of-view blend time (1 to 0).</summary>
    public float FovBlendFrac => _adjustVCamAnimTime;

    /// <summary>The pending pan's target (see <see cref="GameManager._nextCameraPanTarget"/>).</summary>
    public Transform? NextPanTarget
    {
        get => _nextPanTarget != null ? _nextPanTarget : null;
        set => _nextPanTarget = value;
    }

    /// <summary>Hold of the pending pan; 0 when none is pending.</summary>
    public float NextPanHold
    {
        get => _nextPanHold;
        set => _nextPanHold = value;
    }

    /// <summary>The joystick visibility last applied (true at first use).</summary>
    public bool PrevJoystickVisible { get; set; } = true;

    /// <summary>The stage switch drops the running shake's time with its island.</summary>
    public void ForgetShake() => _shakeDuration = 0f;

    // ---- rows by role ----------------------------------------------------------------------------------------

    /// <summary>The first virtual camera of a role; null when the role has none.</summary>
    public static VirtualCamera? FirstOf(GameManager.ECamera camera)
    {
        foreach (var vcam in CamerasOf(camera)) return vcam;
        return null;
    }

    static GameManager.CameraParams[]? CameraRows()
    {
        var gm = GameManager._pInstance;
        return gm == null ? null : gm._cameraParams;
    }

    /// <summary>The virtual cameras of a role in row order; rows without a camera are skipped.</summary>
    static RoleCameras CamerasOf(GameManager.ECamera camera) => new(CameraRows(), camera, false);

    /// <summary>The virtual cameras of both follow roles among rows, in row order.</summary>
    static RoleCameras FollowCameras(GameManager.CameraParams[]? rows) => new(rows, GameManager.ECamera.FOLLOW, true);

    // A foreach over the rows of one role (or of the follow roles) that allocates nothing.
    struct RoleCameras(GameManager.CameraParams[]? rows, GameManager.ECamera role, bool followRoles)
    {
        int _index = -1;

        public VirtualCamera Current { get; private set; } = null!;

        public readonly RoleCameras GetEnumerator() => this;

        public bool MoveNext()
        {
            if (rows == null) return false;
            while (++_index < rows.Length)
            {
                var row = rows[_index];
                if (row == null || row._virtualCamera == null) continue;
                if (followRoles ? !IsFollowRole(row._camera) : row._camera != role) continue;
                Current = row._virtualCamera;
                return true;
            }
            return false;
        }
    }

    static bool IsFollowRole(GameManager.ECamera role) => role == GameManager.ECamera.FOLLOW || role == GameManager.ECamera.FOLLOW_AIM_AT;

    // ---- roles and targets -----------------------------------------------------------------------------------

    /// <summary>
    /// Makes that role live: its cameras get priority 1, every other 0 (with several rows of the role the last one
    /// becomes the live camera). The follow roles switch the player's navigation agent on; the front and station
    /// views take every flying icon back, whose arrivals then run at once. A role no camera plays changes nothing.
    /// </summary>
    public void Switch(GameManager.ECamera camera)
    {
        // A role no camera plays would take every camera's priority away and leave the view on whichever camera the
        // brain happens to pick, while the live camera and role claimed something else.
        if (FirstOf(camera) == null)
        {
            Debug.LogWarning(GameManager.LOG_TAG + "SwitchCamera " + camera + ": no camera plays this role; the view stays on "
                + (_activeCamera != null ? _activeCamera.name : "none"));
            return;
        }
        var player = GameManager._pPlayer;
        if (IsFollowRole(camera) && player != null) player.ToggleNavAgent(true);
        else if (camera == GameManager.ECamera.FRONT || camera == GameManager.ECamera.STATION) ScreenLayerEffects.ReturnAllFlights();

        var rows = CameraRows();
        if (rows != null)
        {
            for (int i = 0; i < rows.Length; i++)
            {
                var row = rows[i];
                if (row == null || row._virtualCamera == null) continue;
                bool live = row._camera == camera;
                row._virtualCamera.Priority = live ? 1 : 0;
                if (live) _activeCamera = row._virtualCamera;
            }
            // Raised over any other camera of priority 1 (the camera manager's), even when its priority did not change.
            if (_activeCamera != null && _activeCamera.Priority == 1) _activeCamera.MoveToTopOfPrioritySubqueue();
        }
        Debug.Log(GameManager.LOG_TAG + "SwitchCamera " + camera + " camera:" + (_activeCamera != null ? _activeCamera.name : "none"));
        _activeCameraType = camera;
        _hasActiveCamera = true;
    }

    /// <summary>
    /// Sets the follow and look-at targets of every camera of that role. A missing target leaves that one as it
    /// was; a call with neither is ignored.
    /// </summary>
    public static void SetTarget(GameManager.ECamera camera, Transform? follow, Transform? lookAt)
    {
        if (follow == null && lookAt == null)
        {
            Debug.LogWarning(GameManager.LOG_TAG + "SetCameraTarget: " + camera + " has no target; ignored");
            return;
        }
        foreach (var vcam in CamerasOf(camera))
        {
            if (follow != null) vcam.Follow = follow;
            if (lookAt != null) vcam.LookAt = lookAt;
            Debug.Log(GameManager.LOG_TAG + "SetCameraTarget:" + camera);
        }
    }

    // ---- pans ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Pans the follow cameras to target (or to the pending pan's target) and back to the player holdTime seconds
    /// after the pan starts. A pan to no target, or without the blend-target transform, is ignored; a hold that is
    /// not a time returns at once.
    /// </summary>
    public void PanTo(Transform? target, float holdTime)
    {
        var gm = GameManager._pInstance;
        if (target == null)
        {
            Debug.LogWarning(GameManager.LOG_TAG + "PanFollowCameraToTarget: no target; ignored");
            return;
        }
        if (gm == null) return;
        var goal = _nextPanHold > 0f && _nextPanTarget != null ? _nextPanTarget : target;
        var blend = gm._blendCamTargetTransform;
        if (blend == null)
        {
            Debug.LogError(GameManager.LOG_TAG + "PanFollowCameraToTarget: _blendCamTargetTransform is not set; the pan is ignored");
            return;
        }
        if (!StartBlendOfFollowCameras(gm, blend, goal)) return;
        // A hold that is not a time would never bring the view back to the player.
        if (!float.IsFinite(holdTime) || holdTime < 0f)
        {
            Debug.LogWarning(GameManager.LOG_TAG + "PanFollowCameraToTarget: hold " + holdTime + " is not a time; the view comes straight back");
            holdTime = 0f;
        }
        gm.CancelInvoke(RETURN_METHOD);
        gm.Invoke(RETURN_METHOD, holdTime);
    }

    /// <summary>
    /// The return half of a pan: the blend target eases back to the player, and at its end the follow cameras follow
    /// the player directly. The station and third opening views follow the player at once.
    /// </summary>
    public void ReturnToPlayer(GameManager gm)
    {
        if (_nextPanHold > 0f && _nextPanTarget != null) _nextPanHold = 0f;
        var player = GameManager._pPlayer;
        if (player == null)
        {
            Debug.LogWarning(GameManager.LOG_TAG + "SetCameraFollowTarget: no player to return to");
            return;
        }
        var pt = player.transform;
        var blend = gm._blendCamTargetTransform;
        if (blend != null) StartBlendOfFollowCameras(gm, blend, pt);
        else
        {
            // Without the blend target the follow cameras take the player at once: no pan, but nothing stuck either.
            SetTarget(GameManager.ECamera.FOLLOW, pt, pt);
            SetTarget(GameManager.ECamera.FOLLOW_AIM_AT, pt, pt);
        }
        var rows = gm._cameraParams;
        if (rows == null) return;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null || row._virtualCamera == null) continue;
            if (row._camera != GameManager.ECamera.STATION && row._camera != GameManager.ECamera.OPENING_CUT_SCENE_3) continue;
            row._virtualCamera.Follow = pt;
            row._virtualCamera.LookAt = pt;
        }
    }

    // Points every follow camera at the blend target and starts moving it from where it stands toward goal.
    bool StartBlendOfFollowCameras(GameManager gm, Transform blend, Transform goal)
    {
        bool any = false;
        foreach (var vcam in FollowCameras(gm._cameraParams))
        {
            vcam.Follow = blend;
            vcam.LookAt = blend;
            _adjustBlendFixedRotation = vcam.transform.rotation;
            any = true;
        }
        if (!any) return false;
        _adjustBlendTargetAnimTime = 1f;
        _adjustBlendTargetStart = blend.position;
        _blendCamTarget = goal;
        return true;
    }

    // ---- field of view, shake, warps, creative mode ----------------------------------------------------------

    /// <summary>
    /// Starts a one-second blend of that role's field of view to fov. A new blend replaces a running one; the cut
    /// one's camera, when another, is set on its goal.
    /// </summary>
    public void SetFov(GameManager.ECamera camera, float fov)
    {
        if (!float.IsFinite(fov) || fov <= 0f)
        {
            Debug.LogError(GameManager.LOG_TAG + "SetCameraFOV: " + fov + " is not a field of view; ignored");
            return;
        }
        foreach (var vcam in CamerasOf(camera))
        {
            // Only one blend runs. A cut blend of another camera is finished on its goal rather than left part-way
            // for good; a cut blend of this camera hands over from where it got to.
            if (_adjustVCamAnimTime > 0f && _adjustVCam != null && !ReferenceEquals(_adjustVCam, vcam))
                _adjustVCam.Lens.FieldOfView = _adjustVCamFOV;
            _adjustVCam = vcam;
            _adjustVCamFOV = fov;
            _adjustVCamStartFOV = vcam.Lens.FieldOfView;
            _adjustVCamAnimTime = 1f;
        }
    }

    /// <summary>
    /// Shakes the live camera through its noise stage for duration seconds (unscaled). Ignored without a brain,
    /// without a live camera with a noise stage, or while a shake runs. Low fidelity shakes shorter and slower.
    /// </summary>
    public void Shake(float intensity, float duration, float frequency)
    {
        if (_brain == null || _shakeDuration > 0f) return;
        // The timer only runs down a positive time: any other would leave the camera shaking for good.
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            Debug.LogWarning(GameManager.LOG_TAG + "ShakeCamera: duration " + duration + " is not a time; no shake");
            return;
        }
        if (FidelityFacade._pExists)
        {
            var fidelity = FidelityFacade._pInstance;
            if (fidelity != null && fidelity._pIsLowFidelity)
            {
                duration *= LOW_FIDELITY_SHAKE_DURATION;
                frequency *= LOW_FIDELITY_SHAKE_FREQUENCY;
            }
        }
        var cam = _activeCamera;
        var noise = cam != null ? cam.GetStage<PerlinNoise>() : null;
        if (noise == null)
        {
            Debug.LogWarning(GameManager.LOG_TAG + "ShakeCamera: the live camera has no noise stage; no shake");
            return;
        }
        _channelPerlin = noise;
        noise.AmplitudeGain = intensity;
        noise.FrequencyGain = frequency;
        _shakeDuration = duration;
    }

    /// <summary>
    /// Enters or leaves scripted-sequence mode: pans pause, and with disableControls the player freezes. The freeze
    /// is a movement hold of its own, so leaving the mode does not free a player a fade or hand-over still holds.
    /// </summary>
    public static void SetCreativeMode(bool isCreatives, bool disableControls)
    {
        if (isCreatives && disableControls) GameManager.HoldMovement(CreativeModeHold);
        else GameManager.ReleaseMovement(CreativeModeHold);
        Debug.Log(GameManager.LOG_TAG + "SetCameraToCreativeMode: isCreatives: " + isCreatives + " disableControls: " + disableControls + " inputMoveFrac: " + GameManager.inputMoveFrac);
        var gm = GameManager._pInstance;
        if (gm != null) gm._isCreativeMode = isCreatives;
    }

    /// <summary>Tells every virtual camera that the player jumped by delta, so the view moves with it instead of panning.</summary>
    public static void Warp(Vector3 delta)
    {
        var player = GameManager._pPlayer;
        var rows = CameraRows();
        if (player == null || rows == null) return;
        var pt = player.transform;
        for (int i = 0; i < rows.Length; i++)
        {
            var vcam = rows[i]?._virtualCamera;
            if (vcam != null) vcam.OnTargetObjectWarped(pt, delta);
        }
    }

    // ---- per frame -------------------------------------------------------------------------------------------

    /// <summary>The camera side of gm's frame: read-out, shake timer, joystick fade, field of view, pan.</summary>
    public void Update(GameManager gm, float deltaTime)
    {
        UpdateDebugText(gm);
        UpdateShake(Time.unscaledDeltaTime);
        UpdateFadeJoystick(gm);
        UpdateFovBlend(deltaTime);
        if (!gm._isCreativeMode) UpdatePan(gm, deltaTime);
        if (_adjustBlendTargetAnimTime > 0f && _activeCamera != null) _activeCamera.transform.rotation = _adjustBlendFixedRotation;
    }

    void UpdateDebugText(GameManager gm)
    {
        var text = gm._debugText;
        if (text == null) return;
        var o = Screen.orientation;
        // The name is written when it changes, so a steady frame builds no string.
        if (_hasShownOrientation && o == _shownOrientation) return;
        _hasShownOrientation = true;
        _shownOrientation = o;
        text.text = o.ToString();
    }

    void UpdateShake(float unscaledDeltaTime)
    {
        if (_channelPerlin == null || _shakeDuration <= 0f) return;
        _shakeDuration -= unscaledDeltaTime;
        if (_shakeDuration <= 0f)
        {
            _shakeDuration = 0f;
            _channelPerlin.AmplitudeGain = 0f;
        }
    }

    void UpdateFadeJoystick(GameManager gm)
    {
        bool visible = GameManager.inputMoveFrac > 0f && gm._joystickEnabled;
        if (visible == PrevJoystickVisible) return;
        if (visible) GameManager.FadeJoystick(1f, JOYSTICK_SHOW_TIME, true);
        else GameManager.FadeJoystick(0f, JOYSTICK_HIDE_TIME, true);
        PrevJoystickVisible = visible;
    }

    void UpdateFovBlend(float deltaTime)
    {
        if (_adjustVCamAnimTime <= 0f) return;
        var cam = _adjustVCam;
        if (cam == null)
        {
            _adjustVCamAnimTime = 0f;
            return;
        }
        float q = EaseOutQuad(1f - _adjustVCamAnimTime);
        cam.Lens.FieldOfView = (1f - q) * _adjustVCamStartFOV + q * _adjustVCamFOV;
        _adjustVCamAnimTime = MathF.Max(0f, _adjustVCamAnimTime - deltaTime);
        // The eased value is one frame short when the time runs out; the blend ends exactly on its goal.
        if (_adjustVCamAnimTime <= 0f) cam.Lens.FieldOfView = _adjustVCamFOV;
    }

    // The eases of the camera blends, in their textbook forms (t from 0 to 1).
    static float EaseOutQuad(float t) => t * (2f - t);
    static float EaseInQuad(float t) => t * t;
    static float EaseOutExpo(float t) => 1f - MathF.Pow(2f, -10f * t);

    void UpdatePan(GameManager gm, float deltaTime)
    {
        if (_adjustBlendTargetAnimTime <= 0f) return;
        var blend = gm._blendCamTargetTransform;
        var goal = _blendCamTarget;
        if (blend == null || goal == null)
        {
            // The goal went away mid-pan: the blend target stays where it is until the return.
            _adjustBlendTargetAnimTime = 0f;
            return;
        }
        var player = GameManager._pPlayer;
        bool returning = player != null && ReferenceEquals(goal, player.transform);
        float t = 1f - _adjustBlendTargetAnimTime;
        float e = returning ? EaseInQuad(t) : EaseOutExpo(t);
        var goalPos = goal.position;
        blend.position = (1f - e) * _adjustBlendTargetStart + e * goalPos;
        _adjustBlendTargetAnimTime -= deltaTime * (returning ? 1f : GameManager.PAN_OUT_SPEED);
        if (_adjustBlendTargetAnimTime > 0f) return;
        _adjustBlendTargetAnimTime = 0f;
        // The eases stop short of 1 (ease-out-expo ends at 0.99902, and the last frame is before the end): the
        // pan finishes on its goal.
        blend.position = goalPos;
        if (!returning) return;
        var pt = player!.transform;
        foreach (var vcam in FollowCameras(gm._cameraParams))
        {
            vcam.Follow = pt;
            vcam.LookAt = pt;
            Debug.Log(GameManager.LOG_TAG + "SetCameraTarget: player");
        }
    }
}
