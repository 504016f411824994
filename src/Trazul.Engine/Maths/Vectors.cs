namespace Trazul.Engine;

/// <summary>
/// Helpers for <see cref="Vector2"/> and <see cref="Vector3"/> that System.Numerics lacks. Angles are degrees unless a
/// parameter says radians; the world is left-handed (a positive signed angle about +Y turns +Z towards +X).
/// </summary>
public static class Vectors
{
    const float Rad2Deg = 180f / MathF.PI;
    // Below this length a vector has no usable direction.
    const float ZeroLength = 1e-5f;

    /// <summary>The unsigned angle in degrees between two directions, in [0, 180]; 0 if either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float d = Mathf.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(d) * Rad2Deg;
    }

    /// <summary>The unsigned angle in degrees between two directions, in [0, 180]; 0 if either is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float d = Mathf.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(d) * Rad2Deg;
    }

    /// <summary>The angle in degrees from one direction to another, positive when the turn is positive about <paramref name="axis"/>, in [-180, 180].</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float side = Vector3.Dot(axis, Vector3.Cross(from, to));
        return side < 0f ? -angle : angle;
    }

    /// <summary>The angle in degrees from one 2D direction to another, positive counter-clockwise (+X towards +Y), in [-180, 180].</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
    }

    /// <summary>Moves current towards target by at most maxDistanceDelta, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        float sq = delta.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta * (maxDistanceDelta / MathF.Sqrt(sq));
    }

    /// <summary>Moves current towards target by at most maxDistanceDelta, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var delta = target - current;
        float sq = delta.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta * (maxDistanceDelta / MathF.Sqrt(sq));
    }

    /// <summary>
    /// Critically damped smoothing of a point towards target over about smoothTime seconds, limited to maxSpeed; never overshoots.
    /// A non-positive deltaTime changes nothing.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var originalTarget = target;
        var change = current - target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.LengthSquared();
        if (sq > maxChange * maxChange) change *= maxChange / MathF.Sqrt(sq);
        target = current - change;

        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;

        // Stepped past the target: stop on it.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>Critically damped smoothing of a 2D point; see the Vector3 overload.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var velocity = new Vector3(currentVelocity, 0f);
        var result = SmoothDamp(new Vector3(current, 0f), new Vector3(target, 0f), ref velocity, smoothTime, maxSpeed, deltaTime);
        currentVelocity = new Vector2(velocity.X, velocity.Y);
        return new Vector2(result.X, result.Y);
    }

    /// <summary>SmoothDamp over this frame's <see cref="Time.deltaTime"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    /// <summary>SmoothDamp over this frame's <see cref="Time.deltaTime"/>.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    /// <summary>The vector shortened to maxLength if it is longer; its direction is kept.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sq = vector.LengthSquared();
        if (sq <= maxLength * maxLength) return vector;
        return vector * (maxLength / MathF.Sqrt(sq));
    }

    /// <summary>The vector shortened to maxLength if it is longer; its direction is kept.</summary>
    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        float sq = vector.LengthSquared();
        if (sq <= maxLength * maxLength) return vector;
        return vector * (maxLength / MathF.Sqrt(sq));
    }

    /// <summary>The part of vector along onNormal (need not be unit); zero when onNormal is zero.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        if (sq < 1e-20f) return Vector3.Zero;
        return onNormal * (Vector3.Dot(vector, onNormal) / sq);
    }

    /// <summary>The vector with its part along planeNormal (need not be unit) removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>The direction mirrored off a surface with the given unit normal.</summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) => inDirection - 2f * Vector3.Dot(inDirection, inNormal) * inNormal;

    /// <summary>The direction mirrored off a line with the given unit normal.</summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal) => inDirection - 2f * Vector2.Dot(inDirection, inNormal) * inNormal;

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>Component-wise product.</summary>
    public static Vector2 Scale(Vector2 a, Vector2 b) => a * b;

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates two vectors as directions along the great arc, and their lengths linearly; t is clamped to [0, 1].</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Like <see cref="Slerp(Vector3,Vector3,float)"/> without clamping t. Opposite directions turn about an axis perpendicular to a.</summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < ZeroLength || lb < ZeroLength) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float length = la + (lb - la) * t;
        float d = Mathf.Clamp(Vector3.Dot(da, db), -1f, 1f);
        if (d > 0.9995f) return Normalized(Vector3.Lerp(da, db, t)) * length;
        float theta = MathF.Acos(d);
        Vector3 axis = Vector3.Cross(da, db);
        if (axis.LengthSquared() < 1e-12f) axis = AnyPerpendicular(da);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), theta * t);
        return Vector3.Transform(da, rotation) * length;
    }

    /// <summary>
    /// Turns current towards target by at most maxRadiansDelta and changes its length by at most maxMagnitudeDelta,
    /// landing exactly on target when within both limits.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float lc = current.Length(), lt = target.Length();
        if (lc < ZeroLength || lt < ZeroLength) return MoveTowards(current, target, maxMagnitudeDelta);
        var dc = current / lc;
        var dt = target / lt;
        float length = Mathf.MoveTowards(lc, lt, maxMagnitudeDelta);
        float d = Mathf.Clamp(Vector3.Dot(dc, dt), -1f, 1f);
        float angle = MathF.Acos(d);
        if (angle <= maxRadiansDelta) return dt * length;
        Vector3 axis = Vector3.Cross(dc, dt);
        if (axis.LengthSquared() < 1e-12f) axis = AnyPerpendicular(dc);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadiansDelta);
        return Vector3.Transform(dc, rotation) * length;
    }

    /// <summary>Makes normal unit length and tangent unit length and perpendicular to it (Gram-Schmidt). Zero inputs are replaced by perpendicular axes.</summary>
    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent)
    {
        normal = normal.LengthSquared() < ZeroLength * ZeroLength ? Vector3.UnitX : Vector3.Normalize(normal);
        tangent -= normal * Vector3.Dot(normal, tangent);
        tangent = tangent.LengthSquared() < ZeroLength * ZeroLength ? AnyPerpendicular(normal) : Vector3.Normalize(tangent);
    }

    /// <summary>Like the two-vector overload, then makes binormal unit length and perpendicular to both.</summary>
    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent, ref Vector3 binormal)
    {
        OrthoNormalize(ref normal, ref tangent);
        binormal -= normal * Vector3.Dot(normal, binormal) + tangent * Vector3.Dot(tangent, binormal);
        binormal = binormal.LengthSquared() < ZeroLength * ZeroLength ? Vector3.Cross(tangent, normal) : Vector3.Normalize(binormal);
    }

    /// <summary>The unit vector in the same direction, or zero when the vector is (nearly) zero; never NaN.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        float l = v.Length();
        return l > ZeroLength ? v / l : Vector3.Zero;
    }

    /// <summary>The unit vector in the same direction, or zero when the vector is (nearly) zero; never NaN.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        float l = v.Length();
        return l > ZeroLength ? v / l : Vector2.Zero;
    }

    /// <summary>The vector turned 90 degrees counter-clockwise (+X becomes +Y).</summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    /// <summary>Component-wise minimum.</summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => Vector3.Min(a, b);
    /// <summary>Component-wise maximum.</summary>
    public static Vector3 Max(Vector3 a, Vector3 b) => Vector3.Max(a, b);
    /// <summary>Component-wise minimum.</summary>
    public static Vector2 Min(Vector2 a, Vector2 b) => Vector2.Min(a, b);
    /// <summary>Component-wise maximum.</summary>
    public static Vector2 Max(Vector2 a, Vector2 b) => Vector2.Max(a, b);

    /// <summary>The length of the vector (<c>v.Length()</c> named as in component code).</summary>
    public static float Magnitude(Vector3 v) => v.Length();

    // A unit vector perpendicular to unit, as near +Y as possible: used as a turning axis, a horizontal direction
    // turned around then swings through the horizontal plane.
    static Vector3 AnyPerpendicular(Vector3 unit)
    {
        var p = Vector3.UnitY - unit * unit.Y;
        if (p.LengthSquared() < 1e-6f) p = Vector3.UnitX - unit * unit.X;
        return Vector3.Normalize(p);
    }
}
