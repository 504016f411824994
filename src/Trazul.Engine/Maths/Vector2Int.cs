/*
 * Holds a pair of ints as a mutable value type, with component-wise arithmetic, comparison and
 * conversions to and from float vectors. The operators and helpers return new values, while the
 * public fields and the indexer's setter change the instance in place. Distance subtracts first
 * and then takes the magnitude, so the work stays in ints until the square root. The equality
 * members all come down to the == operator, which compares both fields.
 */
using System.Globalization;

namespace Trazul.Engine;

/// <summary>A 2D vector of integers (grid cells, pixel sizes).</summary>
[Serializable]
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y)
    {
        this.x = x; this.y = y;
    }

    /// <summary>
    /// The default value has both fields zeroed, so elements of a newly created array already equal
    /// this.
    /// </summary>
    public static Vector2Int zero => default;
    public static Vector2Int one => new(1, 1);
    public static Vector2Int up => new(0, 1);
    public static Vector2Int down => new(0, -1);
    public static Vector2Int left => new(-1, 0);
    public static Vector2Int right => new(1, 0);

    /// <summary>Component by index: 0 x, 1 y.</summary>
    public int this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, _ => throw new IndexOutOfRangeException("Vector2Int index must be 0 or 1.") };
        set
        {
            // An index other than 0 or 1 throws with both components left as they were.
            if (index == 0) x = value;
            else if (index == 1) y = value;
            else throw new IndexOutOfRangeException("Vector2Int index must be 0 or 1.");
        }
    }

    /// <summary>The Euclidean length.</summary>
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);

    /// <summary>The squared length (exact for values up to about 46 000).</summary>
    public readonly int sqrMagnitude => x * x + y * y;

    /// <summary>The Euclidean distance between two cells.</summary>
    public static float Distance(Vector2Int a, Vector2Int b) => (a - b).magnitude;

    /// <summary>
    /// Works per component, so the result can be neither input: (1, 5) and (3, 2) give (1, 2).
    /// </summary>
    public static Vector2Int Min(Vector2Int a, Vector2Int b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y));
    public static Vector2Int Max(Vector2Int a, Vector2Int b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y));
    /// <summary>Component-wise product.</summary>
    public static Vector2Int Scale(Vector2Int a, Vector2Int b) => new(a.x * b.x, a.y * b.y);

    /// <summary>Each component clamped to [min, max].</summary>
    public readonly Vector2Int Clamp(Vector2Int min, Vector2Int max) => new(Math.Clamp(x, min.x, max.x), Math.Clamp(y, min.y, max.y));

    /// <summary>
    /// Floors before the cast because a cast alone truncates towards zero: -0.5 gives -1 here, not
    /// 0, so cells keep the same width across the origin.
    /// </summary>
    public static Vector2Int FloorToInt(Vector2 v) => new((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y));
    public static Vector2Int CeilToInt(Vector2 v) => new((int)MathF.Ceiling(v.X), (int)MathF.Ceiling(v.Y));
    /// <summary>Each component rounded to the nearest integer, halves to even.</summary>
    public static Vector2Int RoundToInt(Vector2 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y));

    /// <summary>
    /// A float holds each int exactly only up to 16,777,216 in magnitude; larger components may be
    /// rounded.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);
    /// <summary>The vector with z = 0.</summary>
    public static explicit operator Vector3Int(Vector2Int v) => new(v.x, v.y, 0);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static Vector2Int operator -(Vector2Int v) => new(-v.x, -v.y);
    /// <summary>
    /// Component-wise like Scale, not a dot product: (2, 3) * (4, 5) is (8, 15).
    /// </summary>
    public static Vector2Int operator *(Vector2Int a, Vector2Int b) => new(a.x * b.x, a.y * b.y);
    public static Vector2Int operator *(Vector2Int a, int d) => new(a.x * d, a.y * d);
    public static Vector2Int operator *(int d, Vector2Int a) => new(a.x * d, a.y * d);
    /// <summary>Integer division of each component (truncates towards zero).</summary>
    public static Vector2Int operator /(Vector2Int a, int d) => new(a.x / d, a.y / d);

    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);
    public readonly bool Equals(Vector2Int other) => this == other;
    /// <summary>
    /// The type pattern fails for null and for other types, so these give false rather than
    /// throwing.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector2Int other && this == other;
    /// <summary>
    /// Combines the same two fields that == compares, so equal vectors share a hash. HashCode is
    /// seeded per process, so don't store the result.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>
    /// The invariant culture keeps the minus sign the same on every machine.
    /// </summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");
}
