/*
 * Steers the player over the authored island with scripted key presses and checks its walk, its
 * facing, the cell under its feet and the cameras that follow it. Each test starts the island in a
 * HeadlessFixture, changes keys, holds or positions, and then steps the host, since the effects of
 * a key appear only as frames run. The camera tests set the active camera themselves so that a
 * switch can be told from the starting state.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Hosting;
using Trazul.Tests.Play;

namespace Trazul.Tests.Characters;

/// <summary>The player on the authored island, steered by scripted keys.</summary>
public class PlayerWalkTests
{
    [Fact]
    public void The_player_walks_and_turns_with_the_keys_at_its_speed_and_stands_still_when_they_are_let_go()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        var start = player._pPosition;
        Assert.Equal(BehaviourBase.EBehaviour.PLAYER_MOVE_ON_WORLD, player.GetBehaviour());
        Assert.Equal(17f, player._pMoveSpeed);

        host.Keys.Press(KeyCode.D);                               // east
        host.StepSeconds(0.25f);
        var moved = player._pPosition - start;
        // Full speed gives 17 * 0.25 = 4.25 units; the range of 3.4 to about 4.46 leaves room for
        // the frames at either end.
        Assert.InRange(moved.X, 17f * 0.25f * 0.8f, 17f * 0.25f * 1.05f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.05f);
        Assert.True(Vector3.Dot(player.transform.forward, Vector3.UnitX) > 0.99f);
        Assert.True(player._animator!.GetFloat(GlobalDefines.ANIM_MOVE_SPEED) > 0.9f);
        Assert.Equal("START_PLAZA", player._pTile?._id);

        host.Keys.Release(KeyCode.D);
        // These steps let the key's release take effect before the resting position is recorded,
        // because the comparison below is exact.
        host.Step(2);
        var stopped = player._pPosition;
        host.StepSeconds(0.25f);
        Assert.Equal(stopped, player._pPosition);
        Assert.True(Vector3.Dot(player.transform.forward, Vector3.UnitX) > 0.99f);   // keeps its last facing
        Assert.Equal(0f, player._animator.GetFloat(GlobalDefines.ANIM_MOVE_SPEED));
    }

    [Fact]
    public void A_hand_over_freezes_the_player_in_place_and_the_walk_goes_on_once_the_holder_is_gone()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        var handOver = new GameObject("Truck hand-over");
        GameManager.HoldMovement(handOver);
        var held = player._pPosition;
        var facing = player.transform.forward;

        host.Keys.Press(KeyCode.A);                               // west
        host.StepSeconds(0.5f);
        Assert.Equal(held, player._pPosition);
        Assert.Equal(facing, player.transform.forward);           // it does not even turn
        Assert.Equal(0f, player._animator!.GetFloat(GlobalDefines.ANIM_MOVE_SPEED));
        Assert.Equal(Vector3.Zero, GameManager._pPlayerInputVector);

        EngineObject.Destroy(handOver);                           // the hand-over ends however it is stopped
        host.StepSeconds(0.25f);
        // A quarter of a second at full speed is 4.25 units, so 2 units west proves the walk
        // without pinning the frame in which the hold ends.
        Assert.True(player._pPosition.X < held.X - 2f, "the player walks again after the hold");
    }

    [Fact]
    public void Walking_onto_another_cell_changes_the_cell_under_foot_and_tells_listeners()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        int changes = 0;
        void Count() => changes++;
        // The event is static and would keep the handler after the test, so the finally block must
        // remove it even when an assertion fails.
        Player._OnTileChanged += Count;
        try
        {
            IslandPlay.Place(player, new Vector3(-7f, 0f, -16f), -90f);
            host.Step(2);
            Assert.Equal("START_PLAZA", player._pTile?._id);
            // Placing the player may itself raise the event, so the count starts only once it
            // stands on the plaza.
            int before = changes;
            host.Keys.Press(KeyCode.A);
            Assert.True(host.StepUntil(() => player._pTile?._id == "HUB_W", 120));
            // Crossing one border must notify exactly once, however many frames the walk took.
            Assert.Equal(before + 1, changes);
        }
        finally
        {
            Player._OnTileChanged -= Count;
        }
    }

    [Fact]
    public void The_follow_camera_eases_to_its_height_and_settles_within_half_a_unit()
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        GameManager.SwitchCamera(GameManager.ECamera.FOLLOW_AIM_AT);
        var body = GameManager.GetVirtualCamera(GameManager.ECamera.FOLLOW_AIM_AT)!.GetStage<TransposerBody>()!;
        // Starts 10 units above the target height of 30, far outside the half unit in which the
        // camera is left alone.
        body.FollowOffset = body.FollowOffset with { Y = 40f };
        host.Step();
        Assert.Equal(30f, player._pTargetCameraHeight);           // the camera is north of z -54
        float afterOne = body.FollowOffset.Y;
        // The first step is 12.5 * dt: at a sixtieth of a second about 0.21, which brings 40 down
        // to about 39.79.
        Assert.InRange(afterOne, 38.5f, 39.99f);                  // 10 * dt * (5 - min(3.75, 5))
        host.StepSeconds(3f);
        Assert.InRange(body.FollowOffset.Y, 30f, 30.5f);
        float settled = body.FollowOffset.Y;
        host.StepSeconds(1f);
        Assert.Equal(settled, body.FollowOffset.Y);               // inside half a unit it is left alone
    }

    [Theory]
    [InlineData("DoorLeft", true)]
    [InlineData("DoorRight", true)]
    [InlineData("Player", false)]
    public void Door_ways_switch_the_camera_and_turn_it_for_a_third_over_a_second(string tag, bool isDoor)
    {
        using var host = new HeadlessFixture();
        var player = IslandPlay.Start(host);
        GameManager.SwitchCamera(GameManager.ECamera.FOLLOW_AIM_AT);
        var door = new GameObject("Door way") { tag = tag };

        // The handler is called directly on an object without a collider, so only its response to
        // the tag is tested, not the sensing.
        player.OnSenseDoorWayEnter(door);
        Assert.Equal(isDoor ? GameManager.ECamera.FOLLOW : GameManager.ECamera.FOLLOW_AIM_AT, GameManager._pActiveCamera);
        Assert.Equal(isDoor ? 1f : 0f, player._pRotateCameraAnimTime);
        // Any other tag must change neither camera nor timer, which leaves nothing further to
        // follow.
        if (!isDoor) return;
        // The timer starts at 1 but lasts longer than a second: it is still running after 1.2 s
        // and spent by 1.4 s.
        host.StepSeconds(1.2f);
        Assert.True(player._pRotateCameraAnimTime > 0f);
        host.StepSeconds(0.2f);
        Assert.Equal(0f, player._pRotateCameraAnimTime);

        // Leaving starts a full turn again and brings back the aiming camera.
        player.OnSenseDoorWayExit(door);
        Assert.Equal(GameManager.ECamera.FOLLOW_AIM_AT, GameManager._pActiveCamera);
        Assert.Equal(1f, player._pRotateCameraAnimTime);
    }
}
