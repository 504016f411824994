/*
 * Checks the cameras of the built island against the tables in CamerasBuilder, then how the follow
 * camera behaves at start-up and behind a walking player. Start builds the island in a given
 * fixture and lets 1.5 seconds pass, so the tests look at a settled view. The folder in _data is
 * handed to each fixture and removed through Dispose; xUnit makes a new class instance per test,
 * so no test sees data written by another.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Screens.Camera;

public class IslandCameraTests : IDisposable
{
    /// <summary>
    /// A new folder per test is what makes each run a first start, which the assertion on
    /// _showCutsceneAtStart relies on.
    /// </summary>
    readonly TestDataFolder _data = new();

    string _dir => _data.Path;

    public void Dispose() => _data.Dispose();

    static IslandBuild Start(HeadlessFixture host) => GameIsland.Start(host, settleSeconds: 1.5f);

    [Fact]
    public void The_island_has_one_camera_per_role_as_the_level_document_sets_them()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        var build = Start(host);
        var gm = build.GameManager!;

        var rows = gm._cameraParams!;
        // Compares both sequences in order, so a missing, extra or reordered row fails here, and
        // the lookup by role in the loop finds its match.
        Assert.Equal(CamerasBuilder.Roles.Select(r => r.Role), rows.Select(r => r._camera));
        foreach (var row in rows)
        {
            var vcam = row._virtualCamera!;
            var expected = CamerasBuilder.Roles.First(r => r.Role == row._camera);
            var body = vcam.GetStage<TransposerBody>()!;
            Assert.Equal(BindingMode.WorldSpace, body.BindingMode);
            Assert.Equal(expected.Name, vcam.name);
            var noise = vcam.GetStage<PerlinNoise>()!;
            Assert.Equal(0f, noise.AmplitudeGain);
            Assert.Equal(GameManager.DEFAULT_FOV, vcam.Lens.FieldOfView);
            var hold = vcam.GetComponent<CamrigFinalUpdate>();
            // The two follow roles must carry a CamrigFinalUpdate that applies after the Aim
            // stage; a camera in another role must have none.
            bool follows = row._camera is GameManager.ECamera.FOLLOW or GameManager.ECamera.FOLLOW_AIM_AT;
            Assert.Equal(follows, hold != null);
            if (hold != null) Assert.Equal(CameraStage.Aim, hold.m_ApplyAfter);
        }
        Assert.Equal(0.6f, build.Brain!.DefaultBlend.Time, 5);
        Assert.Equal("CamBlendTarget", gm._blendCamTargetTransform!.name);
        Assert.Same(gm.transform, gm._blendCamTargetTransform.parent);
        Assert.NotNull(gm._CMBaseTransform);
        Assert.NotNull(gm._CMLookAtTransform);
        Assert.NotNull(gm._debugText);
    }

    [Fact]
    public void A_first_start_plays_on_from_the_follow_camera_once_the_intro_is_over()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        var build = Start(host);
        Assert.True(build.GameManager!._showCutsceneAtStart, "a fresh data folder is a first start");
        var live = GameManager.GetActiveCamera()!;
        Assert.Equal("CM_FollowAim", live.name);
        var player = GameManager._pPlayer!.transform;
        // The expected place is the player's position plus the fixed offset, without rotating it
        // by the player's facing. Half a unit of slack is allowed.
        Assert.True(Vector3.Distance(player.position + CamerasBuilder.FollowOffset, build.MainCamera!.transform.position) < 0.5f,
            "the view is not at the follow camera's offset: " + build.MainCamera.transform.position);
    }

    [Fact]
    public void The_follow_camera_keeps_the_design_angle_over_the_walking_player_and_settles_on_its_offset()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        Start(host);
        var player = GameManager._pPlayer!.transform;
        GameManager.SwitchCamera(GameManager.ECamera.FOLLOW_AIM_AT);
        GameManager.SetCameraTarget(GameManager.ECamera.FOLLOW_AIM_AT, player, player);
        // Time for the camera to come to rest: the rotation and position read next are the
        // references for the walk, and a camera still moving would spoil them.
        host.StepSeconds(1.5f);
        var cam = GameManager.GetActiveCamera()!;
        var offset = cam.GetStage<TransposerBody>()!.FollowOffset;
        var held = cam.transform.rotation;
        var from = player.position;

        host.Keys.Press(KeyCode.D);
        host.Keys.Press(KeyCode.W);
        // Both keep the worst value over 90 frames, 1.5 seconds at the fixture's 1/60 step, so a
        // single bad frame is enough to fail.
        float worst = 0f, turned = 0f;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            // Smooth: the camera trails the player by a little, never by a jump.
            worst = MathF.Max(worst, Vector3.Distance(player.position + offset, cam.transform.position));
            // And while it trails, the view does not turn: it only follows.
            turned = MathF.Max(turned, Quaternions.Angle(held, cam.transform.rotation));
        }
        host.Keys.Release(KeyCode.D);
        host.Keys.Release(KeyCode.W);
        Assert.True(Vector3.Distance(from, player.position) > 4f, "the player did not walk");
        // The lower bound shows that the camera lags instead of being locked to the player; the
        // upper one catches a camera that is left behind.
        Assert.True(worst > 0.05f, "the camera did not trail at all");
        Assert.True(worst < 6f, "the camera fell " + worst + " behind");
        Assert.True(turned < 0.01f, "the view turned " + turned + " degrees on the diagonal walk");
        // With the keys released the player stops, and the camera gets two seconds to close the
        // gap before its offset is checked again.
        host.StepSeconds(2f);

        Assert.True(Vector3.Distance(player.position + offset, cam.transform.position) < 0.2f);
        // World-axis offset: walking does not turn the view.
        float dot = MathF.Abs(Quaternion.Dot(held, cam.transform.rotation));
        // A quaternion and its negative are the same rotation, hence the absolute value. 0.9999
        // allows about 1.6 degrees of difference.
        Assert.True(dot > 0.9999f);
        var look = Vector3.Transform(Vector3.UnitZ, cam.transform.rotation);
        // The offset leads from player to camera, so its negative is the line of sight to the
        // player. 0.999 allows about 2.6 degrees off it.
        Assert.True(Vector3.Dot(look, Vector3.Normalize(-offset)) > 0.999f);
    }
}
