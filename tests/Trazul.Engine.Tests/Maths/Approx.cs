/*
 * Gives the maths tests comparisons that allow for rounding and report both values on failure. The
 * overloads of Equal measure an absolute difference or a distance, and the two angle checks
 * measure in degrees. Each passes when the difference is at most the tolerance, so a NaN fails,
 * since no comparison with it holds.
 */
using System.Numerics;

namespace Trazul.Engine.Tests.Maths;

/// <summary>Assertions for computed floats, vectors and rotations.</summary>
internal static class Approx
{
    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R} (tolerance {tolerance})");
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The tolerance bounds the length of the difference, not each component: 0.00008 off in
        // both X and Y is about 0.000113 and fails the default.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Equal(Vector4 expected, Vector4 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are the same), within a tolerance in degrees.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = Quaternions.Angle(expected, actual);
        Assert.True(angle <= degrees, $"rotations differ by {angle} degrees: expected {expected}, got {actual}");
    }

    /// <summary>Same angle modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        // The shortest way round is compared, so 0 and 360 count as equal where a plain
        // subtraction would give 360.
        float d = MathF.Abs(Mathf.DeltaAngle(expected, actual));
        Assert.True(d <= tolerance, $"expected {expected} degrees, got {actual}");
    }
}
