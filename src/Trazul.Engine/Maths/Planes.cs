namespace Trazul.Engine;

/// <summary>
/// Helpers for <see cref="Plane"/> (System.Numerics: points p with <c>Dot(Normal, p) + D = 0</c>). Planes built here have a
/// unit normal; the positive side is the one the normal points to.
/// </summary>
public static class Planes
{
    /// <summary>The plane through point with the given normal (normalised here).</summary>
    public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        var n = Vectors.Normalized(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>The plane through three points with normal = normalise((b - a) x (c - a)); collinear points give a zero normal.</summary>
    public static Plane From3Points(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vectors.Normalized(Vector3.Cross(b - a, c - a));
        return new Plane(n, -Vector3.Dot(n, a));
    }

    /// <summary>The signed distance from the plane to point: positive on the normal's side.</summary>
    public static float GetDistanceToPoint(Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    /// <summary>True if point is strictly on the normal's side.</summary>
    public static bool GetSide(Plane plane, Vector3 point) => GetDistanceToPoint(plane, point) > 0f;

    /// <summary>True if both points are on the same side (points on the plane count as the negative side).</summary>
    public static bool SameSide(Plane plane, Vector3 a, Vector3 b) => GetSide(plane, a) == GetSide(plane, b);

    /// <summary>The point of the plane nearest to point.</summary>
    public static Vector3 ClosestPointOnPlane(Plane plane, Vector3 point) => point - plane.Normal * GetDistanceToPoint(plane, point);

    /// <summary>
    /// True if the ray meets the plane in front of its origin; enter is the distance along the ray. A ray parallel to the
    /// plane gives false and 0; a plane behind the origin gives false and the (negative) distance behind.
    /// </summary>
    public static bool Raycast(Plane plane, Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.direction, plane.Normal);
        float distance = -GetDistanceToPoint(plane, ray.origin);
        if (MathF.Abs(along) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = distance / along;
        return enter > 0f;
    }

    /// <summary>The same plane facing the other way.</summary>
    public static Plane Flip(Plane plane) => new(-plane.Normal, -plane.D);
}
