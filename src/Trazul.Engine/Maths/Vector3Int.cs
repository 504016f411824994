/*
 * Integer grid-cell arithmetic in a mutable struct of three public fields. Nearly every operation
 * builds a new value component by component; only the fields and the index setter change a vector
 * in place. Distance goes through subtraction, then magnitude, which is the square root of
 * sqrMagnitude. Float vectors enter through the floor, ceiling and round conversions and leave
 * through the implicit conversion to Vector3. Equality, inequality and hashing all rest on the
 * same three components.
 */
using System.Globalization;

namespace Trazul.Engine;

/// <summary>A 3D vector of integers (grid cells).</summary>
[Serializable]
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int x;
    public int y;
    public int z;

    public Vector3Int(int x, int y, int z)
    {
        this.x = x; this.y = y; this.z = z;
    }

    /// <summary>
    /// The default value has all three fields at 0, so an unset Vector3Int equals zero.
    /// </summary>
    public static Vector3Int zero => default;
    public static Vector3Int one => new(1, 1, 1);
    public static Vector3Int up => new(0, 1, 0);
    public static Vector3Int down => new(0, -1, 0);
    public static Vector3Int left => new(-1, 0, 0);
    public static Vector3Int right => new(1, 0, 0);
    /// <summary>+Z, the world's forward (north).</summary>
    public static Vector3Int forward => new(0, 0, 1);
    public static Vector3Int back => new(0, 0, -1);

    /// <summary>Component by index: 0 x, 1 y, 2 z.</summary>
    public int this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException("Vector3Int index must be 0..2.") };
        set
        {
            // Writes through to the field itself, so v[1] = 5 on a variable changes its y; other
            // indices throw and change nothing.
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Vector3Int index must be 0..2.");
            }
        }
    }

    /// <summary>The Euclidean length.</summary>
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);

    /// <summary>The squared length.</summary>
    public readonly int sqrMagnitude => x * x + y * y + z * z;

    /// <summary>The Euclidean distance between two cells.</summary>
    public static float Distance(Vector3Int a, Vector3Int b) => (a - b).magnitude;

    /// <summary>
    /// Works per axis, so the result can be neither input: (1, 5, 0) and (3, 2, 0) give (1, 2, 0).
    /// </summary>
    public static Vector3Int Min(Vector3Int a, Vector3Int b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Min(a.z, b.z));
    public static Vector3Int Max(Vector3Int a, Vector3Int b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y), Math.Max(a.z, b.z));
    /// <summary>Component-wise product.</summary>
    public static Vector3Int Scale(Vector3Int a, Vector3Int b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>Each component clamped to [min, max].</summary>
    public readonly Vector3Int Clamp(Vector3Int min, Vector3Int max)
        => new(Math.Clamp(x, min.x, max.x), Math.Clamp(y, min.y, max.y), Math.Clamp(z, min.z, max.z));

    /// <summary>
    /// Floors before the cast because a cast alone truncates towards zero: -0.5 must land in cell
    /// -1, not 0.
    /// </summary>
    public static Vector3Int FloorToInt(Vector3 v) => new((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Floor(v.Z));
    /// <summary>
    /// Rounds towards positive infinity, so 1.2 gives 2 and -1.5 gives -1.
    /// </summary>
    public static Vector3Int CeilToInt(Vector3 v) => new((int)MathF.Ceiling(v.X), (int)MathF.Ceiling(v.Y), (int)MathF.Ceiling(v.Z));
    /// <summary>Each component rounded to the nearest integer, halves to even.</summary>
    public static Vector3Int RoundToInt(Vector3 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y), (int)MathF.Round(v.Z));

    /// <summary>
    /// A float holds integers exactly only up to 16777216 in size; larger components may be
    /// rounded.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.x, v.y, v.z);
    /// <summary>The x and y components (z dropped).</summary>
    public static explicit operator Vector2Int(Vector3Int v) => new(v.x, v.y);

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3Int operator -(Vector3Int v) => new(-v.x, -v.y, -v.z);
    public static Vector3Int operator *(Vector3Int a, Vector3Int b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static Vector3Int operator *(Vector3Int a, int d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3Int operator *(int d, Vector3Int a) => new(a.x * d, a.y * d, a.z * d);
    /// <summary>Integer division of each component (truncates towards zero).</summary>
    public static Vector3Int operator /(Vector3Int a, int d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>
    /// The one comparison that != and both Equals overloads call, so they cannot disagree.
    /// </summary>
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3Int a, Vector3Int b) => !(a == b);
    public readonly bool Equals(Vector3Int other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3Int other && this == other;
    /// <summary>
    /// Hashes the fields that == compares, so equal vectors share a hash. HashCode is seeded per
    /// process: don't store the result.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    /// <summary>
    /// The invariant culture keeps the text the same whatever the user's locale.
    /// </summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y}, {z})");
}
