/*
 * Fixes the behaviour of the Vectors helpers for angles, projection, bounded movement, arcs,
 * damping and normalisation. Plain angles and signed angles come out in degrees, while
 * RotateTowards takes its limit in radians. Zero vectors are tested throughout, because they have
 * no direction and a plain division by their length would give NaN. Assert.Equal marks the places
 * where an input or target has to come back unchanged, and Approx those where rounding is
 * accepted.
 */
using System.Numerics;

namespace Trazul.Engine.Tests.Maths;

public class VectorsTests
{
    static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    [Fact]
    public void Angles_between_directions()
    {
        Approx.Equal(90f, Vectors.Angle(X, Y * 3));
        Approx.Equal(180f, Vectors.Angle(X, -X));
        // There is no angle to a vector without direction, so 0 is returned.
        Assert.Equal(0f, Vectors.Angle(X, Vector3.Zero));
        Approx.Equal(45f, Vectors.Angle(new Vector2(1, 0), new Vector2(2, 2)));
        // Positive about +Y is the yaw direction: north to east.
        Approx.Equal(90f, Vectors.SignedAngle(Z, X, Y));
        Approx.Equal(-90f, Vectors.SignedAngle(X, Z, Y));
        // In two dimensions the turn from +X to +Y is the positive one.
        Approx.Equal(90f, Vectors.SignedAngle(new Vector2(1, 0), new Vector2(0, 1)));
        Approx.Equal(-90f, Vectors.SignedAngle(new Vector2(1, 0), new Vector2(0, -1)));
    }

    [Fact]
    public void Projections_and_reflection()
    {
        Approx.Equal(new Vector3(1, 0, 0), Vectors.ProjectOnPlane(new Vector3(1, 1, 0), Y * 2));
        // The dot product is 2, divided by the squared length 4 and multiplied by (0,2,0) gives
        // (0,1,0), so the length of the axis cancels out.
        Approx.Equal(new Vector3(0, 1, 0), Vectors.Project(new Vector3(1, 1, 0), Y * 2));
        Assert.Equal(Vector3.Zero, Vectors.Project(X, Vector3.Zero));
        Approx.Equal(new Vector3(1, 1, 0), Vectors.Reflect(new Vector3(1, -1, 0), Y));
        Assert.Equal(new Vector3(2, 6, 12), Vectors.Scale(new Vector3(1, 2, 3), new Vector3(2, 3, 4)));
    }

    [Fact]
    public void MoveTowards_and_ClampMagnitude_never_pass_the_limit()
    {
        Approx.Equal(new Vector3(1, 0, 0), Vectors.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 1f));
        // Only 0.5 is left and the step allows 1, so it stops on the target.
        Assert.Equal(new Vector3(10, 0, 0), Vectors.MoveTowards(new Vector3(9.5f, 0, 0), new Vector3(10, 0, 0), 1f));
        // The length is 5, so it is scaled by 2 / 5 = 0.4. The shorter vector below has length 0.5
        // and is returned as it was.
        Approx.Equal(new Vector3(3, 4, 0) * 0.4f, Vectors.ClampMagnitude(new Vector3(3, 4, 0), 2f));
        Assert.Equal(new Vector3(0.3f, 0.4f, 0), Vectors.ClampMagnitude(new Vector3(0.3f, 0.4f, 0), 2f));
    }

    [Fact]
    public void Slerp_of_directions_follows_the_arc_and_blends_lengths()
    {
        float h = MathF.Sqrt(0.5f);
        // Direction and length are blended separately: halfway along the quarter turn, with a
        // length of (1 + 3) / 2 = 2.
        Approx.Equal(new Vector3(h, 0, h) * 2f, Vectors.Slerp(Z, X * 3, 0.5f));
        Approx.Equal(X * 3, Vectors.Slerp(Z, X * 3, 4f));
        // Opposite directions leave the plane of the turn open. The checks want a half-way vector
        // of unit length, at right angles to Z and level, so the turn must go round Y.
        var half = Vectors.Slerp(Z, -Z, 0.5f);
        Approx.Equal(1f, half.Length());
        Approx.Equal(0f, Vector3.Dot(half, Z));
        Approx.Equal(0f, half.Y);
    }

    [Fact]
    public void RotateTowards_turns_and_rescales_by_bounded_steps()
    {
        float h = MathF.Sqrt(0.5f);
        Approx.Equal(new Vector3(h, 0, h), Vectors.RotateTowards(Z, X, MathF.PI / 4f, 0f));
        // The turn stops at 45 degrees and the length may change by 1 at most, so it goes from 1
        // to 2 and not to 5.
        Approx.Equal(new Vector3(h, 0, h) * 2f, Vectors.RotateTowards(Z, X * 5, MathF.PI / 4f, 1f));
        Assert.Equal(X * 5, Vectors.RotateTowards(Z * 5, X * 5, MathF.PI, 0f));
    }

    [Fact]
    public void SmoothDamp_of_points_converges_without_overshoot()
    {
        var target = new Vector3(4, -2, 7);
        var p = Vector3.Zero;
        var velocity = Vector3.Zero;
        float startDistance = target.Length();
        float last = startDistance;
        // 240 steps of 1/60 make 4 seconds, ten times the smoothing time.
        for (int i = 0; i < 240; i++)
        {
            p = Vectors.SmoothDamp(p, target, ref velocity, 0.4f, float.PositiveInfinity, 1f / 60f);
            float d = Vector3.Distance(p, target);
            Assert.True(d <= last + 1e-5f, $"moved away at step {i}");
            // The path starts at the origin, so target is also the direction of travel, and a
            // negative product means that p has gone past it.
            Assert.True(Vector3.Dot(target - p, target) >= -1e-4f, "overshot");
            last = d;
        }
        Assert.True(last < 0.01f, $"still {last} away");
    }

    [Fact]
    public void Normalisation_helpers_are_zero_safe()
    {
        Assert.Equal(Vector3.Zero, Vectors.Normalized(Vector3.Zero));
        // A length of 1e-7 is treated as zero, since scaling it up would mostly amplify rounding
        // noise.
        Assert.Equal(Vector2.Zero, Vectors.Normalized(new Vector2(1e-7f, 0)));
        Approx.Equal(Y, Vectors.Normalized(Y * 7));
        Assert.Equal(new Vector2(-2, 1), Vectors.Perpendicular(new Vector2(1, 2)));

        var n = new Vector3(0, 3, 0);
        var t = new Vector3(1, 1, 0);
        var b = new Vector3(1, 1, 1);
        // Earlier vectors take precedence: n only gets unit length, t loses its part along n and
        // becomes X, and b loses its parts along both and becomes Z.
        Vectors.OrthoNormalize(ref n, ref t, ref b);
        Approx.Equal(Y, n);
        Approx.Equal(X, t);
        Approx.Equal(Z, b);

        var zeroNormal = Vector3.Zero;
        var zeroTangent = Vector3.Zero;
        // With no direction to start from any axes will do, so only unit length and the right
        // angle are checked.
        Vectors.OrthoNormalize(ref zeroNormal, ref zeroTangent);
        Approx.Equal(1f, zeroNormal.Length());
        Approx.Equal(1f, zeroTangent.Length());
        Approx.Equal(0f, Vector3.Dot(zeroNormal, zeroTangent));
    }
}
