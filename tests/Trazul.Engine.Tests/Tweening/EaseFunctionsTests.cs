/*
 * Checks the easing formulas as pure functions, with no engine, frames or tweens involved. A table
 * of hand-worked points pins the shape of the curves to within 1e-5, while the end points are
 * compared exactly, because a tween can only land on its end value if the ease returns exactly 1.
 * The remaining tests cover the optional arguments: duration, overshoot, period and a caller's own
 * curve.
 */
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.Tweening;

namespace Trazul.Engine.Tests.Tweening;

public class EaseFunctionsTests
{
    // Worked by hand from the easing equations (t = 0.5 unless given).
    public static TheoryData<Ease, float, float> WorkedValues => new()
    {
        { Ease.Linear, 0.5f, 0.5f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InOutQuint, 0.25f, 0.015625f },
        { Ease.InSine, 0.5f, 1f - MathF.Sqrt(0.5f) },
        { Ease.OutSine, 0.5f, MathF.Sqrt(0.5f) },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InExpo, 0.5f, 0.03125f },                 // 2^(10 (t - 1))
        { Ease.OutExpo, 0.5f, 0.96875f },                // 1 - 2^(-10 t)
        { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InCirc, 0.5f, 1f - MathF.Sqrt(0.75f) },
        { Ease.OutCirc, 0.5f, MathF.Sqrt(0.75f) },
        { Ease.InBack, 0.5f, -0.0876975f },              // t^2 ((s + 1) t - s), s = 1.70158
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.5f, 0.5f },
        { Ease.OutElastic, 0.5f, 1.015625f },            // 1 + 2^-5 sin((0.5 - 0.075) 2 pi / 0.3) = 1 + 0.5 / 32
        { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.InOutElastic, 0.5f, 0.5f },
        { Ease.OutBounce, 0.5f, 0.765625f },             // 7.5625 (t - 1.5/2.75)^2 + 0.75
        { Ease.OutBounce, 0.2f, 0.3025f },               // 7.5625 t^2 on the first arc
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.InOutBounce, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(WorkedValues))]
    public void Worked_values_of_the_eases(Ease ease, float t, float expected)
        => Approx.Equal(expected, EaseFunctions.Evaluate(ease, t), 1e-5f);

    [Fact]
    public void Every_ease_starts_at_exactly_zero_and_ends_at_exactly_one()
    {
        // The loop takes in Unset and INTERNAL_Custom as well, so those two must also give 0 and 1
        // when no curve is passed. A newly added ease is covered here without any change.
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
            // Times outside 0 to 1 are held at the ends instead of being extrapolated.
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, -3f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 7f));
        }
    }

    [Fact]
    public void Back_overshoots_by_the_classic_constant_and_the_overshoot_is_adjustable()
    {
        Assert.Equal(1.70158f, EaseFunctions.DefaultOvershoot);
        // Out-back peaks at about 10 % past the end with the default overshoot.
        float peak = 0f;
        // The peak lies near t = 0.58, so 1001 samples a thousandth apart come close enough for
        // the 0.002 tolerance.
        for (int i = 0; i <= 1000; i++) peak = MathF.Max(peak, EaseFunctions.Evaluate(Ease.OutBack, i / 1000f));
        Approx.Equal(1.1f, peak, 0.002f);
        // Without overshoot out-back is out-cubic.
        Approx.Equal(0.875f, EaseFunctions.Evaluate(Ease.OutBack, 0.5f, 1f, overshoot: 0f), 1e-6f);
    }

    [Fact]
    public void Elastic_period_sets_the_spacing_of_the_wiggles()
    {
        Assert.Equal(0.3f, EaseFunctions.DefaultPeriod);
        // Out-elastic crosses 1 where sin((t - p/4) 2 pi / p) = 0: at t = p/4 + k p / 2.
        Approx.Equal(1f, EaseFunctions.Evaluate(Ease.OutElastic, 0.075f + 0.15f), 1e-5f);
        // A shorter period moves the crossing to 0.15. With the default period the same time would
        // give 1 + 2^-1.5, about 1.35, so this fails if the period argument is ignored.
        Approx.Equal(1f, EaseFunctions.Evaluate(Ease.OutElastic, 0.05f + 0.1f, 1f, EaseFunctions.DefaultOvershoot, period: 0.2f), 1e-5f);
    }

    [Fact]
    public void Time_and_duration_are_normalised_and_a_zero_duration_is_finished()
    {
        // 1 of 2 seconds is t = 0.5, and out-quad gives 1 - 0.5^2 = 0.75.
        Assert.Equal(0.75f, EaseFunctions.Evaluate(Ease.OutQuad, 1f, 2f));
        // Dividing 0 by 0 would give NaN, so a zero duration has to be caught and counted as
        // finished.
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.OutQuad, 0f, 0f));
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.OutQuad, float.NaN));
        // Unset behaves as out-quad: both give 1 - 0.7^2 = 0.51 here.
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutQuad, 0.3f), EaseFunctions.Evaluate(Ease.Unset, 0.3f));
    }

    /// <summary>
    /// The curve receives the normalised time and its result comes back unchanged: 0.5 * 0.9 + 0.45
    /// = 0.9.
    /// </summary>
    [Fact]
    public void A_custom_curve_is_used_as_given()
        => Assert.Equal(0.9f, EaseFunctions.Evaluate(Ease.INTERNAL_Custom, t => t * 0.9f + 0.45f, 0.5f));
}
