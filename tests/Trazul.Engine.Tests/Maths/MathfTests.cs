/*
 * Pins down the numeric behaviour of Mathf: angle wrapping, rounding, clamped interpolation,
 * powers of two, damping, noise and colour conversion. Most tests compare literal inputs with
 * literal results, through Approx where rounding is expected and through Assert.Equal where the
 * value has to come out exactly. The damping tests instead run loops in which the value and the
 * ref velocity of one step feed the next, so the path is checked as well as the end. One of them
 * goes through Follower, a component stepped by a headless host, because the overload without a
 * time step depends on the frame time.
 */
using System.Numerics;

using Trazul.Engine.Hosting;

namespace Trazul.Engine.Tests.Maths;

public class MathfTests
{
    /// <summary>
    /// The result lies above -180 and up to 180: from 350 to 10 the raw difference is -340, and
    /// adding 360 gives 20. Both half turns come out as +180, so the tie has one fixed sign.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 1f, 1f)]
    [InlineData(-45f, 45f, 90f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float current, float target, float expected)
    {
        Approx.Equal(expected, Mathf.DeltaAngle(current, target));
    }

    [Fact]
    public void Angle_interpolation_goes_the_short_way_round()
    {
        // The turn is +20 degrees, so halfway is 350 + 10 = 360. SameAngle is used because that is
        // the same direction as 0.
        Approx.SameAngle(0f, Mathf.LerpAngle(350f, 10f, 0.5f));
        Approx.Equal(355f, Mathf.MoveTowardsAngle(350f, 10f, 5f));
        // Within reach it lands exactly on the target as given.
        Assert.Equal(10f, Mathf.MoveTowardsAngle(350f, 10f, 30f));
        // A negative fraction is clamped to 0, which leaves the starting angle.
        Approx.Equal(350f, Mathf.LerpAngle(350f, 10f, -3f));
    }

    /// <summary>
    /// Negative input wraps up from below, so -1 becomes 359. For -1e-8 the sum 360 - 1e-8 rounds
    /// to 360 in a float, which is outside the range, so 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(725f, 360f, 5f)]
    [InlineData(-1e-8f, 360f, 0f)]
    [InlineData(3f, 3f, 0f)]
    public void Repeat_wraps_into_0_to_length(float t, float length, float expected)
    {
        float r = Mathf.Repeat(t, length);
        Approx.Equal(expected, r);
        Assert.InRange(r, 0f, length - float.Epsilon);
    }

    /// <summary>
    /// With a length of 2 the pattern repeats every 4: 3 is one past the top and comes back to 1,
    /// and -1 wraps to 3, which also gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float expected)
    {
        Approx.Equal(expected, Mathf.PingPong(t, 2f));
    }

    [Fact]
    public void Rounding_follows_the_even_neighbour_rule()
    {
        Assert.Equal(2f, Mathf.Round(2.5f));
        Assert.Equal(4f, Mathf.Round(3.5f));
        Assert.Equal(-2, Mathf.RoundToInt(-2.5f));
        // Floor goes towards negative infinity, where a plain cast to int would give 0.
        Assert.Equal(-1, Mathf.FloorToInt(-0.5f));
        Assert.Equal(0, Mathf.CeilToInt(-0.5f));
        // Zero counts as positive here, unlike Math.Sign, which returns 0 for it.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.1f));
    }

    [Fact]
    public void Interpolation_helpers_clamp_where_documented()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(0.25f, Mathf.InverseLerp(10f, 20f, 12.5f));
        // A range of no width would divide by zero, so the fraction is defined as 0.
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 7f));
        Assert.Equal(1f, Mathf.InverseLerp(10f, 20f, 30f));
        // The curve t * t * (3 - 2t) gives 0.5 at t = 0.5, hence 5. In the next case t is clamped
        // to 1 first.
        Assert.Equal(5f, Mathf.SmoothStep(0f, 10f, 0.5f));
        Assert.Equal(10f, Mathf.SmoothStep(0f, 10f, 3f));
        Assert.Equal(10f, Mathf.MoveTowards(9f, 10f, 5f));
        Assert.Equal(7f, Mathf.MoveTowards(9f, 0f, 2f));
        Assert.Equal(3f, Mathf.Clamp(5f, 1f, 3f));
        Assert.Equal(-1, Mathf.Min(3, -1, 2));
        Assert.Equal(3f, Mathf.Max(1f, 3f, 2f));
        // An empty list gives 0 instead of throwing.
        Assert.Equal(0f, Mathf.Max(Array.Empty<float>()));
    }

    /// <summary>
    /// 5 is one away from 4 and three from 8, so 4 is closest. 6 is two away from both, and the tie
    /// goes up to 8. Zero and negative values are no powers of two and give 0 for both neighbours.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0)]
    [InlineData(1, true, 1, 1)]
    [InlineData(5, false, 8, 4)]
    [InlineData(6, false, 8, 8)]
    [InlineData(7, false, 8, 8)]
    [InlineData(64, true, 64, 64)]
    [InlineData(-4, false, 0, 0)]
    public void Powers_of_two(int value, bool isPower, int next, int closest)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
    }

    [Fact]
    public void Approximately_tolerates_rounding_only()
    {
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.True(Mathf.Approximately(0.1f + 0.2f, 0.3f));
        Assert.True(Mathf.Approximately(0f, 0f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        // Near zero a purely relative tolerance would vanish, so this fixes that the absolute
        // allowance stays below 1e-6.
        Assert.False(Mathf.Approximately(0f, 1e-6f));
    }

    [Theory]
    [InlineData(0.3f, 1f / 60f)]
    [InlineData(0.3f, 0.25f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(2f, 1f / 30f)]
    public void SmoothDamp_converges_without_overshoot(float smoothTime, float dt)
    {
        float value = 0f, velocity = 0f, previous = 0f;
        // Runs for about ten smoothing times, roughly 180 steps for 0.3 at 1/60. The case of 0.05
        // with a step of 0.5 would get only one, so 20 is the floor.
        int steps = Math.Max(20, (int)(smoothTime * 10f / dt));
        for (int i = 0; i < steps; i++)
        {
            value = Mathf.SmoothDamp(value, 10f, ref velocity, smoothTime, float.PositiveInfinity, dt);
            // Checked on each step because an overshoot that later settles would pass a check of
            // the end value alone. The coarse case, with a step ten times the smoothing time,
            // strains this most.
            Assert.True(value <= 10f, $"overshot to {value} at step {i}");
            Assert.True(value >= previous, $"went back from {previous} to {value} at step {i}");
            previous = value;
        }
        Approx.Equal(10f, value, 1e-2f);
    }

    [Fact]
    public void SmoothDamp_respects_the_speed_limit_and_a_zero_step()
    {
        float value = 0f, velocity = 0f;
        const float dt = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            float before = value;
            value = Mathf.SmoothDamp(value, 1000f, ref velocity, 0.5f, 4f, dt);
            // A speed of 4 over 0.1 seconds allows 0.4 per step, and the factor 1.01 leaves room
            // for rounding.
            Assert.True(value - before <= 4f * dt * 1.01f, $"step of {value - before}");
        }
        // A nonzero velocity makes it visible if a step of zero length resets it or divides by the
        // step.
        velocity = 3f;
        Assert.Equal(value, Mathf.SmoothDamp(value, 1000f, ref velocity, 0.5f, 4f, 0f));
        Assert.Equal(3f, velocity);
    }

    /// <summary>
    /// Runs both overloads side by side on separate state, so that any difference comes from the
    /// time step alone.
    /// </summary>
    sealed class Follower : Behaviour
    {
        public float Value, Velocity, ExplicitValue, ExplicitVelocity;
        protected override void Update()
        {
            Value = Mathf.SmoothDamp(Value, 10f, ref Velocity, 0.5f);
            ExplicitValue = Mathf.SmoothDamp(ExplicitValue, 10f, ref ExplicitVelocity, 0.5f, float.PositiveInfinity, 1f / 30f);
        }
    }

    [Fact]
    public void SmoothDamp_without_a_step_uses_the_frame_time()
    {
        // The frame time has to equal the step written out in Follower.Update, since the results
        // are compared exactly.
        using var host = new HeadlessFixture(frameTime: 1f / 30f);
        var follower = new GameObject("follower").AddComponent<Follower>();
        host.Step(20);
        Assert.True(follower.Value > 0f);
        Assert.Equal(follower.ExplicitValue, follower.Value);
        Assert.Equal(follower.ExplicitVelocity, follower.Velocity);
    }

    [Fact]
    public void SmoothDampAngle_turns_the_short_way_across_zero()
    {
        float angle = 350f, velocity = 0f;
        for (int i = 0; i < 300; i++)
        {
            angle = Mathf.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
            // The angle runs on through 360 and settles near 370 without wrapping. The upper bound
            // therefore also catches overshoot, and the lower one a turn the long way down.
            Assert.InRange(angle, 349.9f, 370.0001f);
        }
        Approx.SameAngle(10f, angle, 1e-2f);
    }

    [Fact]
    public void PerlinNoise_is_smooth_bounded_repeatable_and_varied()
    {
        // The bounds start at the opposite ends of the range, so the samples pull both inwards
        // from there.
        float min = 1f, max = 0f;
        for (int i = 0; i < 4000; i++)
        {
            // The fractional steps keep the samples moving between lattice points, and x starts at
            // -100 so that negative coordinates are covered too.
            float x = i * 0.137f - 100f, y = i * 0.071f + 3.3f;
            float n = Mathf.PerlinNoise(x, y);
            Assert.InRange(n, 0f, 1f);
            Assert.Equal(n, Mathf.PerlinNoise(x, y));
            Assert.True(MathF.Abs(n - Mathf.PerlinNoise(x + 0.001f, y)) < 0.01f, "noise must be continuous");
            min = MathF.Min(min, n); max = MathF.Max(max, n);
        }
        // A constant 0.5 would pass the checks in the loop, so the spread is tested separately.
        Assert.True(max - min > 0.4f, $"noise spans only {min}..{max}");
        // Gradient noise is zero at the lattice points, i.e. 0.5 here.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, 7f), 5);
    }

    [Fact]
    public void Gamma_and_linear_conversions_invert_each_other()
    {
        for (float c = 0f; c <= 1f; c += 0.05f)
            Approx.Equal(c, Mathf.LinearToGammaSpace(Mathf.GammaToLinearSpace(c)), 1e-5f);
        // This is the sRGB curve, ((0.5 + 0.055) / 1.055) ^ 2.4. A plain power of 2.2 would give
        // about 0.218 and fail.
        Approx.Equal(0.2140411f, Mathf.GammaToLinearSpace(0.5f), 1e-5f);
        Assert.Equal(0f, Mathf.GammaToLinearSpace(0f));
        Approx.Equal(1f, Mathf.GammaToLinearSpace(1f), 1e-6f);
    }
}
