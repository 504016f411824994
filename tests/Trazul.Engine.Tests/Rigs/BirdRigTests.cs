/*
 * Checks BirdRig's wings, legs and head by stepping a HeadlessFixture and reading the rig's angles
 * and joints. Bird makes a built rig, and WingRange steps the fixture while it gathers the
 * extremes of the wing angle. xUnit makes a new instance of the class for every test, so no test
 * sees another's fixture.
 */
using Trazul.Engine.Rigs;

namespace Trazul.Engine.Tests.Rigs;

public sealed class BirdRigTests : IDisposable
{
    readonly HeadlessFixture _f = new();

    public void Dispose() => _f.Dispose();

    static BirdRig Bird(string name, float legLength = 1f)
    {
        var rig = new GameObject(name).AddComponent<BirdRig>();
        rig.legLength = legLength;
        rig.Build();
        return rig;
    }

    (float low, float high) WingRange(BirdRig rig, int frames)
    {
        // The extremes start inverted so that the first frame replaces both; with zero frames they
        // come back as they are.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < frames; i++)
        {
            _f.Step();
            low = MathF.Min(low, rig.wingAngle);
            high = MathF.Max(high, rig.wingAngle);
        }
        return (low, high);
    }

    [Fact]
    public void A_standing_bird_folds_its_wings_stands_on_its_feet_and_looks_about()
    {
        var rig = Bird("Heron", legLength: 1f);
        Assert.NotNull(rig.feet);
        Assert.Equal(rig.transform.position, rig.feet!.position);
        var body = rig.transform.Find("Body")!;
        Assert.True(body.position.Y > 1f, "the body stands on its legs");

        var head = body.Find("Neck")!.Find("Head")!;
        var turns = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            _f.Step();
            // This is a quaternion component, not an angle: for a pure turn about Y, a spread of
            // 0.1 around zero is about 11 degrees.
            turns.Add(head.localRotation.Y);
        }
        Assert.False(rig.isFlying);
        Assert.InRange(rig.wingAngle, BirdRig.FoldedWingAngle - 0.5f, BirdRig.FoldedWingAngle + 0.5f);
        // Folded back along the flank: the wing's tip lies behind its shoulder, not out to the side.
        var wing = body.Find("Left Wing")!;
        var tip = wing.TransformPoint(new Vector3(-1f, 0f, 0f)) - wing.position;
        Assert.True(tip.Z < -0.9f, $"the folded wing points {tip}");
        Assert.True(turns.Max() - turns.Min() > 0.1f, "the head turns while it stands");
    }

    [Fact]
    public void A_bird_flaps_its_spread_wings_when_told_to_fly_or_when_it_moves_fast()
    {
        var told = Bird("Gull");
        told.flying = true;
        // The wings need time to open first, or the folded angle would count in the range below.
        _f.Step(60);
        var (low, high) = WingRange(told, 120);
        Assert.True(told.spread > 0.99f);
        Assert.InRange(low, -told.flapAmplitude - 0.5f, -told.flapAmplitude * 0.8f);
        Assert.InRange(high, told.flapAmplitude * 0.8f, told.flapAmplitude + 0.5f);

        var moving = Bird("Passing");
        for (int i = 0; i < 60; i++)
        {
            // At 60 frames a second this is 10 units a second; flying is left unset, so the
            // movement alone must start the flight.
            moving.transform.position += new Vector3(10f / 60f, 0f, 0f);
            _f.Step();
        }
        Assert.True(moving.isFlying);
        // Landing: it slows to a stop and folds again.
        _f.Step(120);
        Assert.False(moving.isFlying);
        Assert.InRange(moving.wingAngle, BirdRig.FoldedWingAngle - 2f, BirdRig.FoldedWingAngle + 2f);
    }

    [Fact]
    public void Building_twice_or_on_a_built_copy_makes_one_set_of_parts()
    {
        var rig = Bird("Sparrow");
        rig.Build();
        var copy = EngineObject.Instantiate(rig.gameObject).GetComponent<BirdRig>()!;
        copy.Build();
        Assert.Equal(rig.GetComponentsInChildren<Trazul.Engine.Rendering.MeshRenderer>().Length, copy.GetComponentsInChildren<Trazul.Engine.Rendering.MeshRenderer>().Length);
        // Equal counts would also hold if both birds had doubled parts, so one part is counted by
        // name.
        Assert.Single(copy.transform.GetComponentsInChildren<Transform>(), t => t.name == "Left Wing");
    }
}
