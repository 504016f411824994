using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.UI;

namespace KelvoEngine;

// The game cameras: one virtual camera per role, the brain picks the one of priority 1. Only what the world needs
// today lives here (role switch, targets, pans, shake, field of view, warps); scripted sequences come later.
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

    /// <summary>One authored camera row: the role and its virtual camera.</summary>
    [Serializable]
    public class CameraParams
    {
        public ECamera _cameraType;
        public VirtualCamera? _virtualCamera;
    }

    /// <summary>The virtual camera of each role (authored).</summary>
    public CameraParams[]? _cameraParams;

    static CameraBrain? _brain;
    static ECamera _activeCamera;
    static bool _hasActiveCamera;
    static Transform? _panTarget;
    static float _panHoldRemaining;
    static float _shakePrevAmplitude;
    static float _shakePrevFrequency;
    static VirtualCamera? _shakenCamera;
    static Joystick? _joystick;

    static partial void RenewCameras()
    {
        _brain = null;
        _activeCamera = ECamera.FOLLOW;
        _hasActiveCamera = false;
        _panTarget = null;
        _panHoldRemaining = 0f;
        _shakePrevAmplitude = 0f;
        _shakePrevFrequency = 0f;
        _shakenCamera = null;
        _joystick = null;
    }

    /// <summary>The role made active last; <see cref="ECamera.FOLLOW"/> before any switch.</summary>
    public static ECamera _pActiveCamera { get { Renew(); return _activeCamera; } }

    /// <summary>True once a role has been switched to.</summary>
    public static bool _pHasActiveCamera { get { Renew(); return _hasActiveCamera; } }

    /// <summary>The virtual-camera brain of the main camera, taken at start-up.</summary>
    public static CameraBrain? _pBrain { get { Renew(); return _brain != null ? _brain : null; } }

    /// <summary>Remaining time of the running shake; 0 when none runs.</summary>
    public static float _pShakeDuration { get { Renew(); return _shakeDuration; } }

    /// <summary>
    /// The player's movement input on the ground plane (x east, z north), from the on-screen stick (fed by the
    /// keyboard too), scaled by <see cref="_sInputMoveFrac"/>. Zero without a stick.
    /// </summary>
    public static Vector3 _pPlayerInputVector
    {
        get
        {
            Renew();
            if (_joystick == null)
            {
                var found = GameObject.Find(JOYSTICK_NAME);
                _joystick = found != null ? found.GetComponent<Joystick>() : null;
                if (_joystick == null) return Vector3.Zero;
            }
            var dir = _joystick.Direction;
            return new Vector3(dir.X, 0f, dir.Y) * _sInputMoveFrac;
        }
    }

    /// <summary>Makes the virtual camera of that role the live one: its priority 1, every other role's 0.</summary>
    public static void SwitchCamera(ECamera camera)
    {
        Renew();
        _activeCamera = camera;
        _hasActiveCamera = true;
        var rows = CameraRows();
        if (rows == null) return;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null || row._virtualCamera == null) continue;
            row._virtualCamera.Priority = row._cameraType == camera ? 1 : 0;
        }
    }

    /// <summary>The virtual camera of a role; null when the role has none.</summary>
    public static VirtualCamera? GetVirtualCamera(ECamera camera)
    {
        var rows = CameraRows();
        if (rows == null) return null;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row != null && row._cameraType == camera && row._virtualCamera != null) return row._virtualCamera;
        }
        return null;
    }

    /// <summary>Sets the follow and look-at targets of that role's cameras; a missing target leaves that one as it was.</summary>
    public static void SetCameraTarget(ECamera camera, Transform? follow, Transform? lookAt)
    {
        var rows = CameraRows();
        if (rows == null) return;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null || row._cameraType != camera || row._virtualCamera == null) continue;
            if (follow != null) row._virtualCamera.Follow = follow;
            if (lookAt != null) row._virtualCamera.LookAt = lookAt;
        }
    }

    /// <summary>Points the follow cameras at the player; nothing before the player exists.</summary>
    public static void SetCameraFollowTarget()
    {
        Renew();
        _panTarget = null;
        _panHoldRemaining = 0f;
        if (_sPlayer == null) return;
        var target = _sPlayer.transform;
        SetCameraTarget(ECamera.FOLLOW, target, target);
        SetCameraTarget(ECamera.FOLLOW_AIM_AT, target, target);
    }

    /// <summary>
    /// The follow cameras pan to target and come back to the player after holdTime seconds. A pan to no target is
    /// ignored.
    /// </summary>
    public static void PanFollowCameraToTarget(Transform? target, float holdTime)
    {
        Renew();
        if (target == null) return;
        _panTarget = target;
        _panHoldRemaining = MathF.Max(0f, holdTime);
        SetCameraTarget(ECamera.FOLLOW, target, target);
        SetCameraTarget(ECamera.FOLLOW_AIM_AT, target, target);
    }

    /// <summary>Shakes the live game camera; ignored while a shake runs or without a live camera.</summary>
    public static void ShakeCamera(float intensity, float duration, float frequency)
    {
        Renew();
        if (_shakeDuration > 0f || duration <= 0f) return;
        var vcam = _hasActiveCamera ? GetVirtualCamera(_activeCamera) : null;
        if (vcam == null) return;
        var noise = vcam.GetStage<PerlinNoise>();
        if (noise == null) return;
        _shakenCamera = vcam;
        _shakeDuration = duration;
        _shakePrevAmplitude = noise.AmplitudeGain;
        _shakePrevFrequency = noise.FrequencyGain;
        noise.AmplitudeGain = intensity;
        noise.FrequencyGain = frequency;
    }

    /// <summary>Sets the field of view of that role's cameras.</summary>
    public static void SetCameraFOV(ECamera camera, float fov)
    {
        var rows = CameraRows();
        if (rows == null) return;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null || row._cameraType != camera || row._virtualCamera == null) continue;
            row._virtualCamera.Lens.FieldOfView = fov;
        }
    }

    /// <summary>Tells every virtual camera that its follow target jumped by delta, so the view does not pan.</summary>
    public static void WarpCameras(Vector3 delta)
    {
        var rows = CameraRows();
        if (rows == null) return;
        for (int i = 0; i < rows.Length; i++)
        {
            var vcam = rows[i]?._virtualCamera;
            if (vcam == null) continue;
            var follow = vcam.Follow;
            if (follow != null) vcam.OnTargetObjectWarped(follow, delta);
        }
    }

    static CameraParams[]? CameraRows()
    {
        var gm = _pInstance;
        return gm == null ? null : gm._cameraParams;
    }

    /// <summary>Counts down the pan hold and the shake; called once a frame by the live game manager.</summary>
    void UpdateCameras(float deltaTime)
    {
        if (_panTarget != null || _panHoldRemaining > 0f)
        {
            _panHoldRemaining -= deltaTime;
            if (_panHoldRemaining <= 0f || _panTarget == null) SetCameraFollowTarget();
        }
        if (_shakeDuration > 0f)
        {
            _shakeDuration -= deltaTime;
            if (_shakeDuration <= 0f)
            {
                _shakeDuration = 0f;
                if (_shakenCamera != null)
                {
                    var noise = _shakenCamera.GetStage<PerlinNoise>();
                    if (noise != null) { noise.AmplitudeGain = _shakePrevAmplitude; noise.FrequencyGain = _shakePrevFrequency; }
                }
                _shakenCamera = null;
            }
        }
    }
}
