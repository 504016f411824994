using Trazul.Engine.Animation;

namespace Trazul.Engine.Tests.Animation;

public class AnimationCurveTests
{
    // Keys (0, 0, out 2), (2, 4, in 0, out 1), (4, 4, in −1); each segment is 2 long.
    // Worked by hand with h00 = 2s³ − 3s² + 1, h10 = s³ − 2s² + s, h01 = −2s³ + 3s², h11 = s³ − s²,
    // value = h00·v0 + h10·Δt·m0 + h01·v1 + h11·Δt·m1.
    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.5f, 1.1875f)] // s = ¼: h10 = 9/64, h01 = 5/32 → 9/64·2·2 + 5/32·4
    [InlineData(1.0f, 2.5f)]    // s = ½: h10 = ⅛, h01 = ½ → ⅛·2·2 + ½·4
    [InlineData(2.0f, 4f)]
    [InlineData(3.0f, 4.5f)]    // s = ½: h00 = ½, h10 = ⅛, h01 = ½, h11 = −⅛ → 2 + ⅛·2·1 + 2 + (−⅛)·2·(−1)
    [InlineData(4.0f, 4f)]
    [InlineData(-1f, 0f)]       // clamped before the first key
    [InlineData(9f, 4f)]        // clamped after the last key
    public void Evaluate_matches_worked_hermite_values(float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 4, 0, 1), new Keyframe(4, 4, -1, 0));
        Assert.Equal(expected, curve.Evaluate(t), 0.0001f);
    }

    [Fact]
    public void Factories_give_lines_eases_and_constants()
    {
        var line = AnimationCurve.Linear(0, 10, 2, 20);
        Assert.Equal(12.5f, line.Evaluate(0.5f), 0.0001f);
        Assert.Equal(20f, line.Evaluate(5f));

        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 0.0001f); // −2/64 + 3/16
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 0.0001f);

        var flat = AnimationCurve.Constant(0, 3, 7f);
        Assert.Equal(7f, flat.Evaluate(1.7f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(5, 3)).Evaluate(-100f));
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 2.5f, 1f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    public void Wrap_modes_repeat_or_reflect_outside_the_keys(WrapMode mode, float t, float expected)
    {
        var line = AnimationCurve.Linear(0, 0, 1, 1);
        line.preWrapMode = mode;
        line.postWrapMode = mode;
        Assert.Equal(expected, line.Evaluate(t), 0.0001f);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_duplicates_are_refused()
    {
        var c = new AnimationCurve();
        Assert.Equal(0, c.AddKey(1f, 10f));
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(2, c.AddKey(2f, 0f));
        Assert.Equal(-1, c.AddKey(1f, 5f));
        Assert.Equal([0f, 1f, 2f], Array.ConvertAll(c.keys, k => k.time));
        Assert.Equal(0f, c[1].outTangent); // its neighbours are level: a flat tangent
        Assert.Equal(10f, c.Evaluate(1f));

        c.RemoveKey(0);
        Assert.Equal(2, c.length);
        Assert.Equal(1, c.MoveKey(0, new Keyframe(3f, 1f)));
        Assert.Equal([2f, 3f], Array.ConvertAll(c.keys, k => k.time));
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_as_a_step()
    {
        var c = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5, float.PositiveInfinity, 0));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }
}
