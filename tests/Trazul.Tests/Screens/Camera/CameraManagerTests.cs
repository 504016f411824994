/*
 * Drives the static camera manager calls against a small scene and checks the targets they set and
 * the camera values that follow. ManagerRig builds on CameraFixture, adds the map, third-person
 * and intro cameras, and wakes a CameraManager once its fields are assigned. Each test makes its
 * own host and rig, calls the statics, then reads a target directly or steps the host until the
 * eased value arrives. A fixed camera, set through the cheats' controller, freezes some changes
 * unless they are forced, and several theories run with it both on and off.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Cameras;

namespace Trazul.Tests.Screens.Camera;

/// <summary>
/// The camera manager on the small camera scene: a map camera framing at distance 60 with horizontal damping 1, a
/// third-person and an intro camera, all standing by at priority 0, the per-state offsets of the level document,
/// and optionally the cheats' controller with the fixed camera on.
/// </summary>
internal sealed class ManagerRig
{
    public const float BASE_DISTANCE = 60f, BASE_DAMPING = 1f;

    public readonly CameraFixture Cams;
    public readonly CameraManager Manager;
    public readonly VirtualCamera Map, ThirdPerson, Intro;
    public readonly FramingTransposerBody Framing;
    public readonly Transform MainTarget, Secondary;

    public ManagerRig(HeadlessFixture host, bool fixedCamera = false)
    {
        // Comes first because the fixture loads the Game scene and finishes start-up; the objects
        // below are then made in that running scene.
        Cams = new CameraFixture(host);
        if (fixedCamera)
        {
            var cheats = new GameObject("Cheats");
            cheats.SetActive(false);
            // Set while the object is inactive, so the controller already has the fixed camera on
            // when it wakes.
            cheats.AddComponent<CheatController>().FIXED_CAMERA = true;
            cheats.SetActive(true);
        }
        MainTarget = new GameObject("PlayerStart").transform;
        MainTarget.position = new Vector3(4f, 0f, -16f);
        Map = StandBy("CM_Map");
        Framing = Map.AddStage<FramingTransposerBody>();
        // This distance and the damping below are the base that the presets take their share of
        // and that a forced reset returns to.
        Framing.CameraDistance = BASE_DISTANCE;
        Framing.XDamping = BASE_DAMPING;
        Map.AddStage<HardLookAtAim>();
        ThirdPerson = StandBy("CM_ThirdPerson");
        ThirdPerson.AddStage<TransposerBody>();
        Intro = StandBy("CM_Intro");

        // Authored inactive, as a scene sets a component's fields before it wakes.
        var go = new GameObject("CameraManager");
        go.SetActive(false);
        Secondary = new GameObject("SecondaryTarget").transform;
        Manager = go.AddComponent<CameraManager>();
        var edits = go.AddComponent<CameraEdits>();
        // One offset per state index, 0 to 3. Index 2 is looked up by a test, and index 4 lies
        // just past the end and answers zero.
        edits._camFollowOffsetForState = [new(0f, 30f, -22f), new(0f, 30f, -22f), new(0f, 45f, -35f), new(0f, 47f, -30f)];
        Manager._brain = Cams.Brain;
        Manager._mapCamera = Map;
        Manager._thirdPersonCamera = ThirdPerson;
        Manager._thirdPersonIntroZombieCamera = Intro;
        Manager._mainTarget = MainTarget;
        Manager._secondaryTarget = Secondary;
        Manager._edits = edits;
        // Activation wakes the manager, so the cameras, targets and offsets have to be assigned
        // above this line.
        go.SetActive(true);
    }

    /// <summary>
    /// Priority 0 keeps the camera below the live follow camera's 1, so it does not take the view
    /// until the manager switches to it.
    /// </summary>
    static VirtualCamera StandBy(string name)
    {
        var vcam = new GameObject(name).AddComponent<VirtualCamera>();
        vcam.Priority = 0;
        return vcam;
    }
}

/// <summary>
/// The manager's target properties change within the call and can be read straight away, while the
/// values on the cameras ease towards them and need the host stepped first.
/// </summary>
public class CameraManagerTests
{
    /// <summary>
    /// Each preset gives its share of the base distance and of the base damping, once with a free
    /// and once with a fixed camera. The take-hit share 0.82 means 60 * 0.82 = 49.2, and chunk
    /// steering's 1.618 means 97.08 with damping 0.618.
    /// </summary>
    public static TheoryData<string, float, float, bool> ZoomPresets()
    {
        var data = new TheoryData<string, float, float, bool>();
        foreach (bool fixedCamera in new[] { false, true })
        {
            data.Add(nameof(CameraManager.SetCameraPlayerTakeHit), 0.82f, 1f, fixedCamera);
            data.Add(nameof(CameraManager.SetCameraTeamFoundMode), 1.182f, 1f, fixedCamera);
            data.Add(nameof(CameraManager.SetCameraGroupFightMode), 0.82f, 1f, fixedCamera);
            data.Add(nameof(CameraManager.SetCameraCelebrateWinMode), 0.382f, 1f, fixedCamera);
            data.Add(nameof(CameraManager.SetCameraChunkSteeringMode), 1.618f, 0.618f, fixedCamera);
        }
        return data;
    }

    /// <summary>
    /// Looks up the call for a preset name in the theory rows. Both sides use nameof, and a row
    /// whose preset has no entry here fails with a missing key.
    /// </summary>
    static readonly Dictionary<string, Action> Presets = new()
    {
        [nameof(CameraManager.SetCameraPlayerTakeHit)] = CameraManager.SetCameraPlayerTakeHit,
        [nameof(CameraManager.SetCameraTeamFoundMode)] = CameraManager.SetCameraTeamFoundMode,
        [nameof(CameraManager.SetCameraGroupFightMode)] = CameraManager.SetCameraGroupFightMode,
        [nameof(CameraManager.SetCameraCelebrateWinMode)] = CameraManager.SetCameraCelebrateWinMode,
        [nameof(CameraManager.SetCameraChunkSteeringMode)] = CameraManager.SetCameraChunkSteeringMode,
    };

    [Theory]
    [MemberData(nameof(ZoomPresets))]
    public void A_zoom_preset_eases_the_map_camera_to_its_share_of_the_base_unless_the_camera_is_fixed(string preset, float distanceFrac, float dampingFrac, bool fixedCamera)
    {
        using var host = new HeadlessFixture();
        var rig = new ManagerRig(host, fixedCamera);

        Presets[preset]();
        // Long enough for the easing to come within the tolerances below, one decimal for distance
        // and two for damping.
        host.StepSeconds(3f);

        float distance = fixedCamera ? ManagerRig.BASE_DISTANCE : ManagerRig.BASE_DISTANCE * distanceFrac;
        float damping = fixedCamera ? ManagerRig.BASE_DAMPING : ManagerRig.BASE_DAMPING * dampingFrac;
        Assert.Equal(distance, rig.Framing.CameraDistance, 1);
        // The minimum distance has to move along with the distance, so the two are compared
        // exactly.
        Assert.Equal(rig.Framing.CameraDistance, rig.Framing.MinimumDistance);
        Assert.Equal(damping, rig.Framing.XDamping, 2);

        // An unforced reset is frozen with the camera; a forced one always goes back to the base.
        CameraManager.AdjustZoomByOverride(154);
        CameraManager.ResetZoomToDefault(false);
        // The override itself gets through on a fixed camera, which is why 154 is still the target
        // there after the unforced reset, while a free camera is back at 60.
        Assert.Equal(fixedCamera ? 154f : ManagerRig.BASE_DISTANCE, rig.Manager._pTargetCamDistance);
        CameraManager.ResetZoomToDefault(true);
        Assert.Equal(ManagerRig.BASE_DISTANCE, rig.Manager._pTargetCamDistance);
        Assert.Equal(ManagerRig.BASE_DAMPING, rig.Manager._pTargetXDampening);
    }

    [Theory]
    [InlineData(4, 67f)]
    [InlineData(0, 63f)]
    [InlineData(-5, 63f)]
    public void The_group_zoom_grows_with_the_root_of_the_group_and_is_never_frozen(int groupSize, float distance)
    {
        // The fixed camera is on in each case, so reaching these distances also shows that the
        // group zoom ignores it. Four members give 67; sizes 0 and -5 both give 63, so a negative
        // size counts as an empty group instead of giving the root of a negative number.
        using var host = new HeadlessFixture();
        var rig = new ManagerRig(host, fixedCamera: true);
        CameraManager.AdjustZoomByGroupSize(groupSize);
        Assert.Equal(distance, rig.Manager._pTargetCamDistance, 4);
    }

    /// <summary>
    /// An increase pushes the bias away from the centre 0.5: 0.4 goes to 0.3, while 0.5 has no side
    /// to go to and stays. Forcing overcomes the fixed camera for both operations, but a tile tween
    /// blocks setting the bias even when forced and leaves an increase alone.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, float, float> BiasChanges() => new()
    {
        // operation, fixed camera, tile tween, forced, starting X, expected X
        { "increase 1", false, false, false, 0.5f, 0.5f },
        { "increase 1", false, false, false, 0.4f, 0.3f },
        { "increase 1", true, false, false, 0.4f, 0.4f },
        { "increase 1", true, false, true, 0.4f, 0.3f },
        { "increase 1", false, true, false, 0.4f, 0.3f },
        { "set 0.7", false, false, false, 0.5f, 0.7f },
        { "set 0.7", true, false, false, 0.5f, 0.5f },
        { "set 0.7", true, false, true, 0.5f, 0.7f },
        { "set 0.7", false, true, true, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(BiasChanges))]
    public void Screen_bias_changes_follow_the_fixed_camera_and_the_tile_tween(string op, bool fixedCamera, bool tween, bool forced, float startX, float expectedX)
    {
        using var host = new HeadlessFixture();
        var rig = new ManagerRig(host, fixedCamera);
        // Forced so that it also applies with a fixed camera, and done before the tween flag is
        // raised, because a tween would block it.
        CameraManager.AdjustScreenHorizontalBias(startX, true);
        Tile.TWEENING = tween;

        if (op == "increase 1") CameraManager.IncreaseScreenHorizontalBias(1f, forced);
        else CameraManager.AdjustScreenHorizontalBias(0.7f, forced);

        // Reads the target rather than the camera's own value, so no step is needed.
        Assert.Equal(expectedX, rig.Manager._pTargetScreenBiasX, 5);
    }

    [Fact]
    public void The_map_camera_frames_its_target_and_the_game_camera_takes_the_view_back_when_switched()
    {
        using var host = new HeadlessFixture();
        var rig = new ManagerRig(host);
        var sign = new GameObject("Sign").transform;

        CameraManager.SwitchToMapCam(sign);
        CameraManager.AdjustScreenVerticalBias(0.3f, false);
        host.StepSeconds(2f);
        Assert.Same(rig.Map, CameraManager.GetActiveVirtualCamera());
        Assert.Same(sign, rig.Map.LookAt);
        // A given target is looked at but not followed; without one, as further down, the main
        // target is both followed and looked at.
        Assert.Null(rig.Map.Follow);
        // The call set the target; the two seconds above let the framing ease to it.
        Assert.Equal(0.3f, rig.Framing.ScreenY, 2);

        CameraManager.SwitchToMapCam(null);
        Assert.Same(rig.MainTarget, rig.Map.Follow);
        Assert.Same(rig.MainTarget, rig.Map.LookAt);

        // The follow-aim camera already has priority 1; switching to it still wins over the map camera's 1.
        GameManager.SwitchCamera(GameManager.ECamera.FOLLOW_AIM_AT);
        // Gives the brain frames in which to pick the new live camera.
        host.Step(2);
        Assert.Same(rig.Cams.Cameras[GameManager.ECamera.FOLLOW_AIM_AT], rig.Cams.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_shake_moves_the_live_camera_restarts_on_a_new_shake_and_follows_the_view_to_another_camera()
    {
        using var host = new HeadlessFixture();
        var rig = new ManagerRig(host);
        var aim = rig.Cams.Noise(GameManager.ECamera.FOLLOW_AIM_AT);

        // The arguments are amplitude, duration and frequency, as the next check shows: gain 0.5
        // and frequency 3, for one second.
        CameraManager.ShakeCamera(0.5f, 1f, 3f);
        Assert.Equal((0.5f, 3f), (aim.AmplitudeGain, aim.FrequencyGain));
        host.StepSeconds(0.6f);
        CameraManager.ShakeCamera(0.25f, 1f, 2f);
        host.StepSeconds(0.6f);
        // At 1.2 seconds the first shake would have ended at 1.0; the gain is still 0.25 because
        // the second shake started its own full second at 0.6.
        Assert.Equal(0.25f, aim.AmplitudeGain);

        GameManager.SwitchCamera(GameManager.ECamera.FRONT);
        host.Step(2);
        CameraManager.ShakeCamera(0.4f, 0.5f, 2f);
        var front = rig.Cams.Noise(GameManager.ECamera.FRONT);
        Assert.Equal(0.4f, front.AmplitudeGain);
        // The aim camera's shake had time left when the view moved, so the new shake must silence
        // the old camera as well as start on the front one.
        Assert.Equal(0f, aim.AmplitudeGain);
        host.StepSeconds(0.6f);
        // The half-second shake has run out after 0.6 seconds, which returns both the gain and the
        // remaining duration to zero.
        Assert.Equal(0f, front.AmplitudeGain);
        Assert.Equal(0f, CameraManager._pShakeDuration);
    }

    [Fact]
    public void Adopting_the_live_camera_keeps_its_offset_until_one_is_applied()
    {
        using var host = new HeadlessFixture();
        var rig = new ManagerRig(host);
        // The station view: the follow cameras' height is the player's to steer.
        GameManager.SwitchCamera(GameManager.ECamera.STATION);
        host.Step();
        var aim = rig.Cams.Cameras[GameManager.ECamera.STATION];
        var body = aim.GetStage<TransposerBody>()!;
        // Kept as the reference for both checks below, since offsets are added to the authored
        // one.
        var authored = body.FollowOffset;

        // Before any state was adopted an offset only adopts the live camera.
        CameraManager.ApplyOffsetToActiveVCAMFollow(new Vector3(0f, 5f, 0f));
        host.StepSeconds(1f);
        // A second of stepping would have shown any easing towards the 5 units asked for.
        Assert.Equal(authored, body.FollowOffset);
        Assert.Same(aim, rig.Manager._pActiveVcam);

        CameraManager.SetDynamicOffset(new Vector3(1f, 0f, 0f));
        CameraManager.ApplyOffsetToActiveVCAMFollow(new Vector3(0f, 5f, 0f));
        host.StepSeconds(2f);
        // The dynamic and the applied offset add up on the authored one: (0, 30, -22) becomes (1,
        // 35, -22), within the tolerance left by easing.
        Assert.True(Vector3.Distance(authored + new Vector3(1f, 5f, 0f), body.FollowOffset) < 0.01f, "offset " + body.FollowOffset);

        // No camera of priority 1 is live: the state is marked invalid and nothing is adopted.
        foreach (var cam in rig.Cams.Cameras.Values) cam.Priority = 0;
        host.Step();
        // The change is refused, yet the state id is still recorded as 2, and offsets can be
        // looked up whatever the invalid mark says.
        Assert.False(CameraManager.OnChangeState(2));
        Assert.True(CameraManager.CAMERA_STATE_INVALID);
        Assert.Equal(2, CameraManager.CAMERA_SCENE_STATE_ID);
        Assert.Equal(new Vector3(0f, 45f, -35f), CameraManager.GetFollowOffsetForStateIndex(2));
        Assert.Equal(Vector3.Zero, CameraManager.GetFollowOffsetForStateIndex(4));
    }

    [Fact]
    public void The_secondary_point_jumps_to_its_first_group_target_and_then_trails_it_a_unit_above()
    {
        using var host = new HeadlessFixture();
        var rig = new ManagerRig(host);
        var group = new GameObject("Group").transform;
        group.position = new Vector3(10f, 0f, 10f);

        CameraManager.SetSecondaryCamTarget(group);
        // The first target is taken over at once, without a step and without the unit of height
        // that shows up once the point trails it.
        Assert.Equal(group.position, rig.Secondary.position);
        group.position = new Vector3(20f, 0f, 10f);
        host.StepSeconds(1f);
        // The group moved 10 units along x; after a second the point has caught up and sits at
        // height 1.
        Assert.True(Vector3.Distance(new Vector3(20f, 1f, 10f), rig.Secondary.position) < 0.01f, "at " + rig.Secondary.position);
    }

    [Fact]
    public void Without_a_live_manager_every_static_does_nothing_and_every_query_answers_empty()
    {
        using var host = new HeadlessFixture();
        var rig = new ManagerRig(host);
        var aim = rig.Cams.Cameras[GameManager.ECamera.FOLLOW_AIM_AT];
        var body = aim.GetStage<TransposerBody>()!;
        var offset = body.FollowOffset;
        EngineObject.Destroy(rig.Manager.gameObject);
        // Lets the destruction take effect, so that the calls below meet no live manager.
        host.Step();

        // None of these may throw, and those that take a forced flag pass true, since forcing must
        // not get past a missing manager either.
        CameraManager.SetCameraPlayerTakeHit();
        CameraManager.SetCameraChunkSteeringMode();
        CameraManager.ResetZoomToDefault(true);
        CameraManager.AdjustZoomByOverride(154);
        CameraManager.AdjustZoomByGroupSize(9);
        CameraManager.AdjustScreenHorizontalBias(0.1f, true);
        CameraManager.AdjustScreenVerticalBias(0.1f, true);
        CameraManager.IncreaseScreenHorizontalBias(1f, true);
        CameraManager.ShakeCamera(1f, 1f, 1f);
        CameraManager.SetSecondaryCamTarget(aim.transform);
        CameraManager.SetDynamicOffset(Vector3.One);
        CameraManager.ApplyOffsetToActiveVCAMFollow(Vector3.One);
        CameraManager.SwitchToMapCam(null);
        CameraManager.SwitchToThirdPersonCam(aim.transform, aim.transform);
        CameraManager.SwitchToZombieCam();
        CameraManager.AllowOffsetsForState();
        // Gives any easing or shake that was started by mistake time to show in the cameras
        // checked below.
        host.StepSeconds(1f);

        Assert.Null(CameraManager._instance);
        Assert.False(CameraManager.OnChangeState(1));
        Assert.Null(CameraManager.GetCurrentTargetVCam());
        Assert.False(CameraManager.IsTransitioning());
        Assert.False(CameraManager.PAUSE_GAMESTATE_UPDATES);
        // With a live manager index 0 would give (0, 30, -22), so zero here comes from the missing
        // manager and not from the table.
        Assert.Equal(Vector3.Zero, CameraManager.GetFollowOffsetForStateIndex(0));
        Assert.Equal(Vector3.Zero, CameraManager.GetActiveVCAMFollowPosition());
        // The game's cameras are untouched: no shake, the same offset, the same live camera, the map still standing by.
        Assert.Equal(0f, rig.Cams.Noise(GameManager.ECamera.FOLLOW_AIM_AT).AmplitudeGain);
        Assert.Equal(offset, body.FollowOffset);
        Assert.Same(aim, rig.Cams.Brain.ActiveVirtualCamera);
        Assert.Equal(0, rig.Map.Priority);
        Assert.Equal(ManagerRig.BASE_DISTANCE, rig.Framing.CameraDistance);
    }
}
