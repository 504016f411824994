using Trazul.Engine;

public static partial class MathHelper
{
    /// <summary>|M| × extents, M the upper 3×3 of the transform's local-to-world matrix.</summary>
    public static Vector3 TransformExtents(Transform tm, Vector3 extents) => TransformExtents(tm.localToWorldMatrix, extents);

    /// <summary>|Mᵀ| × extents with the same 3×3 (its transpose, not its inverse).</summary>
    public static Vector3 InverseTransformExtents(Transform tm, Vector3 e)
    {
        var m = tm.localToWorldMatrix;
        return new Vector3(
            MathF.Abs(m.M11 * e.X) + MathF.Abs(m.M12 * e.Y) + MathF.Abs(m.M13 * e.Z),
            MathF.Abs(m.M21 * e.X) + MathF.Abs(m.M22 * e.Y) + MathF.Abs(m.M23 * e.Z),
            MathF.Abs(m.M31 * e.X) + MathF.Abs(m.M32 * e.Y) + MathF.Abs(m.M33 * e.Z));
    }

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

    /// <summary>The plane carried by the transform (rotation for the normal, point transform for a point on it); unchanged without a transform.</summary>
    public static Plane TransformPlane(Transform? tm, Plane plane)
    {
        if (!tm) return plane;
        var p = -plane.D * plane.Normal;
        return PlaneThrough(tm!.TransformPoint(p), tm.TransformDirection(plane.Normal));
    }

    /// <summary>The plane carried back by the transform's inverse; undoes <see cref="TransformPlane"/>.</summary>
    public static Plane InverseTransformPlane(Transform? tm, Plane plane)
    {
        if (!tm) return plane;
        var p = -plane.D * plane.Normal;
        return PlaneThrough(tm!.InverseTransformPoint(p), tm.InverseTransformDirection(plane.Normal));
    }

    static Plane PlaneThrough(Vector3 point, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }
}
