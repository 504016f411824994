/*
 * Checks the tweens that move, turn, scale, jump, punch and shake a transform. Each test places
 * its objects in a headless fixture, starts the tweens and steps frames until a chosen moment.
 * Values on the way are compared with a tolerance or a bound, whereas end positions and scales are
 * mostly compared exactly, so a tween has to write its end value itself and not whatever the last
 * step of the formula rounds to. Rotations get a tolerance in degrees.
 */
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.Tweening;

namespace Trazul.Engine.Tests.Tweening;

public class TransformTweenTests
{
    // Eighth-second frames keep the arithmetic exact: a one-second tween takes exactly eight frames.
    const float Frame = 0.125f;

    static Transform Cube(Vector3 position)
    {
        var go = new GameObject("cube");
        go.transform.position = position;
        return go.transform;
    }

    /// <summary>
    /// The coordinates have no exact binary form, so start plus difference could miss the end by a
    /// rounding error. The exact comparison catches that for upward and downward jumps and for odd
    /// and even hop counts.
    /// </summary>
    [Theory]
    [InlineData(2f, 1)]
    [InlineData(-1.5f, 1)]
    [InlineData(3f, 3)]
    [InlineData(-0.25f, 2)]
    public void A_jump_lands_exactly_on_its_end_point(float height, int jumps)
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube(new Vector3(0.1f, 0.7f, -3.3f));
        var end = new Vector3(5.3f, -2.9f, 1.7f);
        t.DOJump(end, height, jumps, 1f);
        f.Step(8);
        Assert.Equal(end, t.position);
        Assert.False(Tweens.IsTweening(t));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-1.5f)]
    public void The_hop_rises_by_the_height_above_the_straight_path_or_dips_below_it(float height)
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube(new Vector3(0f, 1f, 0f));
        t.DOJump(new Vector3(8f, 3f, 0f), height, 1, 1f).SetEase(Ease.Linear);
        f.Step(4); // half way: the top of the only hop
        // The straight path is at (4, 2) half way, between y = 1 and y = 3. A height of 2
        // therefore peaks at 4, and -1.5 dips to 0.5.
        Approx.Equal(new Vector3(4f, 2f + height, 0f), t.position);
    }

    [Fact]
    public void Two_hops_touch_the_path_half_way()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube(Vector3.Zero);
        // Each of the two hops takes half of the second and half of the distance.
        t.DOJump(new Vector3(4f, 0f, 0f), 1f, 2, 1f).SetEase(Ease.Linear);
        f.Step(2);
        Approx.Equal(new Vector3(1f, 1f, 0f), t.position); // top of the first hop
        f.Step(2);
        Approx.Equal(new Vector3(2f, 0f, 0f), t.position); // landing between the hops
    }

    /// <summary>
    /// The parent is moved and turned so that local and world coordinates differ; a jump that mixed
    /// them up would land elsewhere. Twelve frames make up the 1.5 s, and the bouncing ease must
    /// not disturb the exact landing.
    /// </summary>
    [Fact]
    public void A_local_jump_lands_on_its_local_end_point_under_a_turned_parent()
    {
        using var f = new HeadlessFixture(Frame);
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        parent.rotation = Quaternions.Euler(0f, 90f, 0f);
        var coin = new GameObject("coin").transform;
        coin.SetParent(parent, false);
        coin.localPosition = new Vector3(0.3f, 0f, 0.6f);
        var end = new Vector3(-1.1f, 0.2f, 2.9f);
        coin.DOLocalJump(end, 4f, 1, 1.5f).SetEase(Ease.OutBounce);
        f.Step(12);
        Assert.Equal(end, coin.localPosition);
    }

    /// <summary>
    /// A new kind needs its own case in the three switches of the test below, as anything unknown
    /// there is treated as a rotation.
    /// </summary>
    public static TheoryData<string> PunchKinds => new() { "position", "scale", "rotation" };

    [Theory]
    [MemberData(nameof(PunchKinds))]
    public void A_punch_moves_away_and_ends_exactly_at_its_start_value(string kind)
    {
        using var f = new HeadlessFixture(1f / 60f);
        var t = Cube(new Vector3(1.3f, 0.9f, -2.2f));
        t.localScale = new Vector3(1.1f, 0.8f, 1.7f);
        t.localRotation = Quaternions.Euler(10f, 20f, 30f);
        var startPos = t.localPosition;
        var startScale = t.localScale;
        var startRot = t.localRotation;
        switch (kind)
        {
            case "position": t.DOPunchPosition(new Vector3(0f, 1f, 0f), 0.5f, 10, 1f); break;
            // This case also sets an ease, which must change neither the return to the start nor
            // the fact that the punch is visible.
            case "scale": t.DOPunchScale(new Vector3(0.75f, 0.75f, 0.75f), 0.5f, 10, 1f).SetEase(Ease.InElastic); break;
            default: t.DOPunchRotation(new Vector3(0f, 0f, 40f), 0.5f, 10, 1f); break;
        }
        float furthest = 0f;
        // Thirty frames of a sixtieth cover the half-second punch. The distance is taken after
        // each of them, because the end value alone would also fit a tween that did nothing.
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            furthest = MathF.Max(furthest, kind switch
            {
                "position" => Vector3.Distance(startPos, t.localPosition),
                "scale" => Vector3.Distance(startScale, t.localScale),
                _ => Quaternions.Angle(startRot, t.localRotation),
            });
        }
        // The limits are about half of the punch or less: 0.5 of a length of 1, 0.5 of about 1.3
        // for the scale vector, and 20 of 40 degrees.
        Assert.True(furthest > kind switch { "position" => 0.5f, "scale" => 0.5f, _ => 20f }, $"the punch only reached {furthest}");
        // Position, scale and rotation are checked whatever the kind, so a punch that leaks into
        // another property fails too.
        Assert.Equal(startPos, t.localPosition);
        Assert.Equal(startScale, t.localScale);
        Approx.SameRotation(startRot, t.localRotation, 0.05f); // angles read back through acos resolve to about 0.04 degrees
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void Elasticity_zero_never_swings_back_past_the_start()
    {
        using var f = new HeadlessFixture(1f / 120f);
        var t = Cube(Vector3.Zero);
        // The last argument is the elasticity. At 0 the object swings out and returns to the start
        // without crossing it, while the peak still reaches the full strength of 1.
        t.DOPunchPosition(new Vector3(0f, 1f, 0f), 1f, 6, 0f).SetEase(Ease.Linear);
        float lowest = 0f, highest = 0f;
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            lowest = MathF.Min(lowest, t.localPosition.Y);
            highest = MathF.Max(highest, t.localPosition.Y);
        }
        Assert.True(lowest >= 0f, $"went below the start to {lowest}");
        Approx.Equal(1f, highest, 0.01f);
    }

    [Fact]
    public void A_position_shake_stays_within_its_strength_on_the_shaken_axes_and_ends_at_the_start()
    {
        using var f = new HeadlessFixture(1f / 60f);
        var t = Cube(new Vector3(2f, 3f, 4f));
        t.DOShakePosition(1f, new Vector3(0.5f, 0.25f, 0f), 12, 90f);
        float maxX = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            var d = t.localPosition - new Vector3(2f, 3f, 4f);
            // The small margin allows for rounding in the subtraction from the start position.
            Assert.True(MathF.Abs(d.X) <= 0.5f + 1e-4f && MathF.Abs(d.Y) <= 0.25f + 1e-4f, $"shook too far: {d}");
            // The strength on z is 0, so z must stay exactly as it was in each frame.
            Assert.Equal(4f, t.localPosition.Z);
            maxX = MathF.Max(maxX, MathF.Abs(d.X));
        }
        // Without this lower bound, a shake that never moved would pass the checks above.
        Assert.True(maxX > 0.05f, "the shake did not move");
        Assert.Equal(new Vector3(2f, 3f, 4f), t.localPosition);
    }

    [Fact]
    public void A_rotation_shake_ends_at_its_start_rotation()
    {
        using var f = new HeadlessFixture(1f / 60f);
        var t = Cube(Vector3.Zero);
        var start = Quaternions.Euler(0f, 45f, 0f);
        t.localRotation = start;
        t.DOShakeRotation(0.5f, 2f, 10, 90f);
        float furthest = 0f;
        for (int i = 0; i < 30; i++) { f.Step(); furthest = MathF.Max(furthest, Quaternions.Angle(start, t.localRotation)); }
        // The bound is low for a strength of 2, but still well above the 0.05 degrees allowed for
        // reading angles back.
        Assert.True(furthest > 0.2f);
        Approx.SameRotation(start, t.localRotation, 0.05f); // angles read back through acos resolve to about 0.04 degrees
    }

    /// <summary>
    /// 270 degrees is reached the short way by turning -90, an eighth of which is -11.25.
    /// FastBeyond360 keeps the full 720, an eighth of which is 90.
    /// </summary>
    [Fact]
    public void Beyond_360_turns_the_long_way_while_fast_takes_the_short_arc()
    {
        using var f = new HeadlessFixture(Frame);
        var spinner = Cube(Vector3.Zero);
        var turner = Cube(Vector3.Zero);
        spinner.DORotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        turner.DORotate(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        f.Step(1); // an eighth: 90 degrees of the spin, -11.25 of the short turn
        Approx.SameAngle(90f, spinner.eulerAngles.Y);
        Approx.SameAngle(-11.25f, turner.eulerAngles.Y);
        f.Step(1);
        Approx.SameAngle(180f, spinner.eulerAngles.Y);
        f.Step(6);
        // Two full turns end on the heading they began with, so only the samples on the way show
        // that the spin took place.
        Approx.SameAngle(0f, spinner.eulerAngles.Y);
        Approx.SameAngle(270f, turner.eulerAngles.Y);
    }

    [Fact]
    public void A_relative_spin_adds_to_the_start_angle()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube(Vector3.Zero);
        t.rotation = Quaternions.Euler(0f, 30f, 0f);
        t.DORotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear);
        f.Step(4);
        // Half of the relative 360 degrees on top of the starting 30 gives 210.
        Approx.SameAngle(210f, t.eulerAngles.Y);
    }

    [Fact]
    public void Axis_add_modes_turn_about_world_or_own_axes()
    {
        using var f = new HeadlessFixture(Frame);
        var start = Quaternions.Euler(0f, 0f, 90f); // lying on its side: its up points along -X
        var world = Cube(Vector3.Zero);
        var local = Cube(Vector3.Zero);
        world.rotation = start;
        local.localRotation = start;
        world.DORotate(new Vector3(0f, 90f, 0f), 1f, RotateMode.WorldAxisAdd);
        local.DOLocalRotate(new Vector3(0f, 90f, 0f), 1f, RotateMode.LocalAxisAdd);
        f.Step(8);
        // The side on which the turn is multiplied tells the modes apart: in front of the start
        // rotation it turns about the world's axis, behind it about the object's own.
        Approx.SameRotation(Quaternions.Euler(0f, 90f, 0f) * start, world.rotation);
        Approx.SameRotation(start * Quaternions.Euler(0f, 90f, 0f), local.localRotation);
        Approx.Equal(Vector3.Transform(Vector3.UnitY, start), local.up); // a turn about its own up leaves the up where it was
    }

    /// <summary>
    /// Three tweens share t. The z move ends after half a second while x goes on, so each one-axis
    /// move must leave the other axes alone, and y keeps its 2. Out-back passes its end on the way,
    /// yet the scale must finish exactly on it.
    /// </summary>
    [Fact]
    public void Moves_scales_and_one_axis_moves_reach_their_end_values()
    {
        using var f = new HeadlessFixture(Frame);
        var t = Cube(new Vector3(1f, 2f, 3f));
        var u = Cube(Vector3.Zero);
        t.DOMoveX(9f, 1f);
        t.DOMoveZ(-4f, 0.5f);
        t.DOScale(2.5f, 1f);
        u.DOLocalMove(new Vector3(-1f, -2f, -3f), 0.25f).SetEase(Ease.InOutCubic);
        u.DOScale(new Vector3(1f, 3f, 1f), 1f).SetEase(Ease.OutBack);
        f.Step(8);
        Assert.Equal(new Vector3(9f, 2f, -4f), t.position);
        Assert.Equal(new Vector3(2.5f), t.localScale);
        Assert.Equal(new Vector3(-1f, -2f, -3f), u.localPosition);
        Assert.Equal(new Vector3(1f, 3f, 1f), u.localScale);
    }
}
