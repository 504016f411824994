/*
 * Checks how FishRig chooses its speed and turns it into tail wag and lean. Swimmer moves a fish
 * through its transform, so the rig has to measure the speed, while other cases feed it through an
 * Animator parameter. TailBeats steps the fixture and counts swings, which lets the tests compare
 * wag rates without knowing the wave itself.
 */
using Trazul.Engine.Animation;
using Trazul.Engine.Rigs;

namespace Trazul.Engine.Tests.Rigs;

public sealed class FishRigTests : IDisposable
{
    readonly HeadlessFixture _f = new();

    public void Dispose() => _f.Dispose();

    // Swims straight along +Z at a set speed, or in a circle when turning.
    sealed class Swimmer : Behaviour
    {
        public float Speed, TurnDegreesPerSecond;
        protected override void Update()
        {
            // The turn is multiplied on the right, so it is about the fish's own Y axis, and it
            // comes before the move so that forward is already the new heading.
            transform.rotation = transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnDegreesPerSecond * Time.deltaTime * MathF.PI / 180f);
            transform.position += transform.forward * Speed * Time.deltaTime;
        }
    }

    /// <summary>
    /// Counts changes of sign, two to a full wag. An angle of exactly 0 counts as not positive, so
    /// a tail held at any angle gives 0.
    /// </summary>
    static int TailBeats(HeadlessFixture f, FishRig fish, int frames)
    {
        int crossings = 0;
        float last = fish.tailAngle;
        for (int i = 0; i < frames; i++)
        {
            f.Step();
            float a = fish.tailAngle;
            if ((a > 0f) != (last > 0f)) crossings++;
            last = a;
        }
        return crossings;
    }

    [Fact]
    public void The_tail_swings_faster_at_higher_speed_measured_or_from_a_parameter()
    {
        var go = new GameObject("Fish");
        var fish = go.AddComponent<FishRig>();
        var swim = go.AddComponent<Swimmer>();
        fish.Build();
        Assert.NotNull(fish.bodyRenderer);
        Assert.InRange(fish.bodyRenderer!.bounds.size.Z, 1f, 2.2f);

        swim.Speed = 0.5f;
        // One second at the new speed keeps the change of pace out of the count that follows.
        _f.Step(60);
        int slow = TailBeats(_f, fish, 180);
        swim.Speed = 5f;
        _f.Step(60);
        int fast = TailBeats(_f, fish, 180);
        Assert.True(slow >= 2, $"a slow fish still wags ({slow})");
        Assert.True(fast > slow * 2, $"slow {slow}, fast {fast}");

        // From an animator parameter instead; stopping the animator stops the wag.
        var c = new AnimatorController("Fish");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddLayer("Base").AddState("Swim", 1f, loop: true);
        // This fish stays in place, so a quicker wag can come from the parameter alone.
        var still = new GameObject("Still Fish");
        var anim = still.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        var driven = still.AddComponent<FishRig>();
        driven.speedParameter = "Speed";
        anim.SetFloat("Speed", 0f);
        _f.Step(30);
        int idle = TailBeats(_f, driven, 180);
        anim.SetFloat("Speed", 6f);
        _f.Step(30);
        int quick = TailBeats(_f, driven, 180);
        Assert.True(quick > idle * 2, $"idle {idle}, quick {quick}");
        anim.speed = 0f;
        _f.Step(5);
        Assert.Equal(0, TailBeats(_f, driven, 60));
    }

    [Fact]
    public void Turning_leans_into_the_turn_and_straight_swimming_does_not()
    {
        var left = new GameObject("Left");
        var lf = left.AddComponent<FishRig>();
        // The lean has the opposite sign to the turn: -90 degrees a second must give more than 5,
        // and +90 less than -5.
        left.AddComponent<Swimmer>().TurnDegreesPerSecond = -90f;
        left.GetComponent<Swimmer>()!.Speed = 3f;
        var right = new GameObject("Right");
        var rf = right.AddComponent<FishRig>();
        right.AddComponent<Swimmer>().TurnDegreesPerSecond = 90f;
        right.GetComponent<Swimmer>()!.Speed = 3f;
        var straight = new GameObject("Straight");
        var sf = straight.AddComponent<FishRig>();
        straight.AddComponent<Swimmer>().Speed = 3f;
        _f.Step(60);
        Assert.True(lf.lean > 5f && rf.lean < -5f, $"left {lf.lean}, right {rf.lean}");
        Assert.InRange(sf.lean, -0.5f, 0.5f);
    }

    [Fact]
    public void A_missing_animator_for_a_named_parameter_warns_once_and_uses_the_measured_speed()
    {
        var go = new GameObject("Fish");
        var fish = go.AddComponent<FishRig>();
        fish.speedParameter = "Speed";
        go.AddComponent<Swimmer>().Speed = 4f;
        _f.Step(60);
        // Sixty frames ran without an Animator, so this fails both on silence and on a warning
        // repeated each frame.
        Assert.Single(_f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("no playing Animator", StringComparison.Ordinal));
        Assert.InRange(fish.speed, 3.5f, 4.5f);
    }
}
