using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Content.Island.Periphery;

/// <summary>The ferry and the gull on the running island: each plays its route from the start, as authored.</summary>
public class PeripheryTests
{
    [Fact]
    public void The_ferry_plies_its_route_and_turns_back_at_its_end_while_the_gull_keeps_to_its_ring()
    {
        using var host = new HeadlessFixture();
        GameIsland.Start(host);
        var boat = GameObject.Find("Boat")!.GetComponent<SimpleTraverser>()!;
        var bird = GameObject.Find("Bird")!.GetComponent<SimpleTraverser>()!;
        Assert.Equal((SimpleTraverser.PlaybackMode.PingPongLoop, 6f, 2f, true), (boat.mode, boat.speed, boat.rotationSpeed, boat.isPlaying));
        Assert.Equal((SimpleTraverser.PlaybackMode.Loop, 10f, true), (bird.mode, bird.speed, bird.isPlaying));
        Assert.Equal(Ferry.Origin, boat.path!.transform.position);
        float[] legs = [120f, MathF.Sqrt(40f * 40f + 80f * 80f), MathF.Sqrt(40f * 40f + 60f * 60f)];
        Assert.Equal(legs.Length, boat.path.distances.Count);
        for (int i = 0; i < legs.Length; i++) Assert.Equal(legs[i], boat.path.distances[i], 3);

        // It set off when the scene started; ten seconds more at 6 are 60 units further down the first leg, due south.
        float z = boat.transform.position.Z;
        Assert.True(z < Ferry.Origin.Z);
        host.StepSeconds(10f);
        Assert.Equal(Ferry.Origin.X, boat.transform.position.X, 2);
        Assert.Equal(z - 60f, boat.transform.position.Z, 0.2f);
        // On the hexagon: between a side's middle (40 cos 30°) and a corner (40) from the centre.
        Assert.InRange(Vector3.Distance(bird.transform.position, Gull.Centre), 34.6f, 40.01f);

        // The whole route is about 282 units (47 s); past it the ferry is on its way back.
        host.StepSeconds(50f);
        Assert.True(boat.reverse);
        Assert.True(boat.isPlaying);
        Assert.Equal(18f, bird.transform.position.Y, 3);
        // On the hexagon: between a side's middle (40 cos 30°) and a corner (40) from the centre.
        Assert.InRange(Vector3.Distance(bird.transform.position, Gull.Centre), 34.6f, 40.01f);
    }
}
