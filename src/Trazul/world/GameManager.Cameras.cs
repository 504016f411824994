using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

// The game cameras: one virtual camera per role, the brain shows the one of priority 1. Pans move an invisible
// blend target that the follow cameras track while their rotation is held; shakes drive the live camera's noise
// stage; the player's movement input is read here too, so fades and sequences can freeze it in one place.
public partial class GameManager
{
    /// <summary>The game camera roles.</summary>
    public enum ECamera
    {
        FOLLOW = 0,
        FRONT = 1,
        OPENING_CUT_SCENE_1 = 2,
        OPENING_CUT_SCENE_2 = 3,
        RESCUE_CUT_SCENE_1 = 4,
        RESCUE_CUT_SCENE_2 = 5,
        RESCUE_CUT_SCENE_3 = 6,
        RESCUE_CUT_SCENE_4 = 7,
        OPENING_CUT_SCENE_3 = 8,
        STATION = 9,
        FOLLOW_AIM_AT = 10,
        CUTSCENE_AIM_AT = 11,
    }

    /// <summary>One authored camera row: the role and the virtual camera playing it. Several rows may share a role.</summary>
    [Serializable]
    public class CameraParams
    {
        public ECamera _camera;
        public VirtualCamera? _virtualCamera;

        /// <summary>The role (older name of <see cref="_camera"/>).</summary>
        public ECamera _cameraType { get => _camera; set => _camera = value; }
    }

    /// <summary>Seconds of a field-of-view blend.</summary>
    public const float FOV_BLEND_TIME = 1f;
    /// <summary>Speed of a pan out, in pan fractions per second (about 1.62 s a pan).</summary>
    public const float PAN_OUT_SPEED = 0.618f;
    /// <summary>Degrees a read of the third-person input turns the view at the screen's edge.</summary>
    public const float THIRD_PERSON_TURN_DEGREES = 36f;
    const float LOW_FIDELITY_SHAKE_DURATION = 0.75f;
    const float LOW_FIDELITY_SHAKE_FREQUENCY = 0.382f;
    const float JOYSTICK_SHOW_TIME = 0.5f;
    const float JOYSTICK_HIDE_TIME = 0.0625f;
    const string RETURN_METHOD = nameof(SetCameraFollowTarget);

    // ---- authored fields -------------------------------------------------------------------------------------

    /// <summary>Every virtual camera by role.</summary>
    public CameraParams[]? _cameraParams;
    /// <summary>The invisible point the follow cameras track during a pan.</summary>
    public Transform? _blendCamTargetTransform;
    /// <summary>Base point the scripted sequences move.</summary>
    public Transform? _CMBaseTransform;
    /// <summary>Look-at point the scripted sequences move.</summary>
    public Transform? _CMLookAtTransform;
    /// <summary>Third-person mouse steering instead of the joystick.</summary>
    public bool _thirdPersonView;
    /// <summary>The view third-person steering turns.</summary>
    public Transform? _thirdPersonTransform;
    /// <summary>Shows the device orientation's name (a hidden debugging read-out).</summary>
    public Text? _debugText;

    // ---- class-wide state ------------------------------------------------------------------------------------

    // The cameras' state of one island; see IslandScope.
    sealed class CameraState
    {
        public CameraBrain? _brain;
        public VirtualCamera? _activeCamera;
        public ECamera _activeCameraType;
        public bool _hasActiveCamera;
        public PerlinNoise? _channelPerlin;
        public VirtualCamera? _adjustVCam;
        public float _adjustVCamFOV;
        public float _adjustVCamStartFOV;
        public float _adjustVCamAnimTime;
        public Transform? _blendCamTarget;
        public Vector3 _adjustBlendTargetStart;
        public float _adjustBlendTargetAnimTime;
        public Quaternion _adjustBlendFixedRotation = Quaternion.Identity;
        public Transform? _sNextCameraPanTarget;
        public float _sNextCameraPanHold;
        public bool _hasShownOrientation;
        public ScreenOrientation _shownOrientation;
    }

    static CameraState Cams => IslandScope.Get<CameraState>();

    /// <summary>The movement hold of creative mode, so leaving it frees only what it froze.</summary>
    static readonly object CreativeModeHold = new();

    // ---- accessors -------------------------------------------------------------------------------------------

    /// <summary>Role of the live camera; <see cref="ECamera.FOLLOW"/> before any switch.</summary>
    public static ECamera _pCurrentCameraType => Cams._activeCameraType;

    /// <summary>Role of the live camera (same as <see cref="_pCurrentCameraType"/>).</summary>
    public static ECamera _pActiveCamera => _pCurrentCameraType;

    /// <summary>True once a role has been switched to.</summary>
    public static bool _pHasActiveCamera => Cams._hasActiveCamera;

    /// <summary>The virtual-camera brain of the main camera, taken at start-up.</summary>
    public static CameraBrain? _pBrain => Cams._brain != null ? Cams._brain : null;

    /// <summary>Remaining time of the running shake; 0 when none runs.</summary>
    public static float _pShakeDuration => Isle._shakeDuration;

    /// <summary>Remaining pan time (1 to 0); above 0 while the blend target moves and the rotation is held.</summary>
    public static float _pCamTargetBlendingFrac => Cams._adjustBlendTargetAnimTime;

    /// <summary>The rotation the follow cameras hold while the blend target moves.</summary>
    public static Quaternion _pCamTargetBlendFixedRotation => Cams._adjustBlendFixedRotation;

    /// <summary>Remaining field-of-view blend time (1 to 0).</summary>
    public static float _pCameraFOVBlendFrac => Cams._adjustVCamAnimTime;

    public static Transform? _pCMCamBaseTransform => Started?._CMBaseTransform;
    public static Transform? _pCMCamLookAtTransform => Started?._CMLookAtTransform;

    /// <summary>
    /// A pending pan (set by the level-up rule): while its hold is above 0 and the target exists, the next pan goes
    /// here instead of its own target, and the next return uses it up.
    /// </summary>
    public static Transform? _nextCameraPanTarget
    {
        get { return Cams._sNextCameraPanTarget != null ? Cams._sNextCameraPanTarget : null; }
        set { Cams._sNextCameraPanTarget = value; }
    }

    /// <summary>Hold of the pending pan; 0 when none is pending.</summary>
    public static float _nextCameraPanHold { get { return Cams._sNextCameraPanHold; } set { Cams._sNextCameraPanHold = value; } }

    /// <summary>The live virtual camera, set by <see cref="SwitchCamera"/>.</summary>
    public static VirtualCamera? GetActiveCamera() { return Cams._activeCamera != null ? Cams._activeCamera : null; }

    /// <summary>The live camera's follow target.</summary>
    public static Transform? GetActiveFollowTarget()
    {
        var cam = GetActiveCamera();
        return cam != null ? cam.Follow : null;
    }

    /// <summary>The first virtual camera of a role; null when the role has none.</summary>
    public static VirtualCamera? GetVirtualCamera(ECamera camera)
    {
        foreach (var vcam in CamerasOf(camera)) return vcam;
        return null;
    }

    static CameraParams[]? CameraRows()
    {
        var gm = _pInstance;
        return gm == null ? null : gm._cameraParams;
    }

    /// <summary>The virtual cameras of a role in row order; rows without a camera are skipped.</summary>
    static RoleCameras CamerasOf(ECamera camera) => new(CameraRows(), camera, false);

    /// <summary>The virtual cameras of both follow roles among rows, in row order.</summary>
    static RoleCameras FollowCameras(CameraParams[]? rows) => new(rows, ECamera.FOLLOW, true);

    // A foreach over the rows of one role (or of the follow roles) that allocates nothing.
    struct RoleCameras(CameraParams[]? rows, ECamera role, bool followRoles)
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

    static bool IsFollowRole(ECamera role) => role == ECamera.FOLLOW || role == ECamera.FOLLOW_AIM_AT;

    // ---- input -----------------------------------------------------------------------------------------------

    /// <summary>
    /// The player's movement input on the ground plane (x east, z north). From the on-screen stick (which the
    /// keyboard feeds while no pointer holds it) or, without a working stick, W A S D and the arrows; scaled by
    /// <see cref="inputMoveFrac"/>. In third-person mode: forward of the steered view while the mouse is held.
    /// </summary>
    public static Vector3 _pPlayerInputVector => PlayerInputReader.Current.Read(Started, Isle._sPlayer, _sInputMoveFrac);

    /// <summary>Fades the on-screen joystick when its fader exists.</summary>
    public static void FadeJoystick(float finalAlpha, float duration, bool isInteractable)
    {
        if (!JoystickFader._pExists) return;
        var fader = JoystickFader._pInstance;
        if (fader != null) fader.Fade(finalAlpha, duration, isInteractable);
    }

    // ---- roles and targets -----------------------------------------------------------------------------------

    /// <summary>
    /// Makes that role live: its cameras get priority 1, every other 0 (with several rows of the role the last one
    /// becomes the live camera). The follow roles switch the player's navigation agent on; the front and station
    /// views take every flying icon back, whose arrivals then run at once.
    /// </summary>
    public static void SwitchCamera(ECamera camera)
    {
        if (IsFollowRole(camera) && Isle._sPlayer != null) Isle._sPlayer.ToggleNavAgent(true);
        else if (camera == ECamera.FRONT || camera == ECamera.STATION) ScreenLayerEffects.ReturnAllFlights();

        var rows = CameraRows();
        if (rows != null)
        {
            for (int i = 0; i < rows.Length; i++)
            {
                var row = rows[i];
                if (row == null || row._virtualCamera == null) continue;
                bool live = row._camera == camera;
                row._virtualCamera.Priority = live ? 1 : 0;
                if (live) Cams._activeCamera = row._virtualCamera;
            }
        }
        Debug.Log(LOG_TAG + "SwitchCamera " + camera + " camera:" + (Cams._activeCamera != null ? Cams._activeCamera.name : "none"));
        Cams._activeCameraType = camera;
        Cams._hasActiveCamera = true;
    }

    /// <summary>
    /// Sets the follow and look-at targets of every camera of that role. A missing target leaves that one as it
    /// was; a call with neither is ignored.
    /// </summary>
    public static void SetCameraTarget(ECamera camera, Transform? follow, Transform? lookAt)
    {
        if (follow == null && lookAt == null)
        {
            Debug.LogWarning(LOG_TAG + "SetCameraTarget: " + camera + " has no target; ignored");
            return;
        }
        foreach (var vcam in CamerasOf(camera))
        {
            if (follow != null) vcam.Follow = follow;
            if (lookAt != null) vcam.LookAt = lookAt;
            Debug.Log(LOG_TAG + "SetCameraTarget:" + camera);
        }
    }

    // ---- pans ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Pans the follow cameras to target (or to the pending pan's target) and back to the player holdTime seconds
    /// after the pan starts. A pan to no target, or without the blend-target transform, is ignored; a hold that is
    /// not a time returns at once.
    /// </summary>
    public static void PanFollowCameraToTarget(Transform? target, float holdTime)
    {
        var gm = _pInstance;
        if (target == null)
        {
            Debug.LogWarning(LOG_TAG + "PanFollowCameraToTarget: no target; ignored");
            return;
        }
        if (gm == null) return;
        var goal = Cams._sNextCameraPanHold > 0f && Cams._sNextCameraPanTarget != null ? Cams._sNextCameraPanTarget : target;
        var blend = gm._blendCamTargetTransform;
        if (blend == null)
        {
            Debug.LogError(LOG_TAG + "PanFollowCameraToTarget: _blendCamTargetTransform is not set; the pan is ignored");
            return;
        }
        if (!StartBlendOfFollowCameras(gm, blend, goal)) return;
        // A hold that is not a time would never bring the view back to the player.
        if (!float.IsFinite(holdTime) || holdTime < 0f)
        {
            Debug.LogWarning(LOG_TAG + "PanFollowCameraToTarget: hold " + holdTime + " is not a time; the view comes straight back");
            holdTime = 0f;
        }
        gm.CancelInvoke(RETURN_METHOD);
        gm.Invoke(RETURN_METHOD, holdTime);
    }

    /// <summary>
    /// The return half of a pan (called by name after the hold, and once at start-up): the blend target eases back
    /// to the player, and at its end the follow cameras follow the player directly. The station and third opening
    /// views follow the player at once.
    /// </summary>
    public void SetCameraFollowTarget()
    {
        if (Cams._sNextCameraPanHold > 0f && Cams._sNextCameraPanTarget != null) Cams._sNextCameraPanHold = 0f;
        var player = Isle._sPlayer;
        if (player == null)
        {
            Debug.LogWarning(LOG_TAG + "SetCameraFollowTarget: no player to return to");
            return;
        }
        var pt = player.transform;
        var blend = _blendCamTargetTransform;
        if (blend != null) StartBlendOfFollowCameras(this, blend, pt);
        else
        {
            // Without the blend target the follow cameras take the player at once: no pan, but nothing stuck either.
            SetCameraTarget(ECamera.FOLLOW, pt, pt);
            SetCameraTarget(ECamera.FOLLOW_AIM_AT, pt, pt);
        }
        var rows = _cameraParams;
        if (rows == null) return;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null || row._virtualCamera == null) continue;
            if (row._camera != ECamera.STATION && row._camera != ECamera.OPENING_CUT_SCENE_3) continue;
            row._virtualCamera.Follow = pt;
            row._virtualCamera.LookAt = pt;
        }
    }

    // Points every follow camera at the blend target and starts moving it from where it stands toward goal.
    static bool StartBlendOfFollowCameras(GameManager gm, Transform blend, Transform goal)
    {
        bool any = false;
        foreach (var vcam in FollowCameras(gm._cameraParams))
        {
            vcam.Follow = blend;
            vcam.LookAt = blend;
            Cams._adjustBlendFixedRotation = vcam.transform.rotation;
            any = true;
        }
        if (!any) return false;
        Cams._adjustBlendTargetAnimTime = 1f;
        Cams._adjustBlendTargetStart = blend.position;
        Cams._blendCamTarget = goal;
        return true;
    }

    // ---- field of view, shake, warps, creative mode ----------------------------------------------------------

    /// <summary>
    /// Starts a one-second blend of that role's field of view to fov. A new blend replaces a running one; the cut
    /// one's camera, when another, is set on its goal.
    /// </summary>
    public static void SetCameraFOV(ECamera camera, float fov)
    {
        if (!float.IsFinite(fov) || fov <= 0f)
        {
            Debug.LogError(LOG_TAG + "SetCameraFOV: " + fov + " is not a field of view; ignored");
            return;
        }
        foreach (var vcam in CamerasOf(camera))
        {
            // Only one blend runs. A cut blend of another camera is finished on its goal rather than left part-way
            // for good; a cut blend of this camera hands over from where it got to.
            if (Cams._adjustVCamAnimTime > 0f && Cams._adjustVCam != null && !ReferenceEquals(Cams._adjustVCam, vcam))
                Cams._adjustVCam.Lens.FieldOfView = Cams._adjustVCamFOV;
            Cams._adjustVCam = vcam;
            Cams._adjustVCamFOV = fov;
            Cams._adjustVCamStartFOV = vcam.Lens.FieldOfView;
            Cams._adjustVCamAnimTime = 1f;
        }
    }

    /// <summary>
    /// Shakes the live camera through its noise stage for duration seconds (unscaled). Ignored without a brain,
    /// without a live camera with a noise stage, or while a shake runs. Low fidelity shakes shorter and slower.
    /// </summary>
    public static void ShakeCamera(float intensity, float duration, float frequency)
    {
        if (Cams._brain == null || Isle._shakeDuration > 0f) return;
        // The timer only runs down a positive time: any other would leave the camera shaking for good.
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            Debug.LogWarning(LOG_TAG + "ShakeCamera: duration " + duration + " is not a time; no shake");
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
        var cam = Cams._activeCamera;
        var noise = cam != null ? cam.GetStage<PerlinNoise>() : null;
        if (noise == null)
        {
            Debug.LogWarning(LOG_TAG + "ShakeCamera: the live camera has no noise stage; no shake");
            return;
        }
        Cams._channelPerlin = noise;
        noise.AmplitudeGain = intensity;
        noise.FrequencyGain = frequency;
        Isle._shakeDuration = duration;
    }

    /// <summary>
    /// Enters or leaves scripted-sequence mode: pans pause, and with disableControls the player freezes. The freeze
    /// is a movement hold of its own, so leaving the mode does not free a player a fade or hand-over still holds.
    /// </summary>
    public static void SetCameraToCreativeMode(bool isCreatives, bool disableControls)
    {
        if (isCreatives && disableControls) HoldMovement(CreativeModeHold);
        else ReleaseMovement(CreativeModeHold);
        Debug.Log(LOG_TAG + "SetCameraToCreativeMode: isCreatives: " + isCreatives + " disableControls: " + disableControls + " inputMoveFrac: " + _sInputMoveFrac);
        var gm = _pInstance;
        if (gm != null) gm._isCreativeMode = isCreatives;
    }

    /// <summary>Tells every virtual camera that the player jumped by delta, so the view moves with it instead of panning.</summary>
    public static void WarpCameras(Vector3 delta)
    {
        var player = Isle._sPlayer;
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

    /// <summary>The camera side of the manager's frame: read-out, shake timer, joystick fade, field of view, pan.</summary>
    void UpdateCameras(float deltaTime)
    {
        UpdateDebugText();
        UpdateCameraShake(Time.unscaledDeltaTime);
        UpdateFadeJoystick();
        UpdateVCamAdjust(deltaTime);
        if (!_isCreativeMode) UpdateBlendTargetAdjust(deltaTime);
        if (Cams._adjustBlendTargetAnimTime > 0f && Cams._activeCamera != null) Cams._activeCamera.transform.rotation = Cams._adjustBlendFixedRotation;
    }

    void UpdateDebugText()
    {
        var text = _debugText;
        if (text == null) return;
        var o = Screen.orientation;
        // The name is written when it changes, so a steady frame builds no string.
        if (Cams._hasShownOrientation && o == Cams._shownOrientation) return;
        Cams._hasShownOrientation = true;
        Cams._shownOrientation = o;
        text.text = o.ToString();
    }

    static void UpdateCameraShake(float unscaledDeltaTime)
    {
        if (Cams._channelPerlin == null || Isle._shakeDuration <= 0f) return;
        Isle._shakeDuration -= unscaledDeltaTime;
        if (Isle._shakeDuration <= 0f)
        {
            Isle._shakeDuration = 0f;
            Cams._channelPerlin.AmplitudeGain = 0f;
        }
    }

    void UpdateFadeJoystick()
    {
        bool visible = _sInputMoveFrac > 0f && _joystickEnabled;
        if (visible == Isle._prevJoystickVisible) return;
        if (visible) FadeJoystick(1f, JOYSTICK_SHOW_TIME, true);
        else FadeJoystick(0f, JOYSTICK_HIDE_TIME, true);
        Isle._prevJoystickVisible = visible;
    }

    static void UpdateVCamAdjust(float deltaTime)
    {
        if (Cams._adjustVCamAnimTime <= 0f) return;
        var cam = Cams._adjustVCam;
        if (cam == null)
        {
            Cams._adjustVCamAnimTime = 0f;
            return;
        }
        float q = EaseOutQuad(1f - Cams._adjustVCamAnimTime);
        cam.Lens.FieldOfView = (1f - q) * Cams._adjustVCamStartFOV + q * Cams._adjustVCamFOV;
        Cams._adjustVCamAnimTime = MathF.Max(0f, Cams._adjustVCamAnimTime - deltaTime);
        // The eased value is one frame short when the time runs out; the blend ends exactly on its goal.
        if (Cams._adjustVCamAnimTime <= 0f) cam.Lens.FieldOfView = Cams._adjustVCamFOV;
    }

    // The eases of the camera blends, in their textbook forms (t from 0 to 1).
    static float EaseOutQuad(float t) => t * (2f - t);
    static float EaseInQuad(float t) => t * t;
    static float EaseOutExpo(float t) => 1f - MathF.Pow(2f, -10f * t);

    void UpdateBlendTargetAdjust(float deltaTime)
    {
        if (Cams._adjustBlendTargetAnimTime <= 0f) return;
        var blend = _blendCamTargetTransform;
        var goal = Cams._blendCamTarget;
        if (blend == null || goal == null)
        {
            // The goal went away mid-pan: the blend target stays where it is until the return.
            Cams._adjustBlendTargetAnimTime = 0f;
            return;
        }
        var player = Isle._sPlayer;
        bool returning = player != null && ReferenceEquals(goal, player.transform);
        float t = 1f - Cams._adjustBlendTargetAnimTime;
        float e = returning ? EaseInQuad(t) : EaseOutExpo(t);
        var goalPos = goal.position;
        blend.position = (1f - e) * Cams._adjustBlendTargetStart + e * goalPos;
        Cams._adjustBlendTargetAnimTime -= deltaTime * (returning ? 1f : PAN_OUT_SPEED);
        if (Cams._adjustBlendTargetAnimTime > 0f) return;
        Cams._adjustBlendTargetAnimTime = 0f;
        // The eases stop short of 1 (ease-out-expo ends at 0.99902, and the last frame is before the end): the
        // pan finishes on its goal.
        blend.position = goalPos;
        if (!returning) return;
        var pt = player!.transform;
        foreach (var vcam in FollowCameras(_cameraParams))
        {
            vcam.Follow = pt;
            vcam.LookAt = pt;
            Debug.Log(LOG_TAG + "SetCameraTarget: player");
        }
    }
}
