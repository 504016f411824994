using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The "Cameras" root of the scene "Game": the main camera with its brain (0.6 s blends) and the stack manager, the
/// interface camera in its stack, one virtual camera per role with its body offset, a hard look-at, a silent noise
/// stage (shakes raise its gains) and, on the two follow cameras, the orientation hold of pans after their aim stage;
/// the first start's flyover on the cut-scene camera; and the camera manager with its standby cameras.
/// </summary>
public static class CamerasBuilder
{
    public const string LOG_TAG = "[CamerasBuilder] ";

    /// <summary>Seconds of the brain's blend between roles.</summary>
    public const float BLEND_TIME = 0.6f;
    /// <summary>Seconds the follow body takes to close a gap: soft enough to glide after the player, short enough to keep it framed.</summary>
    public const float FOLLOW_DAMPING = 0.6f;
    public const float NEAR_CLIP = 0.3f;
    public const float FAR_CLIP = 800f;

    /// <summary>The roles with their virtual camera names and body offsets (world axes: the view never turns with the player).</summary>
    public static readonly (GameManager.ECamera Role, string Name, Vector3 Offset)[] Roles =
    [
        (GameManager.ECamera.FOLLOW_AIM_AT, FollowAimName, new Vector3(0f, 30f, -22f)),
        (GameManager.ECamera.FOLLOW, FollowName, new Vector3(0f, 30f, -22f)),
        (GameManager.ECamera.FRONT, "CM_Front", new Vector3(0f, 14f, 24f)),
        (GameManager.ECamera.STATION, "CM_Station", new Vector3(0f, 20f, -16f)),
        (GameManager.ECamera.OPENING_CUT_SCENE_3, "CM_Opening3", new Vector3(0f, 12f, -30f)),
        (GameManager.ECamera.CUTSCENE_AIM_AT, "CM_CutsceneAim", new Vector3(0f, 45f, -35f)),
    ];

    const string FollowAimName = "CM_FollowAim", FollowName = "CM_Follow";

    /// <summary>The follow cameras' offset from the player.</summary>
    public static Vector3 FollowOffset => Roles[0].Offset;

    /// <summary>Builds the root with its cameras into the build record; they start on the player's start point.</summary>
    public static void Build(IslandBuild b)
    {
        var root = new GameObject("Cameras");
        var start = b.PlayerStart != null ? b.PlayerStart.transform : null;
        var startPos = start != null ? start.position : IslandLayout.PlayerStart;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.SetParent(root.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = GameManager.DEFAULT_FOV;
        cam.nearClipPlane = NEAR_CLIP;
        cam.farClipPlane = FAR_CLIP;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = IslandPalette.Sky;
        // The reveal's models are filmed by their own camera into the reveal panel, never by the island's.
        cam.cullingMask = ~(1 << GameSceneRoots.REVEAL_LAYER);
        // Until a virtual camera is live the main camera stands where the follow camera will.
        camGo.transform.position = startPos + FollowOffset;
        camGo.transform.LookAt(startPos);
        b.MainCamera = cam;
        var brain = camGo.AddComponent<CameraBrain>();
        brain.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, BLEND_TIME);
        b.Brain = brain;
        camGo.AddComponent<CameraStackManager>();

        var uiCamGo = new GameObject("UI Camera");
        uiCamGo.transform.SetParent(root.transform, false);
        var uiCam = uiCamGo.AddComponent<Camera>();
        // An overlay in the main camera's stack that sees only the interface layer (5): the island is drawn once.
        uiCam.renderType = CameraRenderType.Overlay;
        uiCam.clearFlags = CameraClearFlags.Depth;
        uiCam.cullingMask = 1 << 5;
        cam.cameraStack.Add(uiCam);
        b.UiCamera = uiCam;

        for (int i = 0; i < Roles.Length; i++)
        {
            var (role, name, offset) = Roles[i];
            var vcam = BuildVirtualCamera(root.transform, name, offset, startPos);
            vcam.Priority = role == GameManager.ECamera.FOLLOW ? 1 : 0;
            if (start != null)
            {
                vcam.Follow = start;
                vcam.LookAt = start;
            }
            if (role == GameManager.ECamera.FOLLOW || role == GameManager.ECamera.FOLLOW_AIM_AT)
            {
                var hold = vcam.gameObject.AddComponent<CamrigFinalUpdate>();
                hold.m_ApplyAfter = CameraStage.Aim;
            }
            if (role == GameManager.ECamera.CUTSCENE_AIM_AT) IntroFlyover.Attach(b, vcam);
            b.VirtualCameras.Add((role, vcam));
        }
        BuildCameraManager(root.transform, brain, start, startPos);
    }

    /// <summary>The map camera's framing distance.</summary>
    public const float MAP_CAMERA_DISTANCE = 60f;

    /// <summary>The camera manager's per-state follow offsets (movement, movement, cut-scene, shop).</summary>
    public static readonly Vector3[] StateFollowOffsets =
        [new(0f, 30f, -22f), new(0f, 30f, -22f), new(0f, 45f, -35f), new(0f, 47f, -30f)];

    // The manager's own cameras stand by at priority 0: only its switches (from the debug menu) make them live.
    static void BuildCameraManager(Transform root, CameraBrain brain, Transform? start, Vector3 startPos)
    {
        var go = new GameObject("CameraManager");
        go.transform.SetParent(root, false);
        var manager = go.AddComponent<CameraManager>();
        var edits = go.AddComponent<CameraEdits>();
        edits._camFollowOffsetForState = new List<Vector3>(StateFollowOffsets);
        var secondary = new GameObject("SecondaryTarget").transform;
        secondary.SetParent(go.transform, false);
        secondary.position = startPos;

        var map = BuildStandbyCamera(root, "CM_Map", startPos);
        var framing = map.AddStage<FramingTransposerBody>();
        framing.CameraDistance = MAP_CAMERA_DISTANCE;
        framing.MinimumDistance = MAP_CAMERA_DISTANCE;
        map.transform.rotation = Quaternions.Euler(55f, 0f, 0f);
        map.AddStage<HardLookAtAim>();
        var third = BuildStandbyCamera(root, "CM_ThirdPerson", startPos);
        third.AddStage<TransposerBody>().FollowOffset = new Vector3(0f, 6f, -10f);
        third.AddStage<ComposerAim>();
        var intro = BuildStandbyCamera(root, "CM_ThirdPersonIntro", startPos);
        intro.AddStage<TransposerBody>().FollowOffset = new Vector3(0f, 4f, 8f);
        intro.AddStage<HardLookAtAim>();

        manager._brain = brain;
        manager._mapCamera = map;
        manager._thirdPersonCamera = third;
        manager._thirdPersonIntroZombieCamera = intro;
        manager._mainTarget = start;
        manager._secondaryTarget = secondary;
        manager._edits = edits;
    }

    static VirtualCamera BuildStandbyCamera(Transform parent, string name, Vector3 startPos)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = startPos;
        var vcam = go.AddComponent<VirtualCamera>();
        vcam.Priority = 0;
        vcam.Lens = new LensSettings { FieldOfView = GameManager.DEFAULT_FOV, NearClipPlane = NEAR_CLIP, FarClipPlane = FAR_CLIP };
        var noise = vcam.AddStage<PerlinNoise>();
        noise.AmplitudeGain = 0f;
        noise.FrequencyGain = 0f;
        return vcam;
    }

    static VirtualCamera BuildVirtualCamera(Transform parent, string name, Vector3 offset, Vector3 startPos)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = startPos + offset;
        go.transform.LookAt(startPos);
        var vcam = go.AddComponent<VirtualCamera>();
        vcam.Lens = new LensSettings { FieldOfView = GameManager.DEFAULT_FOV, NearClipPlane = NEAR_CLIP, FarClipPlane = FAR_CLIP };
        var body = vcam.AddStage<TransposerBody>();
        body.BindingMode = BindingMode.WorldSpace;
        body.FollowOffset = offset;
        body.XDamping = FOLLOW_DAMPING;
        body.YDamping = FOLLOW_DAMPING;
        body.ZDamping = FOLLOW_DAMPING;
        // The follow cameras keep their angle and only follow; the others look straight at what they are given.
        if (name == FollowAimName || name == FollowName) vcam.AddStage<FollowAngleAim>();
        else vcam.AddStage<HardLookAtAim>();
        var noise = vcam.AddStage<PerlinNoise>();
        noise.AmplitudeGain = 0f;
        noise.FrequencyGain = 0f;
        return vcam;
    }

    /// <summary>
    /// Hands the game manager the camera points of its own root (the pan's blend target, the sequences' base and
    /// look-at) and the hidden orientation read-out; run once the manager exists.
    /// </summary>
    public static void BindManager(IslandBuild b)
    {
        var gm = b.GameManager;
        if (gm == null)
        {
            Debug.LogError(LOG_TAG + "BindManager: no game manager was built");
            return;
        }
        var t = gm.transform;
        gm._blendCamTargetTransform = Child(t, "CamBlendTarget");
        // Resting on the player's start, the return that start-up begins has nowhere to travel: no opening swoop.
        if (gm._blendCamTargetTransform != null && b.PlayerStart != null) gm._blendCamTargetTransform.position = b.PlayerStart.transform.position;
        gm._CMBaseTransform = Child(t, "CMBase");
        gm._CMLookAtTransform = Child(t, "CMLookAt");
        gm._thirdPersonView = false;
        // The read-out sits beside the joystick on the interface canvas and is authored inactive.
        var canvas = b.Joystick != null ? b.Joystick.transform.parent : null;
        var debug = canvas != null ? canvas.Find("DebugText") : null;
        gm._debugText = debug != null ? debug.GetComponent<Text>() : null;
        if (gm._debugText == null) Debug.LogError(LOG_TAG + "BindManager: no \"DebugText\" beside the joystick");
    }

    static Transform? Child(Transform parent, string name)
    {
        var c = parent.Find(name);
        if (c == null) Debug.LogError(LOG_TAG + "BindManager: the game manager has no child \"" + name + "\"");
        return c;
    }
}
