using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

// The game cameras' authored rows and the members that reach them; their state and bodies are the island-scoped
// GameCameras. The player's movement input is read here too, so fades and sequences can freeze it in one place.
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

    static GameCameras Cams => GameCameras.Current;

    // ---- accessors -------------------------------------------------------------------------------------------

    /// <summary>Role of the live camera; <see cref="ECamera.FOLLOW"/> before any switch.</summary>
    public static ECamera _pCurrentCameraType => Cams.ActiveRole;

    /// <summary>Role of the live camera (same as <see cref="_pCurrentCameraType"/>).</summary>
    public static ECamera _pActiveCamera => _pCurrentCameraType;

    /// <summary>True once a role has been switched to.</summary>
    public static bool _pHasActiveCamera => Cams.HasActiveCamera;

    /// <summary>The virtual-camera brain of the main camera, taken at start-up.</summary>
    public static CameraBrain? _pBrain => Cams.Brain;

    /// <summary>Remaining time of the running shake; 0 when none runs.</summary>
    public static float _pShakeDuration => Cams.ShakeDuration;

    /// <summary>Remaining pan time (1 to 0); above 0 while the blend target moves and the rotation is held.</summary>
    public static float _pCamTargetBlendingFrac => Cams.PanFrac;

    /// <summary>The rotation the follow cameras hold while the blend target moves.</summary>
    public static Quaternion _pCamTargetBlendFixedRotation => Cams.PanFixedRotation;

    /// <summary>Remaining field-of-view blend time (1 to 0).</summary>
    public static float _pCameraFOVBlendFrac => Cams.FovBlendFrac;

    public static Transform? _pCMCamBaseTransform => Started?._CMBaseTransform;
    public static Transform? _pCMCamLookAtTransform => Started?._CMLookAtTransform;

    /// <summary>
    /// A pending pan (set by the level-up rule): while its hold is above 0 and the target exists, the next pan goes
    /// here instead of its own target, and the next return uses it up.
    /// </summary>
    public static Transform? _nextCameraPanTarget
    {
        get => Cams.NextPanTarget;
        set => Cams.NextPanTarget = value;
    }

    /// <summary>Hold of the pending pan; 0 when none is pending.</summary>
    public static float _nextCameraPanHold { get => Cams.NextPanHold; set => Cams.NextPanHold = value; }

    /// <summary>The live virtual camera, set by <see cref="SwitchCamera"/>.</summary>
    public static VirtualCamera? GetActiveCamera() => Cams.ActiveCamera;

    /// <summary>The live camera's follow target.</summary>
    public static Transform? GetActiveFollowTarget()
    {
        var cam = GetActiveCamera();
        return cam != null ? cam.Follow : null;
    }

    /// <summary>The first virtual camera of a role; null when the role has none.</summary>
    public static VirtualCamera? GetVirtualCamera(ECamera camera) => GameCameras.FirstOf(camera);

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

    // ---- roles, targets, pans, field of view, shake (see GameCameras) ----------------------------------------

    /// <summary>Makes that role live (see <see cref="GameCameras.Switch"/>).</summary>
    public static void SwitchCamera(ECamera camera) => Cams.Switch(camera);

    /// <summary>Sets the follow and look-at targets of every camera of that role (see <see cref="GameCameras.SetTarget"/>).</summary>
    public static void SetCameraTarget(ECamera camera, Transform? follow, Transform? lookAt) => GameCameras.SetTarget(camera, follow, lookAt);

    /// <summary>Pans the follow cameras to target and back after holdTime (see <see cref="GameCameras.PanTo"/>).</summary>
    public static void PanFollowCameraToTarget(Transform? target, float holdTime) => Cams.PanTo(target, holdTime);

    /// <summary>
    /// The return half of a pan (called by name after the hold, and once at start-up; see
    /// <see cref="GameCameras.ReturnToPlayer"/>).
    /// </summary>
    public void SetCameraFollowTarget() => Cams.ReturnToPlayer(this);

    /// <summary>Starts a one-second blend of that role's field of view (see <see cref="GameCameras.SetFov"/>).</summary>
    public static void SetCameraFOV(ECamera camera, float fov) => Cams.SetFov(camera, fov);

    /// <summary>Shakes the live camera (see <see cref="GameCameras.Shake"/>).</summary>
    public static void ShakeCamera(float intensity, float duration, float frequency) => Cams.Shake(intensity, duration, frequency);

    /// <summary>Enters or leaves scripted-sequence mode (see <see cref="GameCameras.SetCreativeMode"/>).</summary>
    public static void SetCameraToCreativeMode(bool isCreatives, bool disableControls) => GameCameras.SetCreativeMode(isCreatives, disableControls);

    /// <summary>Tells every virtual camera that the player jumped by delta (see <see cref="GameCameras.Warp"/>).</summary>
    public static void WarpCameras(Vector3 delta) => GameCameras.Warp(delta);

    /// <summary>The camera side of the manager's frame.</summary>
    void UpdateCameras(float deltaTime) => Cams.Update(this, deltaTime);
}
