/*
 * Runs the built island without a window and checks the opening flyover from its first frame to
 * the hand-over, then the wiring between main camera, interface camera and camera manager. Each
 * test creates a HeadlessFixture, builds the island through GameIsland.Start and only then reads
 * the results. Much of that state is static, reached through GameManager, CameraManager and
 * CamrigCreatives, so nothing can be read before the build has run.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Cameras;

namespace Trazul.Tests.Screens.Camera;

/// <summary>The first start's flyover and the camera manager as the built island has them.</summary>
public class IntroFlyoverTests
{
    [Fact]
    public void A_first_start_flies_over_the_four_stations_holding_the_player_then_hands_the_view_back()
    {
        using var host = new HeadlessFixture(flyover: true);
        // No settling time, so the sequence is still at its start and the seconds counted below
        // cover the whole flyover.
        var build = GameIsland.Start(host, settleSeconds: 0f);
        var player = GameManager._pPlayer!.transform;
        // W stays down for the whole test: during the flyover it shows that input is held back,
        // and afterwards the same press has to make the player walk.
        host.Keys.Press(KeyCode.W);
        var start = player.position;
        Assert.True(CamrigCreatives.IsSequencePlaying());

        float seconds = 0f;
        var visited = new List<string>();
        // The 15 second bound ends the loop if the sequence never finishes; the range check after
        // it then fails.
        while (CamrigCreatives.IsSequencePlaying() && seconds < 15f)
        {
            host.Step();
            seconds += host.FrameTime;
            var rig = GameManager.GetVirtualCamera(GameManager.ECamera.CUTSCENE_AIM_AT)!.GetComponent<CamrigCreatives>()!;
            var target = rig._pCurrentTarget;
            // Records a target only when it differs from the last entry, so one that is aimed at
            // for many frames is listed once.
            if (target != null && (visited.Count == 0 || visited[^1] != target.name)) visited.Add(target.name);
            // The step above may have ended the sequence. Input is then free again, so the
            // held-player checks no longer apply to this frame.
            if (!CamrigCreatives.IsSequencePlaying()) break;
            Assert.Equal(Vector3.Zero, GameManager._pPlayerInputVector);
            Assert.True(Vector3.Distance(start, player.position) < 0.01f, "the held player moved to " + player.position);
        }

        Assert.InRange(seconds, 9.5f, 11.5f);
        var tiles = IntroFlyover.Targets.Select(id => build.Find(id)!.Tile.name);
        Assert.Equal([.. tiles, player.name], visited);
        Assert.Equal("CM_FollowAim", GameManager.GetActiveCamera()!.name);
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(start, player.position) > 1f, "the player did not walk after the flyover");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_island_stacks_the_interface_camera_and_sets_up_the_camera_manager_as_the_level_document_says()
    {
        using var host = new HeadlessFixture();
        var build = GameIsland.Start(host);
        var main = build.MainCamera!;
        var ui = Facades<ScreenFacade>.Instance!._pMainUICamera!;
        Assert.Single(main.cameraStack, c => ReferenceEquals(c, ui));
        Assert.Equal(Trazul.Engine.Rendering.CameraRenderType.Overlay, ui.renderType);

        var stack = main.GetComponent<CameraStackManager>()!;
        // Disabling must take the camera off the stack and enabling must put it back. The second
        // off and on catches a duplicate, since Assert.Single fails on two entries as well as on
        // none.
        stack.enabled = false;
        Assert.DoesNotContain(ui, main.cameraStack);
        stack.enabled = true;
        stack.enabled = false;
        stack.enabled = true;
        Assert.Single(main.cameraStack, c => ReferenceEquals(c, ui));

        var manager = CameraManager._instance!;
        Assert.Equal(CamerasBuilder.MAP_CAMERA_DISTANCE, manager._pBaseCamDistance);
        Assert.Same(build.Brain, manager._brain);
        Assert.Same(build.PlayerStart!.transform, manager._mainTarget);
        Assert.Equal(CamerasBuilder.StateFollowOffsets, manager._edits!._camFollowOffsetForState);
        foreach (var cam in new[] { manager._mapCamera!, manager._thirdPersonCamera!, manager._thirdPersonIntroZombieCamera! })
            Assert.Equal(0, cam.Priority);

        // The hit reactions shake through the manager: the live game camera shakes.
        CameraManager.ShakeCamera(0.382f, 0.75f, 5f);
        Assert.Equal(0.382f, GameManager.GetActiveCamera()!.GetStage<PerlinNoise>()!.AmplitudeGain);
    }
}
