/*
 * Checks how WorldManager shifts the world back along Z, and which area mask a World reports. The
 * reset tests load a small scene through BuildWorld, call ResetWorld and compare positions and the
 * order of notifications. Members and listeners are held statically on WorldManager, so they could
 * outlast a scene, and one test loads two scenes in a row to check that they do not.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Navigation;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.World.Worlds;

public class WorldResetTests
{
    /// <summary>
    /// Moves nothing and does not register itself. It writes into a list it shares with the begin
    /// and end listeners, so one list shows the order of them all.
    /// </summary>
    sealed class CountingMember : IWorldResetMember
    {
        public readonly List<string> Log;
        public CountingMember(List<string> log) => Log = log;
        public void RegisterWorldResetMember() => WorldManager.RegisterWorldResetMember(this);
        public void UnRegisterWorldResetMember() => WorldManager.UnRegisterWorldResetMember(this);
        public void ResetWorldPosition(float offsetPosition) => Log.Add("moved " + offsetPosition);
    }

    /// <summary>
    /// Registers a scene under a fixed name and loads it. The builder has run when LoadScene
    /// returns, which is why the locals it fills can be handed out straight away.
    /// </summary>
    static WorldManager BuildWorld(float zReset, float trackSize, int tracks, out List<GameObject> trackObjects, out GameObject cloud)
    {
        WorldManager manager = null!;
        var made = new List<GameObject>();
        GameObject cloudObj = null!;
        SceneRegistry.Register("ResetFixture", _ =>
        {
            var go = new GameObject("WorldManager");
            // Kept inactive while the settings and tracks are filled in, so the manager does not
            // start up with half of them missing.
            go.SetActive(false);
            manager = go.AddComponent<WorldManager>();
            manager._zResetPos = zReset;
            manager._trackSize = trackSize;
            for (int i = 0; i < tracks; i++)
            {
                var track = new GameObject("Track" + i);
                track.transform.position = new Vector3(0f, -3.29f, 100f + 10f * i);
                manager._activeTrackSections.Add(track);
                made.Add(track);
            }
            go.SetActive(true);
            cloudObj = new GameObject("Cloud");
            cloudObj.transform.position = new Vector3(5f, 20f, 250f);
            cloudObj.AddComponent<WorldResetMember>();
        });
        SceneManager.LoadScene("ResetFixture");
        trackObjects = made;
        cloud = cloudObj;
        return manager;
    }

    [Fact]
    public void A_member_is_listed_once_and_unknown_members_unregister_silently()
    {
        using var host = new HeadlessFixture();
        var log = new List<string>();
        var member = new CountingMember(log);
        member.RegisterWorldResetMember();
        member.RegisterWorldResetMember();
        new CountingMember(log).UnRegisterWorldResetMember();
        // Registering twice leaves one entry, and removing a member that was never added neither
        // throws nor takes out another.
        Assert.Single(WorldManager._worldResetMembers);
    }

    [Fact]
    public void A_reset_announces_itself_moves_every_member_and_ends_at_the_end_of_the_frame()
    {
        using var host = new HeadlessFixture();
        var manager = BuildWorld(100f, 10f, 2, out var tracks, out var cloud);
        var log = new List<string>();
        new CountingMember(log).RegisterWorldResetMember();
        WorldManager._OnWorldResetBegin += () => log.Add("begin");
        WorldManager._OnWorldResetEnd += () => log.Add("end");

        manager.ResetWorld();
        // The list has no "end" yet: members move inside the call, but the closing event waits for
        // the end of the frame.
        Assert.Equal(new[] { "begin", "moved 100" }, log);
        Assert.Equal(150f, cloud.transform.position.Z, 3);
        // Tracks do not move by the reset distance of 100 that takes the cloud from 250 to 150.
        // Both shift by 45, which keeps them 10 apart, and the current track position becomes that
        // of the last one, 110 - 45 = 65.
        Assert.Equal(100f - 45f, tracks[0].transform.position.Z, 3);
        Assert.Equal(110f - 45f, tracks[1].transform.position.Z, 3);
        Assert.Equal(65f, manager._currentTrackZPos, 3);

        host.Step();
        Assert.Equal(new[] { "begin", "moved 100", "end" }, log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_reset_with_fewer_than_two_track_sections_moves_no_track(int trackCount)
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var manager = BuildWorld(100f, 10f, trackCount, out var tracks, out var cloud);
        manager.ResetWorld();
        host.Step();
        Assert.Equal(150f, cloud.transform.position.Z, 3);
        // Guarded because the list is empty in the case with no tracks.
        if (trackCount == 1) Assert.Equal(100f, tracks[0].transform.position.Z, 3);
        Assert.Equal(0f, manager._currentTrackZPos);
        Assert.DoesNotContain(logs.Messages, m => m.Level == "Error");
    }

    [Fact]
    public void The_managers_destruction_forgets_members_and_listeners_and_the_next_scene_adopts_its_own()
    {
        using var host = new HeadlessFixture();
        BuildWorld(100f, 10f, 2, out _, out _);
        int heard = 0;
        WorldManager._OnWorldResetBegin += () => heard++;
        Assert.Single(WorldManager._worldResetMembers);

        var second = BuildWorld(50f, 10f, 2, out _, out var cloud);
        Assert.True(second != null && WorldManager._pExists);
        // This one is the new scene's cloud. Had the first scene's member been kept, there would
        // be two.
        Assert.Single(WorldManager._worldResetMembers);
        second!.ResetWorld();
        Assert.Equal(0, heard);
        // 250 - 50 = 200, so the new cloud did move. Clearing the members after the new scene had
        // registered its own would leave it at 250.
        Assert.Equal(200f, cloud.transform.position.Z, 3);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 8)]
    [InlineData(35, 8)]
    public void A_worlds_area_mask_is_the_bit_of_its_surface_area_modulo_32(int area, int mask)
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("TileWorld");
        var surface = go.AddComponent<NavMeshSurface>();
        surface.defaultArea = area;
        // Written with its namespace because plain World would mean the enclosing
        // Trazul.Tests.World namespace here.
        var world = go.AddComponent<KelvoEngine.World>();
        Assert.Equal(mask, world.GetNavMeshLayerMask());
    }
}
