/*
 * Checks GameManager's static camera calls: switching roles, changing targets, panning to a point
 * and back, blending the field of view, shaking and warping. Typically a test builds a
 * HeadlessFixture, sets up a CameraFixture on it, makes a call, steps simulated time and reads
 * priorities, targets, lens values or noise gains. Where a check follows the call with no step
 * between, the effect has to be immediate; pans, blends and shakes are sampled at chosen times
 * along their run. Pan and shake progress is read from static members of GameManager, so later
 * calls in a test build on what earlier ones left.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;

namespace Trazul.Tests.Screens.Camera;

public class SwitchCameraTests
{
    public static TheoryData<GameManager.ECamera> AllRoles()
    {
        var data = new TheoryData<GameManager.ECamera>();
        // The roles come from the fixture's own list, so a role added there is tested here without
        // a change to this class.
        foreach (var r in CameraFixture.Roles) data.Add(r);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllRoles))]
    public void Exactly_the_switched_role_is_live_and_the_brain_shows_it(GameManager.ECamera role)
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);

        GameManager.SwitchCamera(role);
        // The switch sets priorities, and the brain shows the new camera after a frame has run, so
        // the step is needed before Brain is read.
        host.Step();

        foreach (var (r, vcam) in f.Cameras) Assert.Equal(r == role ? 1 : 0, vcam.Priority);
        Assert.Equal(role, GameManager._pCurrentCameraType);
        Assert.Same(f.Cameras[role], GameManager.GetActiveCamera());
        Assert.Same(f.Cameras[role], f.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_role_no_camera_plays_leaves_the_live_camera_its_role_and_every_priority_as_they_were()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        GameManager.SwitchCamera(GameManager.ECamera.FRONT);
        host.Step();

        // The fixture has no camera for this role. FRONT was made live first so that falling back
        // to a default camera would be noticed; the three frames would reveal a late change.
        GameManager.SwitchCamera(GameManager.ECamera.RESCUE_CUT_SCENE_2);
        host.Step(3);

        foreach (var (r, vcam) in f.Cameras) Assert.Equal(r == GameManager.ECamera.FRONT ? 1 : 0, vcam.Priority);
        Assert.Equal(GameManager.ECamera.FRONT, GameManager._pCurrentCameraType);
        Assert.Same(f.Cameras[GameManager.ECamera.FRONT], GameManager.GetActiveCamera());
        Assert.Same(f.Cameras[GameManager.ECamera.FRONT], f.Brain.ActiveVirtualCamera);
        Assert.True(host.Logged(LogType.Warning, "SwitchCamera RESCUE_CUT_SCENE_2: no camera plays this role"));
    }

    [Fact]
    public void With_two_cameras_of_a_role_both_get_priority_and_the_last_is_the_live_one()
    {
        using var host = new HeadlessFixture();
        VirtualCamera? second = null;
        var f = new CameraFixture(host, beforeStart: fx =>
        {
            second = fx.AddRow(GameManager.ECamera.STATION, "CM_Station_2");
            // The extra row counts only once the manager's array is rebuilt from the rows, and
            // this runs before start so that the manager starts with both STATION cameras.
            fx.World.Manager._cameraParams = fx.Rows.ToArray();
        });
        var first = f.World.Manager._cameraParams!.First(r => r._camera == GameManager.ECamera.STATION)._virtualCamera!;

        GameManager.SwitchCamera(GameManager.ECamera.STATION);

        // No frame is stepped, so the priorities and the active camera must be set within the call
        // itself. Equal priorities do not decide which camera is live; the later row does.
        Assert.Equal(1, first.Priority);
        Assert.Equal(1, second!.Priority);
        Assert.Same(second, GameManager.GetActiveCamera());
    }

    [Theory]
    [InlineData(GameManager.ECamera.FRONT, true)]
    [InlineData(GameManager.ECamera.STATION, true)]
    [InlineData(GameManager.ECamera.FOLLOW, false)]
    [InlineData(GameManager.ECamera.FOLLOW_AIM_AT, false)]
    public void The_front_and_station_views_land_every_flying_icon_at_once(GameManager.ECamera role, bool lands)
    {
        using var host = new HeadlessFixture();
        _ = new CameraFixture(host);
        int landed = 0;
        var icon = new GameObject("Icon").AddComponent<RectTransform>().gameObject.AddComponent<UIFromToMover>();
        icon.Begin(ScreenLayerEffects.EMoverType.COIN, Vector3.Zero, new Vector3(100f, 100f, 0f), 1f, 0f, 0f, 0f, () => landed++);
        // One frame with the count still at 1 shows that the icon is in flight, so a landing seen
        // later can only come from the switch.
        host.Step();
        Assert.Equal(1, UIFromToMover._pActiveCount);

        GameManager.SwitchCamera(role);

        // The callback must have run inside SwitchCamera, since no frame passes in between. A
        // landed icon also leaves the active count, so exactly one of the two numbers is 1.
        Assert.Equal(lands ? 1 : 0, landed);
        Assert.Equal(lands ? 0 : 1, UIFromToMover._pActiveCount);
    }
}

public class CameraGuardTests
{
    [Fact]
    public void Calls_without_a_target_change_nothing_and_schedule_nothing()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var gm = f.World.Manager;
        var follow = f.Cameras[GameManager.ECamera.FOLLOW];
        Assert.Same(f.Player, follow.Follow);

        GameManager.PanFollowCameraToTarget(null, 2f);
        GameManager.SetCameraTarget(GameManager.ECamera.FOLLOW, null, null);

        // Both targets are still the player, and no return is scheduled either: a leftover
        // SetCameraFollowTarget would later retarget the cameras for a pan that never began.
        Assert.Same(f.Player, follow.Follow);
        Assert.Same(f.Player, follow.LookAt);
        Assert.Equal(0f, GameManager._pCamTargetBlendingFrac);
        Assert.False(gm.IsInvoking(nameof(GameManager.SetCameraFollowTarget)));

        // A pending pan does not turn a call without a target into a pan.
        GameManager._nextCameraPanTarget = new GameObject("Pending").transform;
        GameManager._nextCameraPanHold = 2f;
        GameManager.PanFollowCameraToTarget(null, 2f);
        Assert.Equal(0f, GameManager._pCamTargetBlendingFrac);
        // The refused call must also leave the waiting pan unspent, so its hold is still 2.
        Assert.Equal(2f, GameManager._nextCameraPanHold);
        // Cleared by hand, because the refused call left it set and no return will run to use it
        // up.
        GameManager._nextCameraPanHold = 0f;

        // One target only: the other one is kept.
        var sign = new GameObject("Sign").transform;
        GameManager.SetCameraTarget(GameManager.ECamera.FOLLOW, null, sign);
        Assert.Same(f.Player, follow.Follow);
        Assert.Same(sign, follow.LookAt);
    }

    /// <summary>
    /// Pans work by making the cameras follow a helper transform that travels to the goal. Without
    /// that helper the cameras must stay on the player, not be handed a null target.
    /// </summary>
    [Fact]
    public void A_pan_without_the_blend_target_is_ignored_and_the_cameras_keep_the_player()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        f.World.Manager._blendCamTargetTransform = null;

        GameManager.PanFollowCameraToTarget(new GameObject("Sign").transform, 1f);
        host.StepSeconds(0.2f);

        Assert.Same(f.Player, f.Cameras[GameManager.ECamera.FOLLOW_AIM_AT].Follow);
        Assert.Equal(0f, GameManager._pCamTargetBlendingFrac);
    }

    [Fact]
    public void A_pan_goal_destroyed_mid_pan_stops_the_blend_and_the_return_still_comes()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var sign = new GameObject("Sign");
        sign.transform.position = new Vector3(40f, 0f, 40f);
        GameManager.PanFollowCameraToTarget(sign.transform, 1.5f);
        // At 0.5 s the pan is still on its way, since reaching the goal takes about 1.6 s, so the
        // goal disappears in the middle of the blend.
        host.StepSeconds(0.5f);

        EngineObject.Destroy(sign);
        host.StepSeconds(0.2f);
        Assert.Equal(0f, GameManager._pCamTargetBlendingFrac);

        // This brings the clock to 2.9 s. The return is due at 1.5 s, counted from the start of
        // the pan, and has 1.4 s to finish; it does not depend on the destroyed goal.
        host.StepSeconds(2.2f);
        Assert.Same(f.Player, f.Cameras[GameManager.ECamera.FOLLOW_AIM_AT].Follow);
        Assert.Equal(f.Player.position, f.BlendTarget.position);
    }

    /// <summary>
    /// An unusable hold must not strand the view on the sign: within 1.5 s the cameras are back on
    /// the player. Infinity therefore does not mean holding for ever.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-3f)]
    public void A_hold_that_is_not_a_time_still_brings_the_view_back(float hold)
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var sign = new GameObject("Sign").transform;
        sign.position = new Vector3(40f, 0f, 40f);

        GameManager.PanFollowCameraToTarget(sign, hold);
        host.StepSeconds(1.5f);

        Assert.Equal(0f, GameManager._pCamTargetBlendingFrac);
        Assert.Same(f.Player, f.Cameras[GameManager.ECamera.FOLLOW_AIM_AT].Follow);
    }

    [Fact]
    public void Without_a_game_manager_every_camera_call_is_a_no_op()
    {
        // No CameraFixture is built, so no manager exists. The calls must do nothing, the getters
        // return null and the static values read as zero.
        using var host = new HeadlessFixture();
        var sign = new GameObject("Sign").transform;

        GameManager.SwitchCamera(GameManager.ECamera.FRONT);
        GameManager.SetCameraTarget(GameManager.ECamera.FOLLOW, sign, sign);
        GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW, 60f);
        GameManager.PanFollowCameraToTarget(sign, 1f);
        GameManager.ShakeCamera(1f, 1f, 1f);
        GameManager.WarpCameras(Vector3.One);
        host.Step(3);

        Assert.Null(GameManager.GetActiveCamera());
        Assert.Null(GameManager.GetActiveFollowTarget());
        Assert.Equal(0f, GameManager._pShakeDuration);
        Assert.Equal(Vector3.Zero, GameManager._pPlayerInputVector);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-10f)]
    [InlineData(float.PositiveInfinity)]
    public void A_field_of_view_that_is_not_one_is_refused(float fov)
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, fov);
        // A field of view blend lasts one second, so after 1.2 s an accepted value would have
        // reached the lens in full.
        host.StepSeconds(1.2f);
        Assert.Equal(GameManager.DEFAULT_FOV, f.Cameras[GameManager.ECamera.FOLLOW_AIM_AT].Lens.FieldOfView);
    }
}

public class FieldOfViewBlendTests
{
    /// <summary>
    /// The first two frame times divide a second evenly. With 0.07 s the end falls between frames
    /// 14 (0.98 s) and 15 (1.05 s), so the blend has to stop on its goal and not overshoot.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    public void The_blend_eases_out_over_a_second_and_ends_exactly_on_its_goal(float frameTime)
    {
        using var host = new HeadlessFixture(frameTime);
        var f = new CameraFixture(host);
        var cam = f.Cameras[GameManager.ECamera.FOLLOW_AIM_AT];
        // The goal lies above the default, so the recorded values may only rise or stay level; a
        // dip would be a visible jerk.
        float goal = GameManager.DEFAULT_FOV * 1.1578947f;

        GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, goal);
        var seen = new List<float>();
        for (int i = 0; i < (int)(1.5f / frameTime); i++)
        {
            host.Step();
            seen.Add(cam.Lens.FieldOfView);
        }

        // The comparison is exact, with no tolerance, so the last frame must set the goal itself
        // and not a value rounded close to it.
        Assert.Equal(goal, cam.Lens.FieldOfView);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // Ease-out: past the midpoint of the change well before half the time.
        int quarter = (int)(0.25f / frameTime);
        // The sample is taken 0.25 to 0.28 s into the blend, where a linear one would have covered
        // at most 28 percent; passing 30 percent needs the ease-out.
        Assert.True(seen[quarter] > GameManager.DEFAULT_FOV + 0.3f * (goal - GameManager.DEFAULT_FOV));
        Assert.True(seen[quarter] < goal);
        Assert.Equal(0f, GameManager._pCameraFOVBlendFrac);
    }

    [Fact]
    public void A_new_blend_replaces_the_running_one_and_no_camera_is_left_part_way()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var cam = f.Cameras[GameManager.ECamera.FOLLOW_AIM_AT];
        var other = f.Cameras[GameManager.ECamera.FOLLOW];

        // The same camera: the new blend starts where the cut one got to, with no jump.
        GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, 80f);
        host.StepSeconds(0.4f);
        float reached = cam.Lens.FieldOfView;
        // Confirms that the first blend is truly part way, clear of both its start and its goal of
        // 80; otherwise the check for a jump below would prove nothing.
        Assert.InRange(reached, 48f, 79f);
        GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, 40f);
        host.Step();
        Assert.Equal(reached, cam.Lens.FieldOfView, 3);

        // Another camera: the cut blend is finished on its goal at once, the new one runs to its own.
        host.StepSeconds(0.3f);
        // A single blend runs at a time, so starting one on another camera must settle the old
        // one. Only 0.3 s of the blend to 40 has passed, yet the lens reads 40 with no further
        // frame.
        GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW, 30f);
        Assert.Equal(40f, cam.Lens.FieldOfView);
        host.StepSeconds(1.2f);
        Assert.Equal(40f, cam.Lens.FieldOfView);
        Assert.Equal(30f, other.Lens.FieldOfView);
    }
}

public class CameraPanTests
{
    static Transform Sign(Vector3 at)
    {
        var t = new GameObject("Sign").transform;
        t.position = at;
        return t;
    }

    /// <summary>
    /// Gives the angle between two rotations in degrees. The absolute value is needed because q and
    /// -q are the same rotation, and the cap at 1 because rounding could push the dot product above
    /// it, where Acos returns NaN. A dot product of 0.7071 gives 2 x 45 = 90 degrees.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    [Fact]
    public void A_pan_reaches_its_target_holds_from_its_start_and_returns_to_the_player()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var gm = f.World.Manager;
        var aim = f.Cameras[GameManager.ECamera.FOLLOW_AIM_AT];
        var follow = f.Cameras[GameManager.ECamera.FOLLOW];
        var sign = Sign(new Vector3(40f, 0f, 40f));

        GameManager.PanFollowCameraToTarget(sign, 2.75f);
        Assert.Same(f.BlendTarget, aim.Follow);
        Assert.Same(f.BlendTarget, follow.LookAt);
        // The fraction counts down, from 1 at the start of a move to 0 on arrival, so 0 also means
        // that no pan is moving.
        Assert.Equal(1f, GameManager._pCamTargetBlendingFrac);
        Assert.True(gm.IsInvoking(nameof(GameManager.SetCameraFollowTarget)));

        // Out at 0.618 per second: under way at 1.5 s, on the sign (exactly, despite the ease) by 1.7 s.
        host.StepSeconds(1.5f);
        // The full way takes 1 / 0.618 = 1.62 s. At 1.5 s about 0.07 of the fraction is left, and
        // the 1.7 s check falls just after arrival.
        Assert.True(GameManager._pCamTargetBlendingFrac > 0f);
        Assert.NotEqual(sign.position, f.BlendTarget.position);
        host.StepSeconds(0.2f);
        Assert.Equal(0f, GameManager._pCamTargetBlendingFrac);
        Assert.Equal(sign.position, f.BlendTarget.position);

        // The hold counts from the start of the pan: at 2.6 s still on the sign, the return begins at 2.75 s.
        host.StepSeconds(0.9f);
        Assert.Same(f.BlendTarget, aim.Follow);
        Assert.Equal(sign.position, f.BlendTarget.position);
        host.StepSeconds(0.2f);
        // The clock is at 2.8 s, so the return has run for 0.05 s and the fraction has been set up
        // again for the way back.
        Assert.True(GameManager._pCamTargetBlendingFrac > 0f);

        // At 3.9 s the return has had 1.15 s. The cameras must then follow the player directly
        // again, with the helper parked on the player's position.
        host.StepSeconds(1.1f);
        Assert.Equal(0f, GameManager._pCamTargetBlendingFrac);
        Assert.Same(f.Player, aim.Follow);
        Assert.Same(f.Player, follow.LookAt);
        Assert.Equal(f.Player.position, f.BlendTarget.position);
    }

    [Fact]
    public void The_follow_camera_holds_its_rotation_during_the_pan_and_looks_at_the_goal_at_its_end()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var aim = f.Cameras[GameManager.ECamera.FOLLOW_AIM_AT];
        // A soft body lags behind the blend target, so an unheld aim would swing toward it.
        var body = aim.GetStage<TransposerBody>()!;
        body.XDamping = body.YDamping = body.ZDamping = 2f;
        // Taken before the pan starts, because it is the rotation the camera is expected to hold.
        var held = aim.transform.rotation;
        var sign = Sign(new Vector3(60f, 0f, 30f));

        GameManager.PanFollowCameraToTarget(sign, 5f);
        host.Step();
        Assert.True(Angle(held, f.Brain.CurrentCameraState.RawOrientation) < 0.5f);
        host.Step(19);
        // A third of a second in, the hold has let go by a fifth: the view turns far less than a free aim would.
        var free = Quaternions.LookRotation(f.BlendTarget.position - aim.transform.position, Vector3.UnitY);
        // The rotation the brain shows is compared with the one a camera at the same place would
        // have if it simply looked at the blend target.
        float heldAngle = Angle(held, f.Brain.CurrentCameraState.RawOrientation);
        float freeAngle = Angle(held, free);
        // Guards the next check: if a free aim had hardly turned, staying below 30 percent of it
        // would say nothing about the hold.
        Assert.True(freeAngle > 10f, "the free aim turned only " + freeAngle);
        Assert.True(heldAngle < 0.3f * freeAngle, "held " + heldAngle + " against free " + freeAngle);

        // This reaches about 1.93 s, after the arrival at 1.62 s and well before the return at 5
        // s, so the camera should now face the sign. A dot product above 0.99 allows about 8
        // degrees of error.
        host.StepSeconds(1.6f);
        var toSign = Vector3.Normalize(sign.position - aim.transform.position);
        var forward = Vector3.Transform(Vector3.UnitZ, aim.transform.rotation);
        Assert.True(Vector3.Dot(toSign, forward) > 0.99f);
    }

    [Fact]
    public void A_new_pan_cancels_the_scheduled_return_and_starts_from_where_the_target_is()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var a = Sign(new Vector3(40f, 0f, 0f));
        var b = Sign(new Vector3(-40f, 0f, 40f));

        GameManager.PanFollowCameraToTarget(a, 1f);
        host.StepSeconds(0.5f);
        var midway = f.BlendTarget.position;
        GameManager.PanFollowCameraToTarget(b, 3f);
        host.Step();
        // The new pan has to start from the helper's present place. Restarting from the player or
        // jumping to the new goal would move it by much more than one unit in a frame.
        Assert.True(Vector3.Distance(midway, f.BlendTarget.position) < 1f);

        host.StepSeconds(1.5f);
        // Two seconds after the first pan began, its return (due at 1 s) would have put the player
        // back as the follow target, so the blend target still being there proves that it was
        // cancelled.
        Assert.Same(f.BlendTarget, f.Cameras[GameManager.ECamera.FOLLOW_AIM_AT].Follow);
        host.StepSeconds(0.3f);
        // The second pan is now 1.8 s old, past its travel time of 1.62 s and short of its return
        // at 3 s.
        Assert.Equal(b.position, f.BlendTarget.position);
    }

    [Fact]
    public void A_pending_pan_takes_the_place_of_the_next_target_and_the_return_uses_it_up()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var reveal = Sign(new Vector3(-30f, 0f, 20f));
        GameManager._nextCameraPanTarget = reveal;
        GameManager._nextCameraPanHold = 2f;

        GameManager.PanFollowCameraToTarget(Sign(new Vector3(50f, 0f, 0f)), 2f);
        host.StepSeconds(1.8f);
        // The helper stands on the waiting target and not on the sign at (50, 0, 0) passed to the
        // call.
        Assert.Equal(reveal.position, f.BlendTarget.position);

        host.StepSeconds(0.4f);
        // At 2.2 s the return has begun and has zeroed the waiting hold. The target reference
        // stays, so a target that is not null does not show that a pan is still waiting.
        Assert.Equal(0f, GameManager._nextCameraPanHold);
        Assert.Same(reveal, GameManager._nextCameraPanTarget);
    }

    [Fact]
    public void Creative_mode_freezes_the_pan_and_the_player_until_it_ends()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var sign = Sign(new Vector3(40f, 0f, 40f));
        // The long hold keeps the scheduled return out of the 3.3 s this test runs, so the frozen
        // and resumed movement belongs to the way out alone.
        GameManager.PanFollowCameraToTarget(sign, 10f);
        host.StepSeconds(0.3f);

        GameManager.SetCameraToCreativeMode(true, true);
        var frozenAt = f.BlendTarget.position;
        float frac = GameManager._pCamTargetBlendingFrac;
        host.StepSeconds(1f);
        // Neither the position nor the fraction may change for a whole second. Had the fraction
        // gone on counting, the helper would jump once creative mode ended.
        Assert.Equal(frozenAt, f.BlendTarget.position);
        Assert.Equal(frac, GameManager._pCamTargetBlendingFrac);
        Assert.Equal(0f, GameManager.inputMoveFrac);
        Assert.True(GameManager._pIsCreativeMode);

        // While creative mode is on, the second argument decides whether the player is stopped:
        // true gives 0, false gives 1. When the mode is switched off, that argument no longer
        // matters and movement stays at 1.
        GameManager.SetCameraToCreativeMode(true, false);
        Assert.Equal(1f, GameManager.inputMoveFrac);
        GameManager.SetCameraToCreativeMode(false, true);
        Assert.Equal(1f, GameManager.inputMoveFrac);
        // Two seconds are enough to finish from the frozen point, since 0.3 s of the 1.62 s had
        // already passed.
        host.StepSeconds(2f);
        Assert.Equal(sign.position, f.BlendTarget.position);
    }
}

public class CameraShakeTests
{
    [Fact]
    public void A_shake_drives_the_live_noise_ignores_a_second_and_ends_on_unscaled_time()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var noise = f.Noise(GameManager.ECamera.FOLLOW_AIM_AT);
        var idle = f.Noise(GameManager.ECamera.FOLLOW);

        GameManager.ShakeCamera(2f, 0.5f, 3f);
        // The second call is stronger and longer in all its values, so if it had replaced or been
        // added to the first, the gains and the duration below would differ.
        GameManager.ShakeCamera(9f, 5f, 9f);
        Assert.Equal(2f, noise.AmplitudeGain);
        Assert.Equal(3f, noise.FrequencyGain);
        Assert.Equal(0.5f, GameManager._pShakeDuration);
        Assert.Equal(0f, idle.AmplitudeGain);

        // A paused game (time scale 0) still ends its shake.
        Time.timeScale = 0f;
        // The 0.6 s is just longer than the 0.5 s shake. With the time scale at 0, a countdown on
        // scaled time would never move and the camera would keep shaking.
        host.StepSeconds(0.6f);
        Time.timeScale = 1f;
        Assert.Equal(0f, GameManager._pShakeDuration);
        Assert.Equal(0f, noise.AmplitudeGain);

        // A shake is refused only while another runs; once the first has ended, a new one takes
        // hold within the call.
        GameManager.ShakeCamera(9f, 0.2f, 9f);
        Assert.Equal(9f, noise.AmplitudeGain);
    }

    [Fact]
    public void Low_fidelity_shakes_shorter_and_slower()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host, lowFidelity: true);
        var noise = f.Noise(GameManager.ECamera.FOLLOW_AIM_AT);

        GameManager.ShakeCamera(2f, 1f, 4f);

        // The duration drops from 1 to 0.75 s and the frequency from 4 to 1.528, while the
        // amplitude stays as asked.
        Assert.Equal(0.75f, GameManager._pShakeDuration, 5);
        Assert.Equal(4f * 0.382f, noise.FrequencyGain, 5);
        Assert.Equal(2f, noise.AmplitudeGain);
    }

    /// <summary>
    /// NaN makes ordered comparisons false, so a plain test for zero or less would let it through,
    /// and an infinite duration would never count down. Both must be refused along with zero and
    /// negative times.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_shake_without_a_positive_time_does_not_start_and_cannot_stick(float duration)
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        GameManager.ShakeCamera(2f, duration, 3f);
        host.StepSeconds(0.2f);
        Assert.Equal(0f, f.Noise(GameManager.ECamera.FOLLOW_AIM_AT).AmplitudeGain);
        Assert.Equal(0f, GameManager._pShakeDuration);
    }

    [Fact]
    public void A_live_camera_without_a_noise_stage_is_not_shaken()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        f.Cameras[GameManager.ECamera.FRONT].RemoveStage<PerlinNoise>();
        // The shake goes to the live camera, so FRONT must be live for its missing noise stage to
        // matter. The duration staying 0 shows that no countdown starts either, which would
        // otherwise block later shakes.
        GameManager.SwitchCamera(GameManager.ECamera.FRONT);

        GameManager.ShakeCamera(2f, 1f, 4f);

        Assert.Equal(0f, GameManager._pShakeDuration);
    }
}

public class CameraWarpTests
{
    [Fact]
    public void A_warp_of_the_player_moves_the_cameras_that_follow_it_by_the_same_delta()
    {
        using var host = new HeadlessFixture();
        var f = new CameraFixture(host);
        var aim = f.Cameras[GameManager.ECamera.FOLLOW_AIM_AT];
        var body = aim.GetStage<TransposerBody>()!;
        // Strong damping makes the body trail its target, so a camera that was not warped would be
        // left far behind after the jump of more than 160 units.
        body.XDamping = body.YDamping = body.ZDamping = 3f;
        host.Step();
        var before = aim.transform.position;
        var front = f.Cameras[GameManager.ECamera.FRONT];
        // FRONT is given another target so that the test can tell a warp of the cameras on the
        // player from one that moves them all.
        front.Follow = new GameObject("Elsewhere").transform;
        var frontBefore = front.transform.position;
        var delta = new Vector3(-160f, 0f, 32f);

        // The player moves first, and the warp then gets the same delta; the cameras are checked
        // before any frame runs, so the shift must happen inside the call.
        f.Player.position += delta;
        GameManager.WarpCameras(delta);

        Assert.Equal(before + delta, aim.transform.position);
        Assert.Equal(frontBefore, front.transform.position);
        // The damped body does not swing after the jump: the camera keeps its offset from the player.
        host.Step();
        // The body must have shifted its damping state along with the position; otherwise this
        // frame would pull the camera away from its offset.
        Assert.True(Vector3.Distance(f.Player.position + body.FollowOffset, aim.transform.position) < 0.5f);
    }
}
