namespace Trazul.Engine;

/// <summary>
/// Rotation helpers in the world's left-handed convention (Y up, +Z forward, +X right).
/// Euler angles are degrees applied in the order Z, then X, then Y: <c>Euler(x, y, z) = qy * qx * qz</c>
/// (Hamilton product; a vector is rotated with <c>Vector3.Transform(v, q)</c>). Positive yaw turns +Z towards +X,
/// positive pitch turns +Z towards -Y (looks down), positive roll turns +X towards +Y.
/// </summary>
public static class Quaternions
{
    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation that turns z degrees about Z, then x about X, then y about Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        float hx = x * (Deg2Rad * 0.5f), hy = y * (Deg2Rad * 0.5f), hz = z * (Deg2Rad * 0.5f);
        float sx = MathF.Sin(hx), cx = MathF.Cos(hx);
        float sy = MathF.Sin(hy), cy = MathF.Cos(hy);
        float sz = MathF.Sin(hz), cz = MathF.Cos(hz);
        // qy * qx * qz expanded, with qx = (sx,0,0,cx), qy = (0,sy,0,cy), qz = (0,0,sz,cz).
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    /// <summary>The rotation for Euler angles in degrees (see <see cref="Euler(float,float,float)"/>).</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees of a rotation, each in [0, 360), such that <c>Euler(ToEulerAngles(q))</c> is the same rotation.
    /// Pitch is read in [-90, 90] (so 330 stands for -30). At gimbal lock (pitch ±90) roll is reported as 0 and folded into yaw.
    /// </summary>
    public static Vector3 ToEulerAngles(Quaternion q)
    {
        float qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        float n = qx * qx + qy * qy + qz * qz + qw * qw;
        if (n < 1e-20f) return Vector3.Zero;
        float s = 2f / n;
        // Elements of the column-vector rotation matrix R = Ry * Rx * Rz, named m_rc.
        float m02 = s * (qx * qz + qw * qy);
        float m10 = s * (qx * qy + qw * qz);
        float m11 = 1f - s * (qx * qx + qz * qz);
        float m12 = s * (qy * qz - qw * qx);
        float m22 = 1f - s * (qx * qx + qy * qy);

        // m12 = -sin(pitch); cos(pitch) comes from the other elements of row 1 (atan2 is precise where asin is not).
        float sinX = -m12;
        float cosX = MathF.Sqrt(m10 * m10 + m11 * m11);
        // Within about half a degree of ±90 the float elements are too imprecise to split yaw from roll.
        if (cosX < 1e-2f) return ToEulerAnglesNearGimbalLock(q);
        float x = MathF.Atan2(sinX, cosX);
        float y = MathF.Atan2(m02, m22);
        float z = MathF.Atan2(m10, m11);
        return new Vector3(Wrap360(x), Wrap360(y), Wrap360(z));
    }

    static Vector3 ToEulerAnglesNearGimbalLock(Quaternion q)
    {
        // In double: near gimbal lock the elements the angles are read from are small differences of terms near 1,
        // which float arithmetic would cancel away.
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        double n = qx * qx + qy * qy + qz * qz + qw * qw;
        if (n < 1e-20) return Vector3.Zero;
        double s = 2.0 / n;
        // Elements of the column-vector rotation matrix R = Ry * Rx * Rz, named m_rc.
        double m00 = 1 - s * (qy * qy + qz * qz);
        double m02 = s * (qx * qz + qw * qy);
        double m10 = s * (qx * qy + qw * qz);
        double m11 = 1 - s * (qx * qx + qz * qz);
        double m12 = s * (qy * qz - qw * qx);
        double m20 = s * (qx * qz - qw * qy);
        double m22 = 1 - s * (qx * qx + qy * qy);

        // m12 = -sin(pitch); cos(pitch) from the other two elements of row 1 keeps precision near ±90.
        double sinX = -m12;
        double cosX = Math.Sqrt(m10 * m10 + m11 * m11);
        double x = Math.Atan2(sinX, cosX);
        double y, z;
        if (cosX < 1e-6)
        {
            // Gimbal lock: yaw and roll turn about the same axis; put the whole turn into yaw.
            // With roll 0, m00 = cos(yaw) and m20 = -sin(yaw) for either sign of pitch.
            y = Math.Atan2(-m20, m00);
            z = 0;
        }
        else
        {
            y = Math.Atan2(m02, m22);
            z = Math.Atan2(m10, m11);
        }
        return new Vector3(Wrap360((float)x), Wrap360((float)y), Wrap360((float)z));
    }

    static float Wrap360(float radians)
    {
        float d = radians * Rad2Deg;
        if (d < 0f) d += 360f;
        // A hair below 360 is 0 read back through rounding; report it as 0.
        return d >= 360f - 1e-4f ? 0f : d;
    }

    /// <summary>A rotation of the given degrees about an axis (need not be normalised). A zero axis gives identity.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float lengthSquared = axis.LengthSquared();
        if (lengthSquared < 1e-20f) return Quaternion.Identity;
        axis /= MathF.Sqrt(lengthSquared);
        float half = degrees * (Deg2Rad * 0.5f);
        float s = MathF.Sin(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, MathF.Cos(half));
    }

    /// <summary>
    /// The rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as near <paramref name="up"/> as possible.
    /// A zero forward gives identity; a forward parallel to up gives the shortest turn from +Z to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float fl = forward.LengthSquared();
        if (fl < 1e-20f) return Quaternion.Identity;
        var f = forward / MathF.Sqrt(fl);
        // Left-handed: right = up x forward with the ordinary cross product.
        var r = Vector3.Cross(up, f);
        float rl = r.LengthSquared();
        if (rl < 1e-12f) return FromToRotation(Vector3.UnitZ, f);
        r /= MathF.Sqrt(rl);
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>The rotation looking along <paramref name="forward"/> with world up (+Y).</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    // The rotation taking +X, +Y, +Z to the orthonormal r, u, f (Shepperd's method, branch on the largest diagonal).
    static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        // Column-vector matrix: columns are r, u, f; m_rc = column c's component r.
        float m00 = r.X, m01 = u.X, m02 = f.X;
        float m10 = r.Y, m11 = u.Y, m12 = f.Y;
        float m20 = r.Z, m21 = u.Z, m22 = f.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Quaternion.Normalize(q);
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>. Zero vectors give identity; opposite vectors turn 180 degrees about an axis perpendicular to from.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float lf = from.LengthSquared(), lt = to.LengthSquared();
        if (lf < 1e-20f || lt < 1e-20f) return Quaternion.Identity;
        var a = from / MathF.Sqrt(lf);
        var b = to / MathF.Sqrt(lt);
        float d = Vector3.Dot(a, b);
        if (d < -0.999999f)
        {
            // Opposite: any perpendicular axis will do; prefer the one nearest +Y so that turning a horizontal
            // direction around is a yaw, not a flip upside down.
            var axis = Vector3.UnitY - a * a.Y;
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitX - a * a.X;
            axis = Vector3.Normalize(axis);
            return new Quaternion(axis, 0f);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>The angle in degrees between two rotations, in [0, 180]; precise for small angles as well.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The angle of the relative rotation conj(a) * b, read with atan2: 2 acos(dot) would lose small angles
        // (a dot product one ulp below 1 already reads as 0.04 degrees).
        var r = Quaternion.Conjugate(Normalize(a)) * Normalize(b);
        float sinHalf = MathF.Sqrt(r.X * r.X + r.Y * r.Y + r.Z * r.Z);
        // Below float resolution of a unit quaternion: the same rotation, reported as exactly 0.
        if (sinHalf < 2e-7f) return 0f;
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(r.W)) * Rad2Deg;
    }

    /// <summary>Spherical interpolation along the shorter arc with t clamped to [0, 1]; the result is normalised.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; t outside [0, 1] keeps turning at the same rate.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        float d = Quaternion.Dot(a, b);
        if (d < 0f) { b = -b; d = -d; }
        if (d > 0.9995f)
        {
            // Nearly the same rotation: the sine ratio is ill-conditioned, and a normalised lerp is indistinguishable.
            return Quaternion.Normalize(new Quaternion(
                a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
        }
        float theta = MathF.Acos(d);
        float sinTheta = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sinTheta;
        float wb = MathF.Sin(t * theta) / sinTheta;
        return Quaternion.Normalize(new Quaternion(
            wa * a.X + wb * b.X, wa * a.Y + wb * b.Y, wa * a.Z + wb * b.Z, wa * a.W + wb * b.W));
    }

    /// <summary>Normalised linear interpolation along the shorter arc with t clamped to [0, 1] (faster than slerp, uneven speed).</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Normalised linear interpolation along the shorter arc without clamping t.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta, landing exactly on to; a negative delta turns away.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        if (maxDegreesDelta >= angle) return to;
        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    /// <summary>The inverse rotation (for a unit quaternion, its conjugate).</summary>
    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>The 4D dot product; near ±1 the rotations are nearly the same.</summary>
    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    /// <summary>Rotates a vector by a rotation.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The rotation as an angle in degrees in [0, 180] about a unit axis. Identity gives 0 about +X.</summary>
    public static void ToAngleAxis(Quaternion q, out float angle, out Vector3 axis)
    {
        q = Quaternion.Normalize(q);
        // q and -q are the same rotation; choose the one with the shorter turn.
        if (q.W < 0f) q = -q;
        float w = MathF.Min(q.W, 1f);
        angle = 2f * MathF.Acos(w) * Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f)
        {
            axis = Vector3.UnitX;
            if (angle < 1e-3f) angle = 0f;
            return;
        }
        axis = new Vector3(q.X, q.Y, q.Z) / s;
        axis = Vector3.Normalize(axis);
    }

    /// <summary>The rotation's forward (+Z) direction.</summary>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>The rotation's up (+Y) direction.</summary>
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary>The rotation's right (+X) direction.</summary>
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>The quaternion scaled to unit length; a zero quaternion gives identity.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float l = q.LengthSquared();
        if (l < 1e-20f) return Quaternion.Identity;
        return q * (1f / MathF.Sqrt(l));
    }
}
