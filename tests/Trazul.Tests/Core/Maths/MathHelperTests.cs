/*
 * Covers the numeric, vector, rotation and geometry helpers of MathHelper, mostly with cases that
 * can be worked out by hand. Expected values are exact where the arithmetic is, and otherwise
 * compared to a number of decimals or by distance. Many cases sit on edges: half-way rounding,
 * range bounds, parallel or opposite vectors, and zero lengths. The tests are independent, except
 * that CheckNan_logs_only_bad_numbers swaps the shared log sink through LogCapture.
 */
using System.Numerics;

namespace Trazul.Tests.Core.Maths;

public class MathHelperTests
{
    /// <summary>
    /// .NET rounds halves to the even neighbour by default, which would give 2 and −2 for the two
    /// 2.5 cases.
    /// </summary>
    [Theory]
    [InlineData(2.345f, 2, 2.35f)]
    [InlineData(-2.5f, 0, -3f)]
    [InlineData(2.5f, 0, 3f)]
    [InlineData(0f, 3, 0f)]
    [InlineData(1.23456f, 4, 1.2346f)]
    public void RoundToPrecision_rounds_halves_away_from_zero(float n, int places, float expected) =>
        Assert.Equal(expected, MathHelper.RoundToPrecision(n, places), 5);

    [Fact]
    public void RoundToPrecision_handles_values_beyond_the_int_range_and_refuses_bad_places()
    {
        // 1e12 × 100 does not fit 32 bits; an int cast would wrap to a nonsense value.
        Assert.Equal(1e12f, MathHelper.RoundToPrecision(1e12f, 2), 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => MathHelper.RoundToPrecision(1f, 10));
        // The double overload differs from the float one: it sends halves to the even digit, so
        // 2.5 becomes 2 and 0.125 becomes 0.12.
        Assert.Equal(2.0, MathHelper.RoundToPrecision(2.5, 0));
        Assert.Equal(0.12, MathHelper.RoundToPrecision(0.125, 2));
        Assert.Equal(new Vector3(1.5f, -1.5f, 0f), MathHelper.RoundVector3ToPrecision(new Vector3(1.46f, -1.46f, 0.01f), 1));
    }

    [Fact]
    public void Half_life_smoothing()
    {
        // LambdaDecay gives the fraction of the gap closed in a time step. A half-life of zero or
        // below closes it at once, avoiding a division by zero.
        Assert.Equal(1f, MathHelper.LambdaDecay(0f, 0.1f));
        Assert.Equal(10f, MathHelper.LambdaApproach(0f, 10f, -1f, 0.1f));
        // A step as long as the half-life covers half the distance, so 0 heads to 10 and reaches
        // 5.
        Assert.Equal(0.5f, MathHelper.LambdaDecay(0.25f, 0.25f), 6);
        Assert.Equal(5f, MathHelper.LambdaApproach(0f, 10f, 0.1f, 0.1f), 5);
        Assert.Equal(new Vector3(5f, 0f, -5f), MathHelper.LambdaApproach(Vector3.Zero, new Vector3(10f, 0f, -10f), 1f, 1f));
        Assert.Equal(new Vector2(5f, 5f), MathHelper.LambdaApproach(Vector2.Zero, new Vector2(10f, 10f), 1f, 1f));
        var q = MathHelper.LambdaApproach(Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), 0f, 1f);
        Assert.True(Quaternion.Dot(q, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)) > 0.99999f);
    }

    [Fact]
    public void Linear_easing_approximation_does_not_clamp()
    {
        // EaseTowards moves by the gap times 1 − 0.3148, which is 6.852 of 10. Doubling the last
        // argument doubles the move to 13.704, past the target, so large time steps overshoot.
        Assert.Equal(0.31479937f, MathHelper.HalfToPowerApprox(1f), 6);
        Assert.Equal(6.8520063f, MathHelper.EaseTowards(0f, 10f, 1f, 1f), 5);
        Assert.Equal(13.704013f, MathHelper.EaseTowards(0f, 10f, 1f, 2f), 4);
        float v = 0f;
        MathHelper.EaseTowards(ref v, 10f, 1f, 1f);
        Assert.Equal(6.8520063f, v, 5);
    }

    [Fact]
    public void Spring_step_reports_the_energy_change()
    {
        float pos = 1f, vel = 0f;
        // The acceleration is −10 for 0.1 s, so the velocity becomes −1 and the position 1 −
        // ½·10·0.01 = 0.95. Energy goes from 5 to 4.5125 + 0.5, so even without damping the step
        // reports a gain of 0.0125.
        float dE = MathHelper.StepSpring(ref pos, ref vel, 10f, 0f, 0f, 1f, 0.1f);
        Assert.Equal(0.95f, pos, 5);
        Assert.Equal(-1f, vel, 5);
        Assert.Equal(0.5f * 10f * 0.95f * 0.95f + 0.5f - 5f, dE, 4);
    }

    /// <summary>
    /// The minimum belongs to the range and the maximum does not, so 10 wraps to 0. For −1e-9,
    /// adding 10 rounds to exactly 10 in a float, which must also end up as 0. A range from −3 to 3
    /// is 6 wide, so 5 becomes −1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 10f, 9f)]
    [InlineData(370f, 0f, 360f, 10f)]
    [InlineData(10f, 0f, 10f, 0f)]
    [InlineData(-1e-9f, 0f, 10f, 0f)]
    [InlineData(5f, -3f, 3f, -1f)]
    public void Wrap_stays_in_its_half_open_range(float v, float min, float max, float expected) =>
        Assert.Equal(expected, MathHelper.Wrap(v, min, max), 4);

    [Fact]
    public void Integer_and_unit_wraps_and_angle_wrap()
    {
        Assert.Equal(9, MathHelper.Wrap(-1, 0, 10));
        Assert.Equal(2, MathHelper.Wrap(12, 0, 10));
        // An empty range has no value to return, so it throws.
        Assert.Throws<ArgumentException>(() => MathHelper.Wrap(1, 5, 5));
        Assert.Equal(0.75f, MathHelper.Wrap01(-0.25f));
        // Angles are in degrees from −180 up to but not including 180, which is why 180 itself
        // flips sign.
        Assert.Equal(new Vector3(-180f, 170f, 0f), MathHelper.WrapAngles(new Vector3(180f, -190f, 360f)));
    }

    [Fact]
    public void Lerp_extrapolates()
    {
        // The arguments are two points, x then y, followed by the x to look up; 15 lies beyond the
        // second point and continues the line to 150.
        Assert.Equal(150f, MathHelper.Lerp(0f, 0f, 10f, 100f, 15f));
        Assert.Equal(150.0, MathHelper.Lerp(0.0, 0.0, 10.0, 100.0, 15.0));
        Assert.Equal(new Vector2(3f, 6f), MathHelper.LerpVector2(0f, Vector2.Zero, 1f, new Vector2(1f, 2f), 3f));
        Assert.Equal(new Vector3(2f, 0f, 0f), MathHelper.LerpVector3(0f, Vector3.Zero, 1f, Vector3.UnitX, 2f));
    }

    public static TheoryData<Vector3> OppositeFrom => new() { Vector3.UnitX, Vector3.UnitY * 3f, new Vector3(1f, -2f, 0.5f), -Vector3.UnitZ };

    /// <summary>
    /// Opposite vectors have a zero cross product, which gives no axis, so the helper has to choose
    /// a perpendicular one. Many axes would do, hence the test checks the properties of the axis
    /// rather than its value. The factor 2 shows that lengths don't matter.
    /// </summary>
    [Theory]
    [MemberData(nameof(OppositeFrom))]
    public void Opposite_vectors_are_half_a_turn_apart_about_a_perpendicular_axis(Vector3 a)
    {
        Assert.Equal(MathF.PI, MathHelper.GetAxisAndAngle(a, -a * 2f, out var axis), 5);
        Assert.Equal(1f, axis.Length(), 5);
        Assert.Equal(0f, Vector3.Dot(axis, Vector3.Normalize(a)), 5);
        // Turning a by that angle about that axis lands on b's direction.
        var turned = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(axis, MathF.PI));
        Assert.True(Vector3.Distance(-a, turned) < 1e-4f);
    }

    [Fact]
    public void Angles_and_axes()
    {
        // GetAngle returns signed degrees, positive when the turn runs counter-clockwise about the
        // third vector; GetAxisAndAngle below returns radians.
        Assert.Equal(90f, MathHelper.GetAngle(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), 4);
        Assert.Equal(-90f, MathHelper.GetAngle(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), 4);
        // Parallel vectors span no plane, so the angle is 0 and UnitX stands in as a usable axis.
        // A zero vector also gives angle 0 instead of NaN.
        Assert.Equal(0f, MathHelper.GetAxisAndAngle(Vector3.UnitX, Vector3.UnitX * 2f, out var axis));
        Assert.Equal(Vector3.UnitX, axis);
        Assert.Equal(0f, MathHelper.GetAxisAndAngle(Vector3.Zero, Vector3.UnitY, out axis));
        Assert.Equal(MathF.PI / 2f, MathHelper.GetAxisAndAngle(Vector3.UnitX, Vector3.UnitZ * 3f, out axis), 5);
        // The axis follows the cross product X × Z = −Y.
        Assert.Equal(-Vector3.UnitY, axis);
        MathHelper.QuaternionToAxisAngleRad(Quaternion.Identity, out axis, out float angle);
        Assert.Equal(0f, angle);
        Assert.Equal(Vector3.UnitX, axis);
        Assert.Equal(Vector3.One, MathHelper.GetBoxMaxCorner(Quaternion.Identity, Vector3.Zero));
        // Each component gives just the sign of the direction, not its size, and zero counts as
        // positive.
        Assert.Equal(new Vector3(-1f, 1f, 1f), MathHelper.GetBoxMaxCorner(Quaternion.Identity, new Vector3(-2f, 0f, 3f)));
        var q = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        MathHelper.GetAxesFromQuaternion(q, out var r, out var u, out var f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, q), r) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, q), u) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, q), f) < 1e-5f);
        var rel = MathHelper.GetRelativeQuaternion(q, q * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.True(Math.Abs(Quaternion.Dot(rel, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f))) > 0.9999f);
    }

    [Fact]
    public void Vector_helpers()
    {
        var a = new Vector3(1f, 2f, 3f); var b = new Vector3(-2f, 0.5f, 1f); var c = new Vector3(0.3f, -1f, 2f);
        Assert.True(Vector3.Distance(Vector3.Cross(a, Vector3.Cross(b, c)), MathHelper.TripleProduct(a, b, c)) < 1e-5f);
        // Projection and clipping split a vector into the part along a direction and the rest; the
        // two results add up to the input.
        Assert.Equal(new Vector3(1f, 0f, 0f), MathHelper.ProjectVector3(new Vector3(1f, 2f, 0f), Vector3.UnitX));
        Assert.Equal(new Vector3(0f, 2f, 0f), MathHelper.ClipVector3(new Vector3(1f, 2f, 0f), Vector3.UnitX));
        var rotated = MathHelper.RotateVector2(Vector2.UnitX, MathF.PI / 2f);
        Assert.True(Vector2.Distance(Vector2.UnitY, rotated) < 1e-6f);
        Assert.True(Vector3.Distance(MathHelper.RotateVector3(Vector3.UnitX, Vector3.UnitY, MathF.PI / 2f), Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f))) < 1e-5f);
        // A quarter turn swaps the two half-sizes. The cosine of a float π/2 is not quite zero, so
        // the comparison needs a tolerance.
        Assert.Equal(new Vector2(2f, 1f), MathHelper.RotateExtents2(new Vector2(1f, 2f), MathF.PI / 2f), new Vec2Near());
        Assert.Equal(-1f, MathHelper.Vector2Cross(Vector2.UnitY, Vector2.UnitX));
        Assert.Equal(new Vector2(-2f, 1f), MathHelper.Vector2Perp(new Vector2(1f, 2f)));
        // Includes the three axes, since crossing with one fixed helper axis would give zero for a
        // vector parallel to it.
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1f, 2f, 3f) })
        {
            var p = MathHelper.GeneratePerpVector3(v);
            Assert.Equal(0f, Vector3.Dot(p, v), 5);
            Assert.Equal(1f, p.Length(), 5);
        }
        // Takes the absolute value of each product before adding, 1 + 2 + 3 = 6, because a box
        // reaches equally far both ways.
        Assert.Equal(6f, MathHelper.ExtentInDirection(new Vector3(1f, 2f, 3f), new Vector3(-1f, 1f, 1f)));
        // The surface leans towards +X, so climbing along it means going up and towards −X.
        var uphill = MathHelper.GetUphillVector(Vector3.Normalize(new Vector3(1f, 1f, 0f)));
        Assert.True(uphill.Y > 0f && uphill.X < 0f);
    }

    [Fact]
    public void Closest_points()
    {
        // The factor k is a fraction of the way from the first line point to the second and isn't
        // limited to 0..1: x = 3 on a line from 0 to 2 gives 1.5. The segment versions below clamp
        // to the ends instead.
        Assert.True(MathHelper.ClosestPointOnLine(new Vector3(3f, 5f, 0f), Vector3.Zero, new Vector3(2f, 0f, 0f), out float k));
        Assert.Equal(1.5f, k);
        // Two equal points define no line, so this returns false, whereas the segment version
        // returns that point.
        Assert.False(MathHelper.ClosestPointOnLine(Vector3.One, Vector3.Zero, Vector3.Zero, out k));
        Assert.Equal(Vector3.UnitX * 2f, MathHelper.ClosestPointOnLineSegment(new Vector3(5f, 1f, 0f), Vector3.Zero, Vector3.UnitX * 2f));
        Assert.Equal(new Vector3(1f, 0f, 0f), MathHelper.ClosestPointOnLineSegment(new Vector3(1f, 3f, 0f), Vector3.Zero, Vector3.UnitX * 2f));
        Assert.Equal(Vector3.One, MathHelper.ClosestPointOnLineSegment(Vector3.Zero, Vector3.One, Vector3.One));
        Assert.Equal(Vector2.Zero, MathHelper.ClosestPointOnLineSegment2D(new Vector2(-1f, 1f), Vector2.Zero, Vector2.UnitX));

        // Each line is given as a point and a direction, and the outputs are multiples of the
        // directions: 2 along X, and −5 along Z to get from z = 5 down to z = 0.
        Assert.True(MathHelper.ClosestPointOnLines(new Vector3(0f, 0f, 0f), Vector3.UnitX, new Vector3(2f, 1f, 5f), Vector3.UnitZ, out float ca, out float cb));
        Assert.Equal(2f, ca, 5);
        Assert.Equal(-5f, cb, 5);
        // Parallel lines have no single closest pair, so the call fails with both factors at 0,
        // even when the directions differ in length.
        Assert.False(MathHelper.ClosestPointOnLines(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitX * 2f, out ca, out cb));
        Assert.Equal(0f, ca);
        Assert.Equal(0f, cb);
    }

    [Fact]
    public void Turning_circle_estimates()
    {
        // Facing +Z, destination at (10, 0, 10): a quarter circle of radius 10 centred at (10, 0, 0).
        var dest = new Vector3(10f, 0f, 10f);
        Assert.Equal(10f, MathHelper.GetCircleRadius(Vector3.Zero, Quaternion.Identity, dest), 3);
        var centre = MathHelper.GetCircleCenter(Vector3.Zero, Quaternion.Identity, dest);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), centre) < 1e-3f);
        Assert.Equal(10f * MathF.PI / 2f, MathHelper.GetArcDistance(Vector3.Zero, Quaternion.Identity, dest), 2);
        // Straight ahead needs no turn, so there is no finite circle and the arc length is
        // infinite, not 5; callers must be ready for that.
        Assert.Equal(float.PositiveInfinity, MathHelper.GetArcDistance(Vector3.Zero, Quaternion.Identity, Vector3.UnitZ * 5f));
        // The speed is √(radius × friction × gravity), with an infinite radius replaced by 10000
        // so that the result stays finite.
        Assert.Equal(MathF.Sqrt(10000f * 0.5f * 9.81f), MathHelper.GetMaxSpeed(float.PositiveInfinity, 0.5f, 9.81f), 3);
        // With inputs this tiny the formula falls far below 1, and the result is held at 1.
        Assert.Equal(1f, MathHelper.GetMaxSpeed(Vector3.Zero, Quaternion.Identity, dest, 0f, 0.001f, 0f, 0.001f));
        // This is the inverse of the speed formula: 4² / (0.5 × 4) = 8.
        Assert.Equal(8f, MathHelper.GetCircleRadius(4f, 0.5f, 4f));
    }

    [Fact]
    public void Ranges_and_quadratic()
    {
        // The bounds are outside an open range and inside a closed one; zero itself is on neither
        // side of zero.
        Assert.False(MathHelper.IsInOpenRange(1f, 1f, 2f));
        Assert.True(MathHelper.IsInClosedRange(1f, 1f, 2f));
        Assert.False(MathHelper.IsBetween01(0f));
        Assert.False(MathHelper.SameSideOfZero(0f, 1f));
        Assert.True(MathHelper.OppositeSidesOfZero(-1f, 1f));
        Assert.True(MathHelper.SolveQuadratic(1f, -3f, 2f, out float r1, out float r2));
        // Roots arrive in ascending order.
        Assert.Equal((1f, 2f), (r1, r2));
        // A zero leading coefficient is rejected even though 2x + 1 = 0 has a root, so linear
        // equations need separate handling.
        Assert.False(MathHelper.SolveQuadratic(0f, 2f, 1f, out r1, out r2));
        Assert.False(MathHelper.SolveQuadratic(1f, 0f, 1f, out _, out _));
    }

    [Fact]
    public void Random_direction_is_a_unit_vector_in_the_plane()
    {
        // The direction is random, so it is sampled repeatedly to make a rare bad length likelier
        // to show.
        for (int i = 0; i < 50; i++)
        {
            var v = MathHelper.RandomOnUnitCircle();
            Assert.Equal(0f, v.Z);
            Assert.Equal(1f, v.Length(), 5);
        }
    }

    [Fact]
    public void CheckNan_logs_only_bad_numbers()
    {
        using var log = new LogCapture();
        MathHelper.CheckNan(1f, "fine");
        Assert.Empty(log.Messages);
        MathHelper.CheckNan(float.PositiveInfinity, "m");
        Assert.Equal(new LogLine(Trazul.Engine.LogType.Error, "NaN: m"), log.Messages[0]);
        // Each bad component gets its own entry, in x, y, z order, and the valid y adds none.
        MathHelper.CheckNan(new Vector3(float.NaN, 0f, float.NaN), "v");
        Assert.Equal(new LogLine(Trazul.Engine.LogType.Error, "NaN: vec.x: v"), log.Messages[1]);
        Assert.Equal(new LogLine(Trazul.Engine.LogType.Error, "NaN: vec.z: v"), log.Messages[2]);
    }

    [Fact]
    public void Extents_through_a_matrix_use_absolute_values()
    {
        // A quarter turn about Y swaps x and z, turning (1, 2, 3) into (3, 2, 1). Plain rotation
        // would make one size negative, and the translation by 5 must not count because extents
        // are sizes.
        var m = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var e = MathHelper.TransformExtents(m, new Vector3(1f, 2f, 3f));
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 1f), e) < 1e-5f);
        var st = new SimpleTransform(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 1f), MathHelper.TransformExtents(st, new Vector3(1f, 2f, 3f))) < 1e-5f);
        // Turning back by a quarter swaps the same two sizes, so the inverse gives the same
        // answer.
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 1f), MathHelper.InverseTransformExtents(st, new Vector3(1f, 2f, 3f))) < 1e-5f);
        MathHelper.CombineTransforms(Vector3.UnitX, st.rotation, Vector3.UnitZ, Quaternion.Identity, out var pos, out var rot);
        // The child offset Z is first turned to X by the parent rotation, then added to the
        // parent's position X.
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), pos) < 1e-5f);
        MathHelper.InvertTransform(pos, rot, out var ip, out var ir);
        Assert.True(Vector3.Distance(Vector3.Zero, pos + Vector3.Transform(ip, rot)) < 1e-5f);
    }

    sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Equality by distance can't agree with a hash of the components, so a constant keeps
        /// near-equal vectors in the same bucket.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
