using System.Globalization;

namespace Trazul.Engine;

/// <summary>
/// A 2D rectangle by its lower corner (x, y) and its width and height. Setting an edge (xMin, xMax, yMin, yMax, min,
/// max) moves that edge only; the opposite edge stays. xMin is x and xMax is x + width even for a negative width.
/// Contains counts the lower edges in and the upper edges out.
/// </summary>
[Serializable]
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>The empty rectangle at the origin.</summary>
    public static Rect zero => default;

    /// <summary>The rectangle spanning the given edges.</summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>The lower corner (x, y); setting it moves the rectangle, keeping its size.</summary>
    public Vector2 position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }

    /// <summary>(width, height).</summary>
    public Vector2 size { readonly get => new(width, height); set { width = value.X; height = value.Y; } }

    /// <summary>The middle point; setting it moves the rectangle, keeping its size.</summary>
    public Vector2 center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        set { x = value.X - width * 0.5f; y = value.Y - height * 0.5f; }
    }

    /// <summary>The lower corner; setting it keeps max.</summary>
    public Vector2 min { readonly get => new(xMin, yMin); set { xMin = value.X; yMin = value.Y; } }

    /// <summary>The upper corner; setting it keeps min.</summary>
    public Vector2 max { readonly get => new(xMax, yMax); set { xMax = value.X; yMax = value.Y; } }

    /// <summary>The x edge (equal to x); setting it keeps xMax.</summary>
    public float xMin
    {
        readonly get => x;
        set { float old = xMax; x = value; width = old - value; }
    }

    /// <summary>x + width; setting it keeps xMin.</summary>
    public float xMax
    {
        readonly get => x + width;
        set => width = value - x;
    }

    /// <summary>The y edge (equal to y); setting it keeps yMax.</summary>
    public float yMin
    {
        readonly get => y;
        set { float old = yMax; y = value; height = old - value; }
    }

    /// <summary>y + height; setting it keeps yMin.</summary>
    public float yMax
    {
        readonly get => y + height;
        set => height = value - y;
    }

    /// <summary>True if the point lies within [xMin, xMax) x [yMin, yMax).</summary>
    public readonly bool Contains(Vector2 point)
        => point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    /// <summary>Like <see cref="Contains(Vector2)"/>; with allowInverse a negative width or height is read as the same area mirrored.</summary>
    public readonly bool Contains(Vector2 point, bool allowInverse)
    {
        if (!allowInverse) return Contains(point);
        float x0 = MathF.Min(x, x + width), x1 = MathF.Max(x, x + width);
        float y0 = MathF.Min(y, y + height), y1 = MathF.Max(y, y + height);
        return point.X >= x0 && point.X < x1 && point.Y >= y0 && point.Y < y1;
    }

    /// <summary>True if the point's x and y lie within the rectangle (z ignored).</summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>True if the rectangles share some area; touching edges do not overlap.</summary>
    public readonly bool Overlaps(Rect other)
        => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>Like <see cref="Overlaps(Rect)"/>; with allowInverse negative sizes are read as the same area mirrored.</summary>
    public readonly bool Overlaps(Rect other, bool allowInverse)
    {
        if (!allowInverse) return Overlaps(other);
        return Normalised(this).Overlaps(Normalised(other));
    }

    static Rect Normalised(Rect r)
        => MinMaxRect(MathF.Min(r.x, r.xMax), MathF.Min(r.y, r.yMax), MathF.Max(r.x, r.xMax), MathF.Max(r.y, r.yMax));

    /// <summary>Interpolated position: (0,0) is the lower corner, (1,1) the upper.</summary>
    public static Vector2 NormalizedToPoint(Rect rect, Vector2 normalized)
        => new(Mathf.Lerp(rect.x, rect.xMax, normalized.X), Mathf.Lerp(rect.y, rect.yMax, normalized.Y));

    /// <summary>Where a point lies in the rectangle, each coordinate clamped to [0, 1].</summary>
    public static Vector2 PointToNormalized(Rect rect, Vector2 point)
        => new(Mathf.InverseLerp(rect.x, rect.xMax, point.X), Mathf.InverseLerp(rect.y, rect.yMax, point.Y));

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public readonly bool Equals(Rect other) => x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
