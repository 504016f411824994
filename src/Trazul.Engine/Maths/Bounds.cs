using System.Globalization;

namespace Trazul.Engine;

/// <summary>An axis-aligned box given by its centre and half-size (extents). Faces count as inside.</summary>
[Serializable]
public struct Bounds : IEquatable<Bounds>
{
    [SerializeField] Vector3 _center;
    [SerializeField] Vector3 _extents;

    /// <summary>A box centred at center with the given full size.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = size * 0.5f;
    }

    /// <summary>The box's centre.</summary>
    public Vector3 center { readonly get => _center; set => _center = value; }

    /// <summary>The box's full size (twice the extents).</summary>
    public Vector3 size { readonly get => _extents * 2f; set => _extents = value * 0.5f; }

    /// <summary>Half the size.</summary>
    public Vector3 extents { readonly get => _extents; set => _extents = value; }

    /// <summary>The lowest corner; setting it keeps max.</summary>
    public Vector3 min { readonly get => _center - _extents; set => SetMinMax(value, max); }

    /// <summary>The highest corner; setting it keeps min.</summary>
    public Vector3 max { readonly get => _center + _extents; set => SetMinMax(min, value); }

    /// <summary>Sets the box from two corners (expected min &lt;= max per axis).</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    /// <summary>Grows the box to include the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    /// <summary>Grows the box to include another box.</summary>
    public void Encapsulate(Bounds bounds)
    {
        SetMinMax(Vector3.Min(min, bounds.min), Vector3.Max(max, bounds.max));
    }

    /// <summary>Grows the size by amount on every axis (half on each side).</summary>
    public void Expand(float amount) => _extents += new Vector3(amount * 0.5f);

    /// <summary>Grows the size by amount per axis (half on each side).</summary>
    public void Expand(Vector3 amount) => _extents += amount * 0.5f;

    /// <summary>True if the point is inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var lo = min; var hi = max;
        return point.X >= lo.X && point.X <= hi.X
            && point.Y >= lo.Y && point.Y <= hi.Y
            && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    /// <summary>True if the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        var lo = min; var hi = max; var olo = other.min; var ohi = other.max;
        return lo.X <= ohi.X && hi.X >= olo.X
            && lo.Y <= ohi.Y && hi.Y >= olo.Y
            && lo.Z <= ohi.Z && hi.Z >= olo.Z;
    }

    /// <summary>
    /// True if the ray meets the box; distance is how far along the ray it enters. A ray that starts inside hits at
    /// distance 0. A miss (or a box wholly behind the origin) gives false and distance 0.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        var o = ray.origin; var d = ray.direction;
        var lo = min; var hi = max;
        float tMin = 0f, tMax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, lo.X, hi.X, ref tMin, ref tMax)
            || !Slab(o.Y, d.Y, lo.Y, hi.Y, ref tMin, ref tMax)
            || !Slab(o.Z, d.Z, lo.Z, hi.Z, ref tMin, ref tMax))
        {
            distance = 0f;
            return false;
        }
        distance = tMin;
        return true;
    }

    /// <summary>True if the ray meets the box (see <see cref="IntersectRay(Ray, out float)"/>).</summary>
    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    static bool Slab(float origin, float direction, float lo, float hi, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            // Parallel to this pair of faces: inside the slab or never.
            return origin >= lo && origin <= hi;
        }
        float inv = 1f / direction;
        float t1 = (lo - origin) * inv, t2 = (hi - origin) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    /// <summary>The point of the box nearest to point (point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    /// <summary>The squared distance from point to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public readonly bool Equals(Bounds other) => _center.Equals(other._center) && _extents.Equals(other._extents);
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Center: ({_center.X:F2}, {_center.Y:F2}, {_center.Z:F2}), Extents: ({_extents.X:F2}, {_extents.Y:F2}, {_extents.Z:F2})");
}
