using System.Runtime.CompilerServices;

namespace Trazul.Engine;

/// <summary>
/// Helpers for <see cref="Matrix4x4"/> in the engine's row-vector convention: a point is transformed as <c>p * M</c>
/// (<c>Vector3.Transform(p, M)</c>), so <c>A * B</c> applies A first, and the translation sits in the fourth row (M41..M43).
/// Where a formula is written for column vectors (element m_rc, row r and column c counted from 0), it reads element
/// <c>M(c+1)(r+1)</c>; <see cref="Get"/> does that reading.
/// </summary>
public static class Matrices
{
    /// <summary>The matrix that scales, then rotates, then translates: <c>p * TRS = rot(p * scale) + pos</c>.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Rotation rows (row-vector form) scaled by the per-axis scale, translation in row 4.
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            r.M11 * scale.X, r.M12 * scale.X, r.M13 * scale.X, 0f,
            r.M21 * scale.Y, r.M22 * scale.Y, r.M23 * scale.Y, 0f,
            r.M31 * scale.Z, r.M32 * scale.Z, r.M33 * scale.Z, 0f,
            position.X, position.Y, position.Z, 1f);
    }

    /// <summary>The inverse of <see cref="TRS"/> computed directly; a zero scale component gives a zero on that axis instead of infinities.</summary>
    public static Matrix4x4 InverseTRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var inverseScale = new Vector3(Reciprocal(scale.X), Reciprocal(scale.Y), Reciprocal(scale.Z));
        // (S R T)^-1 = T^-1 R^-1 S^-1.
        return Matrix4x4.CreateTranslation(-position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternions.Normalize(rotation)))
            * Matrix4x4.CreateScale(inverseScale);
    }

    /// <summary>The matrix's four rows as vectors, by reference (row 1 first).</summary>
    internal static ref readonly Vector4 Rows(in Matrix4x4 m) => ref Unsafe.As<Matrix4x4, Vector4>(ref Unsafe.AsRef(in m));

    /// <summary>
    /// Copies a matrix a row at a time. A matrix just composed was stored a row at a time, and reading it back whole
    /// (as a plain copy does) waits for those stores to reach the cache instead of taking them from the store queue.
    /// </summary>
    internal static void CopyRows(in Matrix4x4 from, ref Matrix4x4 to)
    {
        ref var src = ref Unsafe.As<Matrix4x4, Vector4>(ref Unsafe.AsRef(in from));
        ref var dst = ref Unsafe.As<Matrix4x4, Vector4>(ref to);
        dst = src;
        Unsafe.Add(ref dst, 1) = Unsafe.Add(ref src, 1);
        Unsafe.Add(ref dst, 2) = Unsafe.Add(ref src, 2);
        Unsafe.Add(ref dst, 3) = Unsafe.Add(ref src, 3);
    }

    /// <summary>A row vector times the matrix of rows p0..p3, as the library's matrix product computes each row of it.</summary>
    internal static Vector4 RowTimes(Vector4 r, Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3) =>
        Vector4.MultiplyAddEstimate(p3, Vector4.Create(r.W), Vector4.MultiplyAddEstimate(p2, Vector4.Create(r.Z), Vector4.MultiplyAddEstimate(p1, Vector4.Create(r.Y), p0 * r.X)));

    static float Reciprocal(float f) => f == 0f ? 0f : 1f / f;

    /// <summary>The inverse matrix, or a zero matrix when m is singular (never NaN).</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : default;

    /// <summary>The inverse matrix; false (and a zero matrix) when m is singular.</summary>
    public static bool TryInverse(Matrix4x4 m, out Matrix4x4 inverse)
    {
        if (Matrix4x4.Invert(m, out inverse)) return true;
        inverse = default;
        return false;
    }

    /// <summary>Transforms a point including the projective divide by w (for projection matrices); a w of zero skips the divide.</summary>
    public static Vector3 MultiplyPoint(Matrix4x4 m, Vector3 point)
    {
        float x = point.X * m.M11 + point.Y * m.M21 + point.Z * m.M31 + m.M41;
        float y = point.X * m.M12 + point.Y * m.M22 + point.Z * m.M32 + m.M42;
        float z = point.X * m.M13 + point.Y * m.M23 + point.Z * m.M33 + m.M43;
        float w = point.X * m.M14 + point.Y * m.M24 + point.Z * m.M34 + m.M44;
        if (w == 0f || w == 1f) return new Vector3(x, y, z);
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transforms a point by an affine matrix (ignores the fourth column); faster than <see cref="MultiplyPoint"/>.</summary>
    public static Vector3 MultiplyPoint3x4(Matrix4x4 m, Vector3 point) => Vector3.Transform(point, m);

    /// <summary>Transforms a direction: rotation and scale only, no translation.</summary>
    public static Vector3 MultiplyVector(Matrix4x4 m, Vector3 vector) => Vector3.TransformNormal(vector, m);

    /// <summary>Element m_rc of the matrix read in the column-vector convention (row and column from 0), that is <c>M(c+1)(r+1)</c>.</summary>
    public static float Get(Matrix4x4 m, int row, int column)
    {
        if ((uint)row > 3) throw new ArgumentOutOfRangeException(nameof(row));
        if ((uint)column > 3) throw new ArgumentOutOfRangeException(nameof(column));
        return m[column, row];
    }

    /// <summary>The matrix with element m_rc (column-vector reading) set; see <see cref="Get"/>.</summary>
    public static Matrix4x4 With(Matrix4x4 m, int row, int column, float value)
    {
        if ((uint)row > 3) throw new ArgumentOutOfRangeException(nameof(row));
        if ((uint)column > 3) throw new ArgumentOutOfRangeException(nameof(column));
        m[column, row] = value;
        return m;
    }

    /// <summary>Column c of the column-vector reading: the image of basis axis c (c = 3 gives the translation with w).</summary>
    public static Vector4 GetColumn(Matrix4x4 m, int column) => column switch
    {
        0 => new Vector4(m.M11, m.M12, m.M13, m.M14),
        1 => new Vector4(m.M21, m.M22, m.M23, m.M24),
        2 => new Vector4(m.M31, m.M32, m.M33, m.M34),
        3 => new Vector4(m.M41, m.M42, m.M43, m.M44),
        _ => throw new ArgumentOutOfRangeException(nameof(column)),
    };

    /// <summary>The translation part of an affine matrix.</summary>
    public static Vector3 GetPosition(Matrix4x4 m) => m.Translation;

    /// <summary>The rotation of a TRS matrix (scale removed); identity when the matrix has a zero axis.</summary>
    public static Quaternion GetRotation(Matrix4x4 m)
    {
        var forward = new Vector3(m.M31, m.M32, m.M33);
        var up = new Vector3(m.M21, m.M22, m.M23);
        return Quaternions.LookRotation(forward, up);
    }

    /// <summary>The length of each transformed axis of a TRS matrix (always positive).</summary>
    public static Vector3 GetLossyScale(Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());
}
