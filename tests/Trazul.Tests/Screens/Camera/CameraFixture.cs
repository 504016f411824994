using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;
using Trazul.Tests.World;

namespace Trazul.Tests.Screens.Camera;

/// <summary>
/// The small game scene of the manager tests with a camera rig as the level document sets it up: a main camera
/// with its brain (kept across the scene load, so the manager finds it when it wakes), one virtual camera per
/// role with a world-axis body, a hard look-at and a silent noise stage, the pan hold on the two follow cameras,
/// and the blend target as a child of the game manager. Start-up has finished and the opening return has settled.
/// </summary>
internal sealed class CameraFixture
{
    public static readonly GameManager.ECamera[] Roles =
    {
        GameManager.ECamera.FOLLOW_AIM_AT, GameManager.ECamera.FOLLOW, GameManager.ECamera.FRONT,
        GameManager.ECamera.STATION, GameManager.ECamera.OPENING_CUT_SCENE_3, GameManager.ECamera.CUTSCENE_AIM_AT,
    };

    public readonly HeadlessFixture Host;
    public readonly ManagerFixture World;
    public readonly Dictionary<GameManager.ECamera, VirtualCamera> Cameras = new();
    public readonly List<GameManager.CameraParams> Rows = new();
    public CameraBrain Brain = null!;
    public Transform BlendTarget = null!;

    public CameraFixture(HeadlessFixture host, bool lowFidelity = false, Action<CameraFixture>? beforeStart = null, float settleSeconds = 1.3f)
    {
        Host = host;
        World = new ManagerFixture { LowFidelity = lowFidelity }.Register();
        var camGo = new GameObject("Main Camera") { tag = Trazul.Engine.Rendering.Camera.MainCameraTag };
        camGo.AddComponent<Trazul.Engine.Rendering.Camera>();
        Brain = camGo.AddComponent<CameraBrain>();
        EngineObject.DontDestroyOnLoad(camGo);
        SceneManager.LoadScene("Game");

        var gm = World.Manager;
        BlendTarget = new GameObject("CamBlendTarget").transform;
        BlendTarget.SetParent(gm.transform, false);
        gm._blendCamTargetTransform = BlendTarget;
        foreach (var role in Roles) AddRow(role, "CM_" + role);
        gm._cameraParams = Rows.ToArray();
        beforeStart?.Invoke(this);
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 120));
        // The start-up return of the blend target and the delayed aim at the player.
        if (settleSeconds > 0f) host.StepSeconds(settleSeconds);
    }

    public VirtualCamera AddRow(GameManager.ECamera role, string name)
    {
        var go = new GameObject(name);
        var vcam = go.AddComponent<VirtualCamera>();
        vcam.Priority = 0;
        vcam.Lens = new LensSettings { FieldOfView = GameManager.DEFAULT_FOV, NearClipPlane = 0.3f, FarClipPlane = 800f };
        var body = vcam.AddStage<TransposerBody>();
        body.BindingMode = BindingMode.WorldSpace;
        body.FollowOffset = new Vector3(0f, 30f, -22f);
        body.XDamping = body.YDamping = body.ZDamping = 0f;
        vcam.AddStage<HardLookAtAim>();
        var noise = vcam.AddStage<PerlinNoise>();
        noise.AmplitudeGain = 0f;
        noise.FrequencyGain = 0f;
        if (role == GameManager.ECamera.FOLLOW || role == GameManager.ECamera.FOLLOW_AIM_AT)
            go.AddComponent<CamrigFinalUpdate>().m_ApplyAfter = CameraStage.Aim;
        Cameras[role] = vcam;
        Rows.Add(new GameManager.CameraParams { _camera = role, _virtualCamera = vcam });
        return vcam;
    }

    public Transform Player => GameManager._pPlayer!.transform;

    public PerlinNoise Noise(GameManager.ECamera role) => Cameras[role].GetStage<PerlinNoise>()!;
}
