/*
 * Checks QuadrupedRig's gait: which legs swing together, how the stride rate follows speed, and
 * when the legs rest. Dog assembles a body with four hips and an animator, and the tests set
 * MoveSpeed in place of a mover. Watch steps the fixture and sums up the leg angles over a run of
 * frames, relying on the leg order that Dog lays down.
 */
using Trazul.Engine.Animation;
using Trazul.Engine.Rigs;

namespace Trazul.Engine.Tests.Rigs;

public sealed class QuadrupedRigTests : IDisposable
{
    readonly HeadlessFixture _f = new();

    public void Dispose() => _f.Dispose();

    // A body with four hip joints and an animator whose "MoveSpeed" the test sets, as a mover would.
    static (QuadrupedRig rig, Animator animator) Dog()
    {
        var go = new GameObject("Dog");
        var c = new AnimatorController("Dog");
        c.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        c.AddLayer("Base").AddState("Idle", 1f, loop: true);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        var rig = go.AddComponent<QuadrupedRig>();
        for (int i = 0; i < 4; i++)
        {
            var hip = new GameObject("Leg " + i);
            hip.transform.SetParent(go.transform, false);
            // Bit 0 of the index picks the side and bit 1 the end: 0 is front left, 1 front right,
            // 2 back left and 3 back right. Watch pairs 0 with 3 and 1 with 2, so the order
            // matters.
            hip.transform.localPosition = new Vector3((i & 1) == 0 ? -0.2f : 0.2f, 0.45f, (i & 2) == 0 ? 0.5f : -0.5f);
            var paw = new GameObject("Paw " + i);
            paw.transform.SetParent(hip.transform, false);
            paw.transform.localPosition = new Vector3(0f, -0.45f, 0f);
            rig.legs[i] = hip.transform;
        }
        return (rig, animator);
    }

    // The largest swing of each leg over some frames, and whether the diagonal pairs kept together.
    (float[] most, bool diagonalsTogether, bool sidesApart) Watch(QuadrupedRig rig, int frames)
    {
        var most = new float[4];
        bool together = true, apart = true;
        for (int i = 0; i < frames; i++)
        {
            _f.Step();
            for (int l = 0; l < 4; l++) most[l] = MathF.Max(most[l], MathF.Abs(rig.LegAngle(l)));
            together &= MathF.Abs(rig.LegAngle(0) - rig.LegAngle(3)) < 1e-3f && MathF.Abs(rig.LegAngle(1) - rig.LegAngle(2)) < 1e-3f;
            // Opposite swings add up to 0, and one bad frame clears the flag for good. Legs that
            // do not move pass both checks, so a caller must look at the largest swings too.
            apart &= MathF.Abs(rig.LegAngle(0) + rig.LegAngle(1)) < 1e-3f;
        }
        return (most, together, apart);
    }

    [Fact]
    public void A_walking_dog_trots_its_diagonal_legs_together_and_stands_straight_when_still()
    {
        var (rig, animator) = Dog();
        _f.Step(5);
        animator.SetFloat("MoveSpeed", 8f);
        _f.Step(30);
        var (most, together, apart) = Watch(rig, 60);
        Assert.All(most, m => Assert.InRange(m, 20f, rig.swingAmplitude + 0.01f));
        Assert.True(together, "front-left steps with back-right and front-right with back-left");
        Assert.True(apart, "the two front legs swing opposite ways");
        // The joint itself turns: the paw goes forward and back under the hip.
        float reach = 0f;
        for (int i = 0; i < 30; i++)
        {
            _f.Step();
            // The paw hangs 0.45 below the hip, so a reach of 0.15 takes a swing of about 19.5
            // degrees.
            reach = MathF.Max(reach, MathF.Abs(rig.legs[0]!.GetChild(0).position.Z - rig.legs[0]!.position.Z));
        }
        Assert.True(reach > 0.15f, $"the paw swings {reach} along the body");

        animator.SetFloat("MoveSpeed", 0f);
        _f.Step(90);
        for (int l = 0; l < 4; l++) Assert.InRange(rig.LegAngle(l), -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(0.5f, 6f)]
    [InlineData(2f, 6f)]
    public void The_stride_quickens_with_the_speed_up_to_its_cap(float slow, float fast)
    {
        var (rig, animator) = Dog();
        animator.SetFloat("MoveSpeed", slow);
        _f.Step(60);
        float slowRate = rig.cycleRate;
        // Gives 60 in both cases, far above the slow speed, to push the rate towards its cap.
        animator.SetFloat("MoveSpeed", fast * 10f);
        _f.Step(60);
        Assert.True(slowRate > 0f && rig.cycleRate > slowRate, $"{slowRate} then {rig.cycleRate}");
        Assert.InRange(rig.cycleRate, 0f, rig.maxCycleRate + 1e-3f);
    }

    [Fact]
    public void Without_the_parameter_it_walks_by_its_measured_speed_and_a_stopped_animator_holds_the_legs()
    {
        var go = new GameObject("Stray");
        var rig = go.AddComponent<QuadrupedRig>();
        rig.speedParameter = "";
        var hip = new GameObject("Leg 0");
        hip.transform.SetParent(go.transform, false);
        // A single leg is assigned, so the rig has to run with the other places empty.
        rig.legs[0] = hip.transform;
        for (int i = 0; i < 60; i++)
        {
            // At 60 frames a second this is 4 units a second, the middle of the range expected
            // below.
            go.transform.position += new Vector3(0f, 0f, 4f / 60f);
            _f.Step();
        }
        Assert.InRange(rig.speed, 3.5f, 4.5f);
        Assert.True(rig.cycleRate > 1f);

        var (dog, animator) = Dog();
        animator.SetFloat("MoveSpeed", 8f);
        // Stopped before the first step, so the legs must stay at rest although MoveSpeed asks for
        // a fast walk.
        animator.speed = 0f;
        var (most, _, _) = Watch(dog, 60);
        Assert.All(most, m => Assert.InRange(m, 0f, 0.01f));
        // Covers both animals: neither the missing parameter nor the stopped animator may cause a
        // warning or an error.
        Assert.DoesNotContain(_f.Log.Messages, m => m.Type != LogType.Log);
    }
}
