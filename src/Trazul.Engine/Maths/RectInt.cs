using System.Globalization;

namespace Trazul.Engine;

/// <summary>An integer rectangle (cells [xMin, xMax) x [yMin, yMax)); edges set like <see cref="Rect"/>.</summary>
[Serializable]
public struct RectInt : IEquatable<RectInt>
{
    public int x;
    public int y;
    public int width;
    public int height;

    public RectInt(int x, int y, int width, int height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public RectInt(Vector2Int position, Vector2Int size) : this(position.x, position.y, size.x, size.y) { }

    /// <summary>The lower corner; setting it moves the rectangle.</summary>
    public Vector2Int position { readonly get => new(x, y); set { x = value.x; y = value.y; } }

    /// <summary>(width, height).</summary>
    public Vector2Int size { readonly get => new(width, height); set { width = value.x; height = value.y; } }

    /// <summary>The middle point (may fall between cells).</summary>
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>The x edge (equal to x); setting it keeps xMax.</summary>
    public int xMin { readonly get => x; set { int old = xMax; x = value; width = old - value; } }
    /// <summary>x + width; setting it keeps xMin.</summary>
    public int xMax { readonly get => x + width; set => width = value - x; }
    /// <summary>The y edge (equal to y); setting it keeps yMax.</summary>
    public int yMin { readonly get => y; set { int old = yMax; y = value; height = old - value; } }
    /// <summary>y + height; setting it keeps yMin.</summary>
    public int yMax { readonly get => y + height; set => height = value - y; }

    /// <summary>The lower corner; setting it keeps max.</summary>
    public Vector2Int min { readonly get => new(xMin, yMin); set { xMin = value.x; yMin = value.y; } }
    /// <summary>The upper corner (exclusive); setting it keeps min.</summary>
    public Vector2Int max { readonly get => new(xMax, yMax); set { xMax = value.x; yMax = value.y; } }

    /// <summary>Sets the rectangle from two corners.</summary>
    public void SetMinMax(Vector2Int min, Vector2Int max)
    {
        x = min.x; y = min.y; width = max.x - min.x; height = max.y - min.y;
    }

    /// <summary>True if the cell lies within [xMin, xMax) x [yMin, yMax).</summary>
    public readonly bool Contains(Vector2Int position)
        => position.x >= xMin && position.x < xMax && position.y >= yMin && position.y < yMax;

    /// <summary>True if the rectangles share at least one cell.</summary>
    public readonly bool Overlaps(RectInt other)
        => other.xMin < xMax && other.xMax > xMin && other.yMin < yMax && other.yMax > yMin;

    /// <summary>Shrinks this rectangle to lie within bounds.</summary>
    public void ClampToBounds(RectInt bounds)
    {
        int x0 = Math.Clamp(xMin, bounds.xMin, bounds.xMax), x1 = Math.Clamp(xMax, bounds.xMin, bounds.xMax);
        int y0 = Math.Clamp(yMin, bounds.yMin, bounds.yMax), y1 = Math.Clamp(yMax, bounds.yMin, bounds.yMax);
        x = x0; y = y0; width = x1 - x0; height = y1 - y0;
    }

    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);
    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);
    public readonly bool Equals(RectInt other) => x == other.x && y == other.y && width == other.width && height == other.height;
    public override readonly bool Equals(object? obj) => obj is RectInt other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(x:{x}, y:{y}, width:{width}, height:{height})");
}
