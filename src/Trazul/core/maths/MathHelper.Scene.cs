using Trazul.Engine;

public static partial class MathHelper
{
    /// <summary>|M| × extents, M the upper 3×3 of the transform's local-to-world matrix.</summary>
    public static Vector3 TransformExtents(Transform tm, Vector3 extents) => TransformExtents(tm.localToWorldMatrix, extents);

    /// <summary>|M⁻¹| × extents, M⁻¹ the upper 3×3 of the world-to-local matrix: undoes scale as well as rotation.</summary>
    public static Vector3 InverseTransformExtents(Transform tm, Vector3 e) => TransformExtents(tm.worldToLocalMatrix, e);

    /// <summary>The box around the bounds after the transform: centre by its point transform, extents by <see cref="TransformExtents(Transform, Vector3)"/>.</summary>
    public static Bounds TransformBounds(Transform tm, Bounds bounds) =>
        new() { center = tm.TransformPoint(bounds.center), extents = TransformExtents(tm, bounds.extents) };

    /// <summary>The box around the bounds after the affine part of m.</summary>
    public static Bounds TransformBounds(Matrix4x4 m, Bounds bounds) =>
        new() { center = Vector3.Transform(bounds.center, m), extents = TransformExtents(m, bounds.extents) };

    public static Bounds TransformBounds(SimpleTransform tm, Bounds bounds) =>
        new() { center = tm._position + tm._rotation.RotateVector(bounds.center), extents = TransformExtents(tm, bounds.extents) };

    public static Bounds InverseTransformBounds(Transform tm, Bounds bounds) =>
        new() { center = tm.InverseTransformPoint(bounds.center), extents = InverseTransformExtents(tm, bounds.extents) };

    public static Bounds InverseTransformBounds(SimpleTransform tm, Bounds bounds) =>
        new() { center = tm._rotation.InverseRotateVector(bounds.center - tm._position), extents = InverseTransformExtents(tm, bounds.extents) };

    /// <summary>
    /// The plane carried by the transform: a point on it by the point transform, the normal by the inverse transpose
    /// of the transform (a plain rotation of the normal tilts the plane under non-uniform scale); unchanged without a transform.
    /// </summary>
    public static Plane TransformPlane(Transform? tm, Plane plane)
    {
        if (!tm) return plane;
        var p = -plane.D * plane.Normal;
        return PlaneThrough(tm!.TransformPoint(p), MultiplyTransposed(tm.worldToLocalMatrix, plane.Normal));
    }

    /// <summary>The plane carried back by the transform's inverse (normal by the transpose of the forward matrix); undoes <see cref="TransformPlane"/>.</summary>
    public static Plane InverseTransformPlane(Transform? tm, Plane plane)
    {
        if (!tm) return plane;
        var p = -plane.D * plane.Normal;
        return PlaneThrough(tm!.InverseTransformPoint(p), MultiplyTransposed(tm.localToWorldMatrix, plane.Normal));
    }

    // Points map as p·M (row vectors), so n·p is kept when normals map by M⁻¹ applied from the other side: n' = M⁻¹·n,
    // i.e. the row-vector product with the transpose of the inverse of the forward matrix.
    static Vector3 MultiplyTransposed(Matrix4x4 m, Vector3 n) => new(
        m.M11 * n.X + m.M12 * n.Y + m.M13 * n.Z,
        m.M21 * n.X + m.M22 * n.Y + m.M23 * n.Z,
        m.M31 * n.X + m.M32 * n.Y + m.M33 * n.Z);

    static Plane PlaneThrough(Vector3 point, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }
}
