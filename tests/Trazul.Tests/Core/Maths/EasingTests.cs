/*
 * Pins the numbers that the easing functions return. Ease takes time, duration, start and end;
 * Wave first folds time into cycles that rise and fall, then eases, with FadeMultiplier weakening
 * the result over the duration. Tests with hand-worked values use the linear curve or simple
 * powers.
 */
using System.Numerics;
using KelvoEngine;
using static KelvoEngine.Easing;

namespace Trazul.Tests.Core.Maths;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added EaseType has to reach both of its ends without
    /// an edit here.
    /// </summary>
    public static TheoryData<EaseType> AllCurves()
    {
        var data = new TheoryData<EaseType>();
        foreach (var t in Enum.GetValues<EaseType>()) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_runs_from_start_to_end(EaseType type)
    {
        Assert.Equal(10f, Ease(type, 0f, 2f, 10f, 20f), 3);
        Assert.Equal(20f, Ease(type, 2f, 2f, 10f, 20f), 3);
    }

    /// <summary>
    /// Compared without a tolerance, so a curve that only comes near its end point fails. The
    /// midpoints follow from squares: 0.5² = 0.25 for EaseIn and 1 − 0.5² = 0.75 for EaseOut.
    /// </summary>
    [Theory]
    [InlineData(EaseType.EaseInExpo, 0f, 0f)]
    [InlineData(EaseType.EaseOutExpo, 1f, 1f)]
    [InlineData(EaseType.EaseInOutExpo, 1f, 1f)]
    [InlineData(EaseType.EaseInElastic, 0f, 0f)]
    [InlineData(EaseType.EaseInElastic, 1f, 1f)]
    [InlineData(EaseType.EaseOutElastic, 0f, 0f)]
    [InlineData(EaseType.EaseOutElastic, 1f, 1f)]
    [InlineData(EaseType.EaseInOutElastic, 1f, 1f)]
    [InlineData(EaseType.EaseInOut, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInOutBounce, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseIn, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOut, 0.5f, 0.75f)]
    public void Exact_values(EaseType type, float time, float expected) =>
        Assert.Equal(expected, Ease(type, time, 1f, 0f, 1f));

    [Fact]
    public void Back_overshoots_numbers_but_rotations_are_clamped()
    {
        Assert.True(Ease(EaseType.EaseOutBack, 0.7f, 1f, 0f, 1f) > 1f);
        Assert.True(Ease(EaseType.EaseOutBack, 0.7f, 1f, Vector3.Zero, Vector3.One).X > 1f);
        // A dot product near 1 means that q equals the end rotation, so the overshoot seen for
        // numbers above is cut off at 1 for quaternions.
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var q = Ease(EaseType.EaseOutBack, 0.7f, 1f, Quaternion.Identity, end);
        Assert.True(Quaternion.Dot(q, end) > 0.99999f);
    }

    [Fact]
    public void Times_outside_the_run_are_not_clamped()
    {
        Assert.Equal(2f, Ease(EaseType.Linear, 2f, 1f, 0f, 1f));
        // The circle curve needs the square root of 1 − t², which is negative at t = 2.
        Assert.True(float.IsNaN(Ease(EaseType.EaseInCircle, 2f, 1f, 0f, 1f)));
        // An undefined enum value gives the linear result here.
        Assert.Equal(0.5f, Ease((EaseType)99, 0.5f, 1f, 0f, 1f));
    }

    /// <summary>
    /// Two cycles in 4 seconds last 2 seconds each: one second up, one second down. Time 1.5 is
    /// therefore halfway down, at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 0.5f)]
    public void Wave_rises_and_falls_each_cycle(float time, float expected) =>
        Assert.Equal(expected, Wave(EaseType.Linear, time, 4f, 0f, 1f, 2, FadeType.None), 5);

    [Fact]
    public void Wave_fade_scales_the_folded_time()
    {
        // One second is half of the 2-second rise, 0.5, and the Out fade leaves 1 − 1/4 = 0.75 of
        // it, giving 0.375.
        Assert.Equal(0.375f, Wave(EaseType.Linear, 1f, 4f, 0f, 1f, 1, FadeType.Out), 5);
        Assert.Equal(0.75f, FadeMultiplier(FadeType.Out, 1f, 4f));
        Assert.Equal(0.5f, FadeMultiplier(FadeType.InOut, 1f, 4f));
        Assert.Equal(1f, FadeMultiplier(FadeType.InOut, 2f, 4f));
        Assert.Equal(1f, FadeMultiplier(FadeType.None, 3f, 4f));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(4f, 0)]
    [InlineData(4f, -2)]
    public void Wave_with_no_positive_cycle_length_stays_at_start(float duration, int cycles) =>
        Assert.Equal(3f, Wave(EaseType.Linear, 1f, duration, 3f, 9f, cycles, FadeType.None));

    [Fact]
    public void Wave_far_beyond_its_duration_still_ends()
    {
        // Repeated subtraction would never move a time this large by a cycle this small.
        float v = Wave(EaseType.Linear, 1e9f, 0.001f, 0f, 1f, 1, FadeType.None);
        // Floats near 1e9 are 64 apart, which is thousands of these cycles, so the phase is
        // arbitrary and just the range can be checked.
        Assert.InRange(v, 0f, 1f);
        Assert.Equal(new Vector2(0.5f, 1f), Wave(EaseType.Linear, 0.5f, 2f, Vector2.Zero, new Vector2(1f, 2f), 1, FadeType.None));
    }
}
