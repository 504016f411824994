/*
 * Fixes what the Quaternions helpers mean by Euler angles, look directions, angles between
 * rotations and stepping from one rotation to another. Angles are in degrees, applied z, then x,
 * then y, in a left-handed world where +Z is forward and +Y is up. Results are mostly compared as
 * rotations through Approx.SameRotation, because q and -q, and several Euler triples, describe the
 * same turn. Each group also covers inputs that leave the answer open, such as zero vectors,
 * opposite directions and gimbal lock, and states which answer is expected.
 */
using System.Numerics;

namespace Trazul.Engine.Tests.Maths;

public class QuaternionsTests
{
    static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    /// <summary>
    /// Quarter and half turns carry an axis onto an axis, so a wrong sign or order ends on a
    /// visibly different axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerTurns => new()
    {
        // angles, vector, where it ends up
        { new Vector3(0, 90, 0), Z, X },      // yaw right: north turns to east
        { new Vector3(0, -90, 0), Z, -X },
        { new Vector3(90, 0, 0), Z, -Y },     // positive pitch looks down
        { new Vector3(0, 0, 90), X, Y },      // roll
        { new Vector3(0, 180, 0), X, -X },
        // Z first, then X, then Y: roll X to Y, pitch Y to Z, yaw Z to X.
        { new Vector3(90, 90, 90), X, X },
    };

    [Theory]
    [MemberData(nameof(EulerTurns))]
    public void Euler_turns_vectors_in_the_left_handed_world(Vector3 angles, Vector3 v, Vector3 expected)
    {
        Approx.Equal(expected, Quaternions.Rotate(Quaternions.Euler(angles), v));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var v = new Vector3(0.3f, -1.2f, 2f);
        var qx = Quaternions.AngleAxis(30, X);
        var qy = Quaternions.AngleAxis(45, Y);
        var qz = Quaternions.AngleAxis(60, Z);
        // The innermost call runs first, so this turns by z, then x, then y.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, qz), qx), qy);
        Approx.Equal(stepwise, Vector3.Transform(v, Quaternions.Euler(30, 45, 60)));
        // A quaternion product applies its right operand first, the reverse of the matrix products
        // in System.Numerics, so z stands last.
        Approx.SameRotation(qy * qx * qz, Quaternions.Euler(30, 45, 60));
    }

    /// <summary>
    /// Angles are wrapped to 0 up to but not including 360: -30 reads as 330, and -370 as -370 +
    /// 720 = 350.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerReadBack => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(30, 45, 60), new Vector3(30, 45, 60) },
        { new Vector3(-30, -45, -60), new Vector3(330, 315, 300) },
        { new Vector3(10, 370, -370), new Vector3(10, 10, 350) },
        { new Vector3(0, 180, 0), new Vector3(0, 180, 0) },
        { new Vector3(89.9f, 10, 20), new Vector3(89.9f, 10, 20) },
        { new Vector3(-89.9f, 10, 20), new Vector3(270.1f, 10, 20) },
        // Pitch past 90 is read back as the equivalent pitch below 90 with yaw and roll turned half round.
        { new Vector3(120, 0, 0), new Vector3(60, 180, 180) },
        // Gimbal lock: roll folds into yaw (yaw - roll when pitch is +90, yaw + roll when -90).
        { new Vector3(90, 30, 20), new Vector3(90, 10, 0) },
        { new Vector3(-90, 30, 20), new Vector3(270, 50, 0) },
        { new Vector3(90, 0, 45), new Vector3(90, 315, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerReadBack))]
    public void ToEulerAngles_reads_back_in_0_to_360(Vector3 angles, Vector3 expected)
    {
        var q = Quaternions.Euler(angles);
        var e = Quaternions.ToEulerAngles(q);
        // Compared as angles on a circle, because rounding can turn an expected 0 into a value
        // just under 360.
        Approx.SameAngle(expected.X, e.X, 2e-3f);
        Approx.SameAngle(expected.Y, e.Y, 2e-3f);
        Approx.SameAngle(expected.Z, e.Z, 2e-3f);
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.99999f);
        // The triple may differ from the one put in, as for a pitch of 120, but it has to rebuild
        // the same rotation.
        Approx.SameRotation(q, Quaternions.Euler(e));
    }

    [Fact]
    public void Euler_round_trip_holds_for_many_rotations_including_near_gimbal_lock()
    {
        // A fixed seed gives the same sequence on each run, so a failure can be repeated.
        EngineRandom.InitState(1234);
        for (int i = 0; i < 2000; i++)
        {
            var angles = new Vector3(EngineRandom.Range(-720f, 720f), EngineRandom.Range(-720f, 720f), EngineRandom.Range(-720f, 720f));
            // Half of the samples are forced to within 0.01 degrees of a pitch of +90 or -90,
            // where yaw and roll turn about nearly the same axis and are hard to separate. Random
            // pitches alone would seldom land there.
            if (i % 4 == 0) angles.X = 90f + EngineRandom.Range(-0.01f, 0.01f);
            if (i % 4 == 1) angles.X = -90f + EngineRandom.Range(-0.01f, 0.01f);
            var q = Quaternions.Euler(angles);
            var e = Quaternions.ToEulerAngles(q);
            Assert.True(e.X is >= 0 and < 360 && e.Y is >= 0 and < 360 && e.Z is >= 0 and < 360, $"{angles} read back as {e}");
            // Only the rotation is compared, since a random pitch beyond 90 reads back as another
            // triple.
            Approx.SameRotation(q, Quaternions.Euler(e), 0.005f);
        }
    }

    [Fact]
    public void ToEulerAngles_of_an_unnormalised_quaternion_reads_its_rotation()
    {
        var q = Quaternions.Euler(20, 40, 60);
        // Multiplying by 3 scales all four components but leaves the rotation they stand for, so
        // the length has to be divided out before the angles are read.
        var e = Quaternions.ToEulerAngles(q * 3f);
        Approx.Equal(new Vector3(20, 40, 60), e, 1e-3f);
    }

    /// <summary>
    /// Pitch is positive downwards, so (1,1,0), which faces +X and climbs at 45 degrees, has a
    /// pitch of -45, written as 315, and a yaw of 90.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookRotations => new()
    {
        { Z, new Vector3(0, 0, 0) },
        { X, new Vector3(0, 90, 0) },
        { -X, new Vector3(0, 270, 0) },
        { -Z, new Vector3(0, 180, 0) },
        { new Vector3(0, -1, 1), new Vector3(45, 0, 0) },     // looking down is positive pitch
        { new Vector3(1, 1, 0), new Vector3(315, 90, 0) },
    };

    [Theory]
    [MemberData(nameof(LookRotations))]
    public void LookRotation_gives_the_worked_angles(Vector3 forward, Vector3 expectedEuler)
    {
        var q = Quaternions.LookRotation(forward);
        // Comparing whole rotations also checks the roll, which the forward vector alone can't
        // show.
        Approx.SameRotation(Quaternions.Euler(expectedEuler), q);
        Approx.Equal(Vector3.Normalize(forward), Quaternions.Forward(q));
    }

    [Fact]
    public void LookRotation_keeps_forward_exact_and_up_as_near_as_possible()
    {
        // The up hint isn't at right angles to forward: their dot product is 0.4 - 1 + 0.3 = -0.3.
        // One of them has to give way, and it must be up.
        var forward = new Vector3(2, -1, 3);
        var up = new Vector3(0.2f, 1, 0.1f);
        var q = Quaternions.LookRotation(forward, up);
        Approx.Equal(Vector3.Normalize(forward), Quaternions.Forward(q));
        var u = Quaternions.Up(q);
        Approx.Equal(0f, Vector3.Dot(u, Quaternions.Forward(q)));
        Assert.True(Vector3.Dot(u, Vector3.Normalize(up)) > 0.9f);
        // Left-handed: right = up x forward.
        Approx.Equal(Vector3.Cross(u, Quaternions.Forward(q)), Quaternions.Right(q));
    }

    [Fact]
    public void LookRotation_edge_cases_are_finite()
    {
        // A zero direction has no heading, so the result is the identity and not NaN.
        Assert.Equal(Quaternion.Identity, Quaternions.LookRotation(Vector3.Zero));
        // Straight up with world up: the shortest turn from +Z, which is a pitch of -90.
        var up = Quaternions.LookRotation(Y);
        Approx.Equal(Y, Quaternions.Forward(up));
        Approx.SameRotation(Quaternions.Euler(-90, 0, 0), up);
        // Forward is opposite to up, so the hint can't settle the roll. Only the forward direction
        // is checked.
        var down = Quaternions.LookRotation(-Y, Y);
        Approx.Equal(-Y, Quaternions.Forward(down));
    }

    [Fact]
    public void FromToRotation_turns_from_onto_to_including_opposite_directions()
    {
        // The pairs include unequal lengths and exact opposites. For opposites the cross product
        // is zero and gives no axis, so one has to be chosen another way.
        var cases = new (Vector3 from, Vector3 to)[] { (Z, X), (X, Y * 5), (new Vector3(1, 2, 3), new Vector3(-3, 0.5f, 2)), (Z, -Z), (Y, -Y), (X, -X) };
        foreach (var (from, to) in cases)
        {
            var q = Quaternions.FromToRotation(from, to);
            // Both sides are normalised because a rotation doesn't stretch: X turned onto Y * 5 is
            // Y with length 1.
            Approx.Equal(Vector3.Normalize(to), Vector3.Normalize(Quaternions.Rotate(q, from)));
            // The length of the vector must survive, which fails if the quaternion isn't of unit
            // length.
            Approx.Equal(from.Length(), Quaternions.Rotate(q, from).Length());
        }
        Assert.Equal(Quaternion.Identity, Quaternions.FromToRotation(Vector3.Zero, X));
        // Turning a horizontal direction around is a yaw: up stays up.
        Approx.Equal(Y, Quaternions.Up(Quaternions.FromToRotation(Z, -Z)));
        // The same rule on a diagonal, so it can't hold merely because the direction lies along an
        // axis.
        Approx.Equal(Y, Quaternions.Up(Quaternions.FromToRotation(new Vector3(1, 0, 1), new Vector3(-1, 0, -1))));
    }

    [Fact]
    public void Angle_between_rotations_is_in_degrees_and_ignores_sign()
    {
        Approx.Equal(90f, Quaternions.Angle(Quaternion.Identity, Quaternions.Euler(0, 90, 0)), 1e-3f);
        Approx.Equal(180f, Quaternions.Angle(Quaternion.Identity, Quaternions.Euler(0, 180, 0)), 1e-2f);
        var q = Quaternions.Euler(10, 20, 30);
        // Negating a quaternion leaves its rotation alone, so the angle is exactly 0 and not 360.
        Assert.Equal(0f, Quaternions.Angle(q, -q));
        Assert.Equal(0f, Quaternions.Angle(q, q));
        // Small angles are not lost to the rounding of a dot product near 1.
        Approx.Equal(0.01f, Quaternions.Angle(q, q * Quaternions.AngleAxis(0.01f, Vector3.UnitY)), 1e-3f);
        // The cosine of half this angle is about 1 - 1.5e-6, some 25 float steps below 1, so an
        // arccosine of the dot product would have few digits to work with.
        Approx.Equal(0.2f, Quaternions.Angle(Quaternions.AngleAxis(0.2f, X), Quaternion.Identity), 1e-3f);
    }

    [Fact]
    public void Slerp_is_clamped_and_SlerpUnclamped_keeps_turning()
    {
        var a = Quaternion.Identity;
        var b = Quaternions.Euler(0, 90, 0);
        Approx.SameRotation(Quaternions.Euler(0, 45, 0), Quaternions.Slerp(a, b, 0.5f));
        Approx.SameRotation(Quaternions.Euler(0, 22.5f, 0), Quaternions.Slerp(a, b, 0.25f));
        // Fractions outside 0 to 1 stop at the ends here, while the unclamped form below scales
        // the 90 degree turn: 2 gives 180 and -0.5 gives -45.
        Approx.SameRotation(b, Quaternions.Slerp(a, b, 2f));
        Approx.SameRotation(a, Quaternions.Slerp(a, b, -1f));
        Approx.SameRotation(Quaternions.Euler(0, 180, 0), Quaternions.SlerpUnclamped(a, b, 2f), 0.02f);
        Approx.SameRotation(Quaternions.Euler(0, -45, 0), Quaternions.SlerpUnclamped(a, b, -0.5f));
    }

    [Fact]
    public void Slerp_takes_the_shorter_arc_when_the_quaternions_have_opposite_signs()
    {
        var a = Quaternions.Euler(0, 10, 0);
        // The minus sign keeps the rotation but makes the dot product with a negative. Blending
        // without flipping one sign would go the long way and pass through a yaw of 210 instead of
        // 30.
        var b = -Quaternions.Euler(0, 50, 0);
        Approx.SameRotation(Quaternions.Euler(0, 30, 0), Quaternions.Slerp(a, b, 0.5f));
        Approx.SameRotation(Quaternions.Euler(0, 30, 0), Quaternions.Lerp(a, b, 0.5f), 0.1f);
        // The two are 0.001 degrees apart, so the sine that a slerp divides by is close to 0. The
        // result must stay finite and of unit length.
        var nearly = Quaternions.Euler(0, 10.001f, 0);
        var mid = Quaternions.Slerp(a, nearly, 0.5f);
        Assert.True(float.IsFinite(mid.W));
        Approx.Equal(1f, mid.Length(), 1e-5f);
    }

    [Fact]
    public void RotateTowards_steps_by_at_most_the_given_degrees_and_lands_exactly()
    {
        var from = Quaternion.Identity;
        var to = Quaternions.Euler(0, 90, 0);
        Approx.SameRotation(Quaternions.Euler(0, 30, 0), Quaternions.RotateTowards(from, to, 30));
        // The step exceeds the 90 degrees left, so the target itself is returned and can be
        // compared exactly.
        Assert.Equal(to, Quaternions.RotateTowards(from, to, 90.5f));
        Assert.Equal(to, Quaternions.RotateTowards(to, to, 5));
        // A negative step turns away from the target.
        Approx.SameRotation(Quaternions.Euler(0, -10, 0), Quaternions.RotateTowards(from, to, -10));
    }

    [Fact]
    public void AngleAxis_and_ToAngleAxis_round_trip()
    {
        var axis = Vector3.Normalize(new Vector3(1, 1, 0));
        // The axis is passed with length 4 to show that its length doesn't affect the angle.
        Quaternions.ToAngleAxis(Quaternions.AngleAxis(120, axis * 4), out float angle, out var readAxis);
        Approx.Equal(120f, angle, 1e-3f);
        Approx.Equal(axis, readAxis);
        // -q is the same rotation; the shorter turn is reported.
        Quaternions.ToAngleAxis(-Quaternions.AngleAxis(30, Y), out angle, out readAxis);
        // Read literally, the negated quaternion is a turn of 330 degrees about -Y, so the sign
        // has to be flipped before the angle is taken.
        Approx.Equal(30f, angle, 1e-3f);
        Approx.Equal(Y, readAxis);
        // The identity has no axis of its own, so X is reported with an angle of 0. In the other
        // direction, a zero axis gives the identity.
        Quaternions.ToAngleAxis(Quaternion.Identity, out angle, out readAxis);
        Assert.Equal(0f, angle);
        Assert.Equal(X, readAxis);
        Assert.Equal(Quaternion.Identity, Quaternions.AngleAxis(45, Vector3.Zero));
    }

    [Fact]
    public void Inverse_undoes_a_rotation()
    {
        var q = Quaternions.Euler(33, -71, 12);
        var v = new Vector3(1, 2, 3);
        Approx.Equal(v, Quaternions.Rotate(Quaternions.Inverse(q), Quaternions.Rotate(q, v)));
        // The dot product with itself is the squared length, so this checks that Euler gives a
        // unit quaternion.
        Approx.Equal(1f, Quaternions.Dot(q, q), 1e-5f);
    }
}
