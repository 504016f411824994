namespace Trazul.Engine.Rendering;

/// <summary>
/// The built-in meshes, built once and shared (do not edit them; copy first). All are centred on the origin:
/// cube 1×1×1; sphere diameter 1; cylinder and capsule diameter 1 and height 2 (along Y); cone diameter 1 and
/// height 1; plane 10×10 in XZ facing +Y; quad 1×1 in XY facing −Z (towards a camera looking along +Z);
/// rounded box 1×1×1 with rounded edges.
/// </summary>
public static class PrimitiveMeshes
{
    static readonly Dictionary<int, Mesh> _cache = new();

    /// <summary>The shared mesh of a primitive.</summary>
    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Cone => Cone,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        PrimitiveType.RoundedBox => RoundedBox(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static Mesh Cube => Cached(0, BuildCube);
    public static Mesh Sphere => Cached(1, () => BuildSphere(24, 16));
    public static Mesh Cylinder => Cached(2, () => BuildCylinder(24));
    public static Mesh Capsule => Cached(3, () => BuildCapsule(24, 8));
    public static Mesh Cone => Cached(4, () => BuildCone(24));
    public static Mesh Plane => Cached(5, () => BuildPlane(10));
    public static Mesh Quad => Cached(6, BuildQuad);

    /// <summary>A 1×1×1 box whose edges are rounded with <paramref name="radius"/> (clamped to 0..0.5); cached per radius.</summary>
    public static Mesh RoundedBox(float radius = 0.1f)
    {
        radius = Math.Clamp(radius, 0f, 0.5f);
        int key = 1000 + (int)MathF.Round(radius * 10000f);
        return Cached(key, () => BuildRoundedBox(radius, 4));
    }

    static Mesh Cached(int key, Func<Mesh> build)
    {
        if (_cache.TryGetValue(key, out var m) && EngineObject.IsAlive(m)) return m;
        m = build();
        _cache[key] = m;
        return m;
    }

    // ---- Builders -------------------------------------------------------------------------------

    sealed class Builder(string name)
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> I = new();

        public int V(Vector3 p, Vector3 n, Vector2 uv) { P.Add(p); N.Add(n); U.Add(uv); return P.Count - 1; }

        // Orients the triangle so that its face normal agrees with the vertex normals (front faces clockwise).
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (face.LengthSquared() < 1e-14f) return;
            var reference = N[a] + N[b] + N[c];
            if (Vector3.Dot(face, reference) < 0f) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Mesh Build()
        {
            var m = new Mesh { name = name };
            m.SetRaw(P.ToArray(), N.ToArray(), U.ToArray(), I.ToArray());
            return m;
        }
    }

    static Mesh BuildCube()
    {
        var b = new Builder("Cube");
        AddBoxFaces(b, Vector3.Zero, new Vector3(0.5f));
        return b.Build();
    }

    static void AddBoxFaces(Builder b, Vector3 c, Vector3 h)
    {
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var center = c + n * h;
            var hu = u * h; var hv = v * h;
            int i0 = b.V(center - hu - hv, n, new(0, 0));
            int i1 = b.V(center + hu - hv, n, new(1, 0));
            int i2 = b.V(center + hu + hv, n, new(1, 1));
            int i3 = b.V(center - hu + hv, n, new(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
    }

    static Mesh BuildSphere(int segments, int rings)
    {
        var b = new Builder("Sphere");
        const float r = 0.5f;
        for (int y = 0; y <= rings; y++)
        {
            float v = (float)y / rings;
            float phi = v * MathF.PI;
            for (int x = 0; x <= segments; x++)
            {
                float u = (float)x / segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.V(n * r, n, new(u, v));
            }
        }
        Grid(b, 0, segments, rings);
        return b.Build();
    }

    // Quads between consecutive rows of a (columns+1)×(rows+1) vertex grid starting at 'start'.
    static void Grid(Builder b, int start, int columns, int rows)
    {
        int stride = columns + 1;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                int a = start + y * stride + x;
                b.Quad(a, a + 1, a + stride + 1, a + stride);
            }
    }

    static void Ring(Builder b, int segments, float y, float radius, Vector3 normalOf, float ny, float v)
    {
        for (int x = 0; x <= segments; x++)
        {
            float u = (float)x / segments;
            float theta = u * MathF.Tau;
            float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
            var n = Vector3.Normalize(new Vector3(cx * normalOf.X, ny, cz * normalOf.X));
            b.V(new Vector3(cx * radius, y, cz * radius), n, new(u, v));
        }
    }

    static void Cap(Builder b, int segments, float y, float radius, float facing)
    {
        var n = new Vector3(0, facing, 0);
        int center = b.V(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        int first = b.P.Count;
        for (int x = 0; x <= segments; x++)
        {
            float theta = (float)x / segments * MathF.Tau;
            float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
            b.V(new Vector3(cx * radius, y, cz * radius), n, new(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int x = 0; x < segments; x++) b.Tri(center, first + x, first + x + 1);
    }

    static Mesh BuildCylinder(int segments)
    {
        var b = new Builder("Cylinder");
        int start = b.P.Count;
        Ring(b, segments, -1f, 0.5f, Vector3.UnitX, 0f, 0f);
        Ring(b, segments, 1f, 0.5f, Vector3.UnitX, 0f, 1f);
        Grid(b, start, segments, 1);
        Cap(b, segments, 1f, 0.5f, 1f);
        Cap(b, segments, -1f, 0.5f, -1f);
        return b.Build();
    }

    static Mesh BuildCapsule(int segments, int capRings)
    {
        var b = new Builder("Capsule");
        const float r = 0.5f;
        int start = b.P.Count;
        int rows = 0;
        // Bottom hemisphere (centre y = -0.5), then top hemisphere (centre y = 0.5); the straight part joins them.
        for (int i = 0; i <= capRings; i++, rows++)
        {
            float phi = (float)i / capRings * MathF.PI * 0.5f; // 0 at the bottom pole
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            AddRing(b, segments, -0.5f - c * r, s * r, s, -c, rows);
        }
        for (int i = 0; i <= capRings; i++, rows++)
        {
            float phi = (float)i / capRings * MathF.PI * 0.5f; // 0 at the equator
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            AddRing(b, segments, 0.5f + s * r, c * r, c, s, rows);
        }
        Grid(b, start, segments, rows - 1);
        return b.Build();

        static void AddRing(Builder b, int segments, float y, float radius, float nr, float ny, int row)
        {
            for (int x = 0; x <= segments; x++)
            {
                float u = (float)x / segments;
                float theta = u * MathF.Tau;
                float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
                var n = new Vector3(cx * nr, ny, cz * nr);
                if (n.LengthSquared() < 1e-8f) n = new Vector3(0, MathF.Sign(ny), 0);
                b.V(new Vector3(cx * radius, y, cz * radius), Vector3.Normalize(n), new(u, (y + 1f) * 0.5f));
            }
        }
    }

    static Mesh BuildCone(int segments)
    {
        var b = new Builder("Cone");
        const float r = 0.5f, h = 1f;
        // Side normals lean up by the slope; the tip gets one vertex per segment so shading stays smooth.
        float slope = r / h;
        for (int x = 0; x < segments; x++)
        {
            float t0 = (float)x / segments * MathF.Tau, t1 = (float)(x + 1) / segments * MathF.Tau;
            float tm = (t0 + t1) * 0.5f;
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(t0), slope, MathF.Sin(t0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(t1), slope, MathF.Sin(t1)));
            var nm = Vector3.Normalize(new Vector3(MathF.Cos(tm), slope, MathF.Sin(tm)));
            int a = b.V(new Vector3(MathF.Cos(t0) * r, -0.5f, MathF.Sin(t0) * r), n0, new((float)x / segments, 0));
            int c = b.V(new Vector3(MathF.Cos(t1) * r, -0.5f, MathF.Sin(t1) * r), n1, new((float)(x + 1) / segments, 0));
            int tip = b.V(new Vector3(0, 0.5f, 0), nm, new((x + 0.5f) / segments, 1));
            b.Tri(a, c, tip);
        }
        Cap(b, segments, -0.5f, r, -1f);
        return b.Build();
    }

    static Mesh BuildPlane(int cells)
    {
        var b = new Builder("Plane");
        const float size = 10f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.V(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vector3.UnitY, new(u, v));
            }
        Grid(b, 0, cells, cells);
        return b.Build();
    }

    static Mesh BuildQuad()
    {
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        int i0 = b.V(new(-0.5f, -0.5f, 0), n, new(0, 0));
        int i1 = b.V(new(0.5f, -0.5f, 0), n, new(1, 0));
        int i2 = b.V(new(0.5f, 0.5f, 0), n, new(1, 1));
        int i3 = b.V(new(-0.5f, 0.5f, 0), n, new(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build();
    }

    static Mesh BuildRoundedBox(float radius, int edgeSteps)
    {
        var b = new Builder("RoundedBox");
        if (radius <= 0f) { AddBoxFaces(b, Vector3.Zero, new Vector3(0.5f)); return b.Build(); }
        // Face grids whose outer rows sit inside the rounded band; each grid point is pushed out from the inner box.
        var coords = new List<float>();
        for (int i = 0; i <= edgeSteps; i++) coords.Add(-0.5f + radius * (1f - MathF.Cos(i / (float)edgeSteps * MathF.PI * 0.5f)));
        if (radius < 0.5f) for (int i = edgeSteps; i >= 0; i--) coords.Add(0.5f - radius * (1f - MathF.Cos(i / (float)edgeSteps * MathF.PI * 0.5f)));
        else for (int i = edgeSteps - 1; i >= 0; i--) coords.Add(0.5f - radius * (1f - MathF.Cos(i / (float)edgeSteps * MathF.PI * 0.5f)));
        int n = coords.Count - 1;
        var inner = new Vector3(0.5f - radius);
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var fn in normals)
        {
            var u = MathF.Abs(fn.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(fn, u);
            int start = b.P.Count;
            for (int y = 0; y <= n; y++)
                for (int x = 0; x <= n; x++)
                {
                    var p = fn * 0.5f + u * coords[x] + v * coords[y];
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    var nn = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : fn;
                    b.V(core + nn * radius, nn, new((float)x / n, (float)y / n));
                }
            Grid(b, start, n, n);
        }
        return b.Build();
    }
}
