/*
 * Builds the physics showcase on a 0.02 s step and watches its three trigger volumes go from empty
 * and idle-coloured to entered. Colour is sampled during the run, entries and resting heights
 * after it.
 */
using System.Numerics;
using Trazul.Content.Sample;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.Content.Sample;

public class PhysicsShowcaseTests
{
    [Fact]
    public void Dropped_bodies_and_the_sweeper_light_up_the_volumes_they_enter()
    {
        using var host = new HeadlessFixture(0.02f);
        new PhysicsShowcase().Build(new Vector3(100, 0, 0));
        var volumes = EngineObject.FindObjectsOfType<SampleTriggerVolume>();
        Assert.Equal(3, volumes.Length);
        Assert.All(volumes, v => Assert.False(v.IsOccupied));
        Assert.All(volumes, v => Assert.Equal(v.idleColor, v.GetComponent<MeshRenderer>()!.sharedMaterial!.color));

        // Over a few seconds every volume has had a falling body or the sweeper inside it.
        bool seenOccupiedColour = false;
        // 400 steps of 0.02 s make 8 seconds. The colour is looked at after each step because a
        // volume can be empty again by the end.
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            foreach (var v in volumes)
                if (v.IsOccupied && v.GetComponent<MeshRenderer>()!.sharedMaterial!.color == v.occupiedColor) seenOccupiedColour = true;
        }
        Assert.True(seenOccupiedColour);
        // Entries is a running count, so a volume that has emptied again still passes.
        Assert.All(volumes, v => Assert.True(v.Entries > 0, v.name + " was never entered"));

        // The bodies come to rest on the slab, not below it.
        foreach (var body in EngineObject.FindObjectsOfType<Rigidbody>())
            Assert.True(body.position.Y > 0.5f, body.name + " fell through the slab");
    }
}
