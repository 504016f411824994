namespace Trazul.Engine.UI;

/// <summary>
/// A plain RGBA picture for drawing icons in code: shapes are filled by their signed distance, so edges are
/// anti-aliased (coverage = 0.5 − distance, in pixels) and overlapping shapes blend source-over. Coordinates are
/// pixels with the origin at the bottom left (row 0 is the bottom row, as in textures); pixel centres lie at +0.5.
/// </summary>
public sealed class RgbaImage
{
    readonly Color[] _pixels;

    /// <summary>Creates a transparent picture (each side at least 1 pixel).</summary>
    public RgbaImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y) from the bottom left; transparent outside the picture.</summary>
    public Color GetPixel(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? _pixels[y * Width + x] : Color.clear;

    /// <summary>Replaces one pixel; outside the picture nothing happens.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) _pixels[y * Width + x] = c;
    }

    /// <summary>Blends a colour over a pixel with a coverage of 0..1 (source-over, straight alpha).</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float sa = c.a * Math.Clamp(coverage, 0f, 1f);
        if (sa <= 0f) return;
        ref var d = ref _pixels[y * Width + x];
        float da = d.a * (1f - sa);
        float oa = sa + da;
        if (oa <= 0f) { d = Color.clear; return; }
        d = new Color((c.r * sa + d.r * da) / oa, (c.g * sa + d.g * da) / oa, (c.b * sa + d.b * da) / oa, oa);
    }

    /// <summary>Every pixel, row by row from the bottom (a copy).</summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    /// <summary>The number of pixels whose alpha is at least <paramref name="threshold"/>.</summary>
    public int CountOpaque(float threshold = 0.5f)
    {
        int n = 0;
        foreach (var p in _pixels) if (p.a >= threshold) n++;
        return n;
    }

    // ---- Shapes --------------------------------------------------------------------------------

    /// <summary>
    /// Fills the region where <paramref name="distance"/> (signed, pixels, negative inside) is below zero, within the
    /// bounds given; <paramref name="colour"/> gives the colour at each point (for shading).
    /// </summary>
    public void Fill(Rect bounds, Func<Vector2, float> distance, Func<Vector2, Color> colour)
    {
        ArgumentNullException.ThrowIfNull(distance);
        ArgumentNullException.ThrowIfNull(colour);
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.xMin) - 1), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.xMax) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(bounds.yMin) - 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.yMax) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = 0.5f - distance(p);
                if (cover <= 0f) continue;
                Blend(x, y, colour(p), cover);
            }
    }

    /// <summary>Fills a shape in one colour.</summary>
    public void Fill(Rect bounds, Func<Vector2, float> distance, Color colour) => Fill(bounds, distance, _ => colour);

    public void FillCircle(Vector2 centre, float radius, Color c)
        => Fill(Square(centre, radius), p => Vector2.Distance(p, centre) - radius, c);

    /// <summary>A ring: the band of <paramref name="thickness"/> centred on the circle of <paramref name="radius"/>.</summary>
    public void StrokeCircle(Vector2 centre, float radius, float thickness, Color c)
        => Fill(Square(centre, radius + thickness), p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f, c);

    public void FillEllipse(Vector2 centre, Vector2 radii, Color c)
        => Fill(new Rect(centre - radii, radii * 2f), p => EllipseDistance(p - centre, radii), c);

    /// <summary>A rectangle (bottom-left position and size) with corners rounded by <paramref name="radius"/>.</summary>
    public void FillRoundedRect(Rect r, float radius, Color c) => FillRoundedRect(r, radius, _ => c);

    public void FillRoundedRect(Rect r, float radius, Func<Vector2, Color> colour)
        => Fill(r, p => RoundedBoxDistance(p, r, radius), colour);

    /// <summary>A line with round ends.</summary>
    public void StrokeLine(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float h = thickness * 0.5f;
        var bounds = Rect.MinMaxRect(MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h);
        Fill(bounds, p => SegmentDistance(p, a, b) - h, c);
    }

    /// <summary>A polygon (any winding; self-intersections fill by the even-odd rule).</summary>
    public void FillPolygon(Vector2[] points, Color c) => FillPolygon(points, _ => c);

    public void FillPolygon(Vector2[] points, Func<Vector2, Color> colour)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 3) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        Fill(Rect.MinMaxRect(x0, y0, x1, y1), p => PolygonDistance(p, points), colour);
    }

    static Rect Square(Vector2 c, float r) => new(c.X - r, c.Y - r, r * 2f, r * 2f);

    // ---- Distances -------------------------------------------------------------------------------

    public static float RoundedBoxDistance(Vector2 p, Rect r, float radius)
    {
        var half = r.size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - r.center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    public static float EllipseDistance(Vector2 p, Vector2 radii)
    {
        if (radii.X <= 0f || radii.Y <= 0f) return float.MaxValue;
        float k = (p / radii).Length();
        // Scaled by the smaller radius: exact for circles, close enough at the edge of an icon-sized ellipse.
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    public static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }
}
