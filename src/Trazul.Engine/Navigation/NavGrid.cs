namespace Trazul.Engine.Navigation;

/// <summary>
/// The walkable ground as a dense grid of square cells in world XZ. Each cell holds the area index of the surface
/// that covers it (or none) and the height of that surface. Rebuilt region by region as surfaces and obstacles change.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Side of one cell in world units.</summary>
    public const float CellSize = NavMesh.CellSize;

    /// <summary>Area value of a cell nobody can walk on.</summary>
    public const byte NoArea = 255;

    // Cells the grid keeps around the union of the surfaces, so small growth does not reallocate.
    const int GrowPadding = 16;

    public float OriginX, OriginZ;
    public int Width, Depth;
    /// <summary>Walkable area per cell after erosion: what queries and agents use.</summary>
    public byte[] Area = [];
    /// <summary>Area per cell from the surfaces and carving obstacles, before erosion.</summary>
    public byte[] Raw = [];
    public float[] Height = [];
    (int Dx, int Dz)[] _erosion = [];
    int _erosionReach;

    /// <summary>Changes on every rebuild; agents use it to notice that their path may be stale.</summary>
    public int Version;

    int[] _component = [];
    int[] _queue = [];
    bool _componentsDirty = true;

    public bool IsEmpty => Width == 0;
    public int CellCount => Width * Depth;

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);
    public bool InBounds(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Depth;
    public int Index(int cx, int cz) => cz * Width + cx;

    public bool Walkable(int index, int mask)
    {
        byte a = Area[index];
        return a != NoArea && (mask & (1 << a)) != 0;
    }

    public bool Walkable(int cx, int cz, int mask) => InBounds(cx, cz) && Walkable(Index(cx, cz), mask);

    public Vector3 CellCenter(int index)
    {
        int cx = index % Width, cz = index / Width;
        return new Vector3(OriginX + (cx + 0.5f) * CellSize, Height[index], OriginZ + (cz + 0.5f) * CellSize);
    }

    /// <summary>The walkable cell under a world point for the mask, or -1.</summary>
    public int CellAt(float x, float z, int mask)
    {
        if (IsEmpty) return -1;
        int cx = CellX(x), cz = CellZ(z);
        if (!InBounds(cx, cz)) return -1;
        int i = Index(cx, cz);
        return Walkable(i, mask) ? i : -1;
    }

    // ---- Building ------------------------------------------------------------------------------

    /// <summary>Makes sure the grid covers the rectangle; returns true when it had to reallocate (everything must be rebuilt).</summary>
    public bool EnsureCovers(float minX, float minZ, float maxX, float maxZ)
    {
        if (!IsEmpty && minX >= OriginX && minZ >= OriginZ && maxX <= OriginX + Width * CellSize && maxZ <= OriginZ + Depth * CellSize)
            return false;
        if (!IsEmpty)
        {
            minX = MathF.Min(minX, OriginX);
            minZ = MathF.Min(minZ, OriginZ);
            maxX = MathF.Max(maxX, OriginX + Width * CellSize);
            maxZ = MathF.Max(maxZ, OriginZ + Depth * CellSize);
        }
        float ox = MathF.Floor(minX / CellSize - GrowPadding) * CellSize;
        float oz = MathF.Floor(minZ / CellSize - GrowPadding) * CellSize;
        int w = (int)MathF.Ceiling((maxX - ox) / CellSize) + GrowPadding;
        int d = (int)MathF.Ceiling((maxZ - oz) / CellSize) + GrowPadding;
        OriginX = ox;
        OriginZ = oz;
        Width = w;
        Depth = d;
        Area = new byte[w * d];
        Raw = new byte[w * d];
        Height = new float[w * d];
        Array.Fill(Area, NoArea);
        Array.Fill(Raw, NoArea);
        _component = new int[w * d];
        _queue = new int[w * d];
        _componentsDirty = true;
        Version++;
        return true;
    }

    /// <summary>Recomputes the cells in the rectangle from the surfaces (later ones win) and carving obstacles.</summary>
    public void Rebuild(float minX, float minZ, float maxX, float maxZ, List<NavSurfaceEntry> surfaces, List<NavObstacleEntry> obstacles)
    {
        if (IsEmpty) return;
        int x0 = Math.Max(0, CellX(minX)), z0 = Math.Max(0, CellZ(minZ));
        int x1 = Math.Min(Width - 1, CellX(maxX)), z1 = Math.Min(Depth - 1, CellZ(maxZ));
        if (x0 > x1 || z0 > z1) return;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * Width;
            for (int x = x0; x <= x1; x++) Raw[row + x] = NoArea;
        }
        for (int s = 0; s < surfaces.Count; s++)
        {
            var e = surfaces[s];
            if (!e.Active || e.Area == NavMesh.NotWalkableArea) continue;
            // A surface covers the cells whose centres lie inside it.
            int sx0 = Math.Max(x0, (int)MathF.Ceiling((e.MinX - OriginX) / CellSize - 0.5f));
            int sz0 = Math.Max(z0, (int)MathF.Ceiling((e.MinZ - OriginZ) / CellSize - 0.5f));
            int sx1 = Math.Min(x1, (int)MathF.Floor((e.MaxX - OriginX) / CellSize - 0.5f));
            int sz1 = Math.Min(z1, (int)MathF.Floor((e.MaxZ - OriginZ) / CellSize - 0.5f));
            byte area = (byte)e.Area;
            for (int z = sz0; z <= sz1; z++)
            {
                int row = z * Width;
                for (int x = sx0; x <= sx1; x++)
                {
                    Raw[row + x] = area;
                    Height[row + x] = e.Height;
                }
            }
        }
        for (int o = 0; o < obstacles.Count; o++)
        {
            var e = obstacles[o];
            if (!e.Active || !e.Carve) continue;
            // A carving obstacle removes every cell its box overlaps (touching an edge does not count).
            int ox0 = Math.Max(x0, (int)MathF.Floor((e.Min.X - OriginX) / CellSize));
            int oz0 = Math.Max(z0, (int)MathF.Floor((e.Min.Z - OriginZ) / CellSize));
            int ox1 = Math.Min(x1, (int)MathF.Ceiling((e.Max.X - OriginX) / CellSize) - 1);
            int oz1 = Math.Min(z1, (int)MathF.Ceiling((e.Max.Z - OriginZ) / CellSize) - 1);
            for (int z = oz0; z <= oz1; z++)
            {
                int row = z * Width;
                for (int x = ox0; x <= ox1; x++)
                {
                    int i = row + x;
                    if (Raw[i] == NoArea) continue;
                    float h = Height[i];
                    if (e.Max.Y >= h - NavMesh.CarveBelow && e.Min.Y <= h + NavMesh.CarveAbove) Raw[i] = NoArea;
                }
            }
        }
        Erode(x0, z0, x1, z1);
        _componentsDirty = true;
        Version++;
    }

    /// <summary>
    /// Sets how far walkable cells keep from unwalkable ones: a cell is removed when an unwalkable cell (or the
    /// outside of the grid) lies within the radius of its centre. Takes effect at the next rebuild.
    /// </summary>
    public void SetErosion(float radius)
    {
        var offsets = new List<(int, int)>();
        int reach = radius > 0f ? (int)MathF.Ceiling(radius / CellSize + 0.5f) : 0;
        for (int dz = -reach; dz <= reach; dz++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                // Distance from this cell's centre to the nearest point of the other cell.
                float ex = MathF.Max(0f, MathF.Abs(dx) - 0.5f) * CellSize, ez = MathF.Max(0f, MathF.Abs(dz) - 0.5f) * CellSize;
                if (ex * ex + ez * ez < radius * radius) offsets.Add((dx, dz));
            }
        _erosion = offsets.ToArray();
        _erosionReach = reach;
    }

    // Recomputes the eroded areas of every cell whose neighbourhood touches the rebuilt rectangle.
    void Erode(int x0, int z0, int x1, int z1)
    {
        int k = _erosionReach;
        int ex0 = Math.Max(0, x0 - k), ez0 = Math.Max(0, z0 - k), ex1 = Math.Min(Width - 1, x1 + k), ez1 = Math.Min(Depth - 1, z1 + k);
        var offsets = _erosion;
        for (int z = ez0; z <= ez1; z++)
        {
            int row = z * Width;
            for (int x = ex0; x <= ex1; x++)
            {
                byte a = Raw[row + x];
                if (a != NoArea && offsets.Length > 0)
                {
                    for (int o = 0; o < offsets.Length; o++)
                    {
                        int nx = x + offsets[o].Dx, nz = z + offsets[o].Dz;
                        if (!InBounds(nx, nz) || Raw[nz * Width + nx] == NoArea) { a = NoArea; break; }
                    }
                }
                Area[row + x] = a;
            }
        }
    }

    // ---- Connectivity --------------------------------------------------------------------------

    /// <summary>The connected region of a walkable cell (any area); cells of one region reach each other.</summary>
    public int ComponentOf(int index)
    {
        if (_componentsDirty) LabelComponents();
        return _component[index];
    }

    void LabelComponents()
    {
        _componentsDirty = false;
        Array.Fill(_component, -1);
        int label = 0;
        int n = CellCount;
        for (int seed = 0; seed < n; seed++)
        {
            if (Area[seed] == NoArea || _component[seed] >= 0) continue;
            int head = 0, tail = 0;
            _queue[tail++] = seed;
            _component[seed] = label;
            while (head < tail)
            {
                int i = _queue[head++];
                int cx = i % Width, cz = i / Width;
                if (cx > 0) Visit(i - 1, label, ref tail);
                if (cx < Width - 1) Visit(i + 1, label, ref tail);
                if (cz > 0) Visit(i - Width, label, ref tail);
                if (cz < Depth - 1) Visit(i + Width, label, ref tail);
            }
            label++;
        }
    }

    void Visit(int i, int label, ref int tail)
    {
        if (Area[i] == NoArea || _component[i] >= 0) return;
        _component[i] = label;
        _queue[tail++] = i;
    }

    // ---- Queries -------------------------------------------------------------------------------

    /// <summary>
    /// The nearest walkable point (within a cell, at the cell's height) to <paramref name="p"/> within
    /// <paramref name="maxDistance"/> (3D), over the mask and, when <paramref name="component"/> is not -1, in that region.
    /// </summary>
    public bool FindNearest(Vector3 p, float maxDistance, int mask, int component, out int bestIndex, out Vector3 bestPoint)
    {
        bestIndex = -1;
        bestPoint = default;
        if (IsEmpty || !(maxDistance >= 0f)) return false;
        float gx0 = OriginX, gz0 = OriginZ, gx1 = OriginX + Width * CellSize, gz1 = OriginZ + Depth * CellSize;
        float dx = MathF.Max(0f, MathF.Max(gx0 - p.X, p.X - gx1));
        float dz = MathF.Max(0f, MathF.Max(gz0 - p.Z, p.Z - gz1));
        if (dx * dx + dz * dz > maxDistance * maxDistance) return false;

        int pcx = Math.Clamp(CellX(p.X), -1, Width), pcz = Math.Clamp(CellZ(p.Z), -1, Depth);
        int maxRing = Math.Max(Width, Depth) + 2;
        if (maxDistance < float.PositiveInfinity) maxRing = Math.Min(maxRing, (int)MathF.Ceiling(maxDistance / CellSize) + 1);
        float best = maxDistance;
        for (int r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r is at least (r - 1) cells away horizontally.
            if (bestIndex >= 0 && (r - 1) * CellSize > best) break;
            int zMin = pcz - r, zMax = pcz + r, xMin = pcx - r, xMax = pcx + r;
            if (zMin >= 0 && zMin < Depth) ScanRow(zMin, xMin, xMax, p, mask, component, ref best, ref bestIndex, ref bestPoint);
            if (r > 0 && zMax >= 0 && zMax < Depth) ScanRow(zMax, xMin, xMax, p, mask, component, ref best, ref bestIndex, ref bestPoint);
            if (r > 0)
            {
                if (xMin >= 0 && xMin < Width) ScanColumn(xMin, zMin + 1, zMax - 1, p, mask, component, ref best, ref bestIndex, ref bestPoint);
                if (xMax >= 0 && xMax < Width) ScanColumn(xMax, zMin + 1, zMax - 1, p, mask, component, ref best, ref bestIndex, ref bestPoint);
            }
        }
        return bestIndex >= 0;
    }

    void ScanRow(int z, int xMin, int xMax, Vector3 p, int mask, int component, ref float best, ref int bestIndex, ref Vector3 bestPoint)
    {
        xMin = Math.Max(0, xMin);
        xMax = Math.Min(Width - 1, xMax);
        for (int x = xMin; x <= xMax; x++) Consider(x, z, p, mask, component, ref best, ref bestIndex, ref bestPoint);
    }

    void ScanColumn(int x, int zMin, int zMax, Vector3 p, int mask, int component, ref float best, ref int bestIndex, ref Vector3 bestPoint)
    {
        zMin = Math.Max(0, zMin);
        zMax = Math.Min(Depth - 1, zMax);
        for (int z = zMin; z <= zMax; z++) Consider(x, z, p, mask, component, ref best, ref bestIndex, ref bestPoint);
    }

    void Consider(int x, int z, Vector3 p, int mask, int component, ref float best, ref int bestIndex, ref Vector3 bestPoint)
    {
        int i = z * Width + x;
        if (!Walkable(i, mask)) return;
        if (component >= 0 && ComponentOf(i) != component) return;
        float cx0 = OriginX + x * CellSize, cz0 = OriginZ + z * CellSize;
        // A cell owns its lower edges; stay a hair inside the upper ones so the point maps back to this cell.
        const float Inset = 1e-3f;
        var q = new Vector3(Math.Clamp(p.X, cx0, cx0 + CellSize - Inset), Height[i], Math.Clamp(p.Z, cz0, cz0 + CellSize - Inset));
        float d = Vector3.Distance(p, q);
        if (d < best || (bestIndex < 0 && d <= best))
        {
            best = d;
            bestIndex = i;
            bestPoint = q;
        }
    }

    /// <summary>
    /// Walks the straight line a→b in XZ over the cells it touches. True when every cell is walkable for the mask;
    /// otherwise <paramref name="reached"/> is the last point before the first blocked cell (slightly inside the free side).
    /// </summary>
    public bool Trace(Vector2 a, Vector2 b, int mask, out Vector2 reached, out Vector2 blockNormal)
    {
        reached = a;
        blockNormal = default;
        if (IsEmpty) return false;
        int cx = CellX(a.X), cz = CellZ(a.Y);
        if (!Walkable(cx, cz, mask)) return false;
        int tx = CellX(b.X), tz = CellZ(b.Y);
        var d = b - a;
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepZ = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(d.Y) : float.PositiveInfinity;
        float nextX = OriginX + (cx + (stepX > 0 ? 1 : 0)) * CellSize;
        float nextZ = OriginZ + (cz + (stepZ > 0 ? 1 : 0)) * CellSize;
        float tMaxX = stepX != 0 ? (nextX - a.X) / d.X : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? (nextZ - a.Y) / d.Y : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while ((cx != tx || cz != tz) && guard-- > 0)
        {
            float t;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be free, so a path never squeezes between diagonal blocks.
                t = tMaxX;
                if (t > 1f) break;
                if (!Walkable(cx + stepX, cz, mask)) { blockNormal = new Vector2(-stepX, 0); return Blocked(a, d, t, cx, cz, out reached); }
                if (!Walkable(cx, cz + stepZ, mask)) { blockNormal = new Vector2(0, -stepZ); return Blocked(a, d, t, cx, cz, out reached); }
                if (!Walkable(cx + stepX, cz + stepZ, mask)) { blockNormal = new Vector2(-stepX, -stepZ); return Blocked(a, d, t, cx, cz, out reached); }
                cx += stepX; cz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                continue;
            }
            if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                if (t > 1f) break;
                if (!Walkable(cx + stepX, cz, mask)) { blockNormal = new Vector2(-stepX, 0); return Blocked(a, d, t, cx, cz, out reached); }
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                t = tMaxZ;
                if (t > 1f) break;
                if (!Walkable(cx, cz + stepZ, mask)) { blockNormal = new Vector2(0, -stepZ); return Blocked(a, d, t, cx, cz, out reached); }
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        if ((cx != tx || cz != tz) && !Walkable(tx, tz, mask))
        {
            // Rounding ended the walk a cell short: the end cell still has to be free.
            blockNormal = cx != tx ? new Vector2(-stepX, 0) : new Vector2(0, -stepZ);
            return Blocked(a, d, 1f, cx, cz, out reached);
        }
        reached = b;
        return true;
    }

    // Where a trace stops: the crossing point, kept a hair inside the last free cell so it maps back to that cell
    // whatever the angle of approach.
    bool Blocked(Vector2 a, Vector2 d, float t, int freeX, int freeZ, out Vector2 reached)
    {
        const float Inset = 1e-3f;
        var p = a + d * t;
        float x0 = OriginX + freeX * CellSize, z0 = OriginZ + freeZ * CellSize;
        reached = new Vector2(Math.Clamp(p.X, x0 + Inset, x0 + CellSize - Inset), Math.Clamp(p.Y, z0 + Inset, z0 + CellSize - Inset));
        // Never report a point behind the start.
        if (Vector2.Dot(reached - a, d) < 0f) reached = a;
        return false;
    }

    /// <summary>Height of the walkable cell under a point, or the fallback when there is none.</summary>
    public float HeightAt(float x, float z, float fallback)
    {
        if (IsEmpty) return fallback;
        int cx = CellX(x), cz = CellZ(z);
        if (!InBounds(cx, cz)) return fallback;
        int i = Index(cx, cz);
        return Area[i] == NoArea ? fallback : Height[i];
    }

    /// <summary>
    /// Moves from a walkable point towards a target, sliding along blocked cells; the result is always walkable for the mask.
    /// </summary>
    public Vector3 MoveConstrained(Vector3 from, Vector3 to, int mask)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        if (Trace(a, b, mask, out var reached, out var normal)) return new Vector3(b.X, HeightAt(b.X, b.Y, from.Y), b.Y);
        // Slide: keep the part of the remaining motion that runs along the blocking edge.
        var rest = b - reached;
        var slide = normal.X != 0 && normal.Y != 0 ? Vector2.Zero : rest - Vector2.Dot(rest, normal) * normal;
        var end = reached;
        if (slide.LengthSquared() > 1e-10f)
        {
            Trace(reached, reached + slide, mask, out end, out _);
        }
        else if (normal.X != 0 && normal.Y != 0)
        {
            // Blocked at a corner: try each axis on its own.
            var alongX = reached + new Vector2(rest.X, 0);
            var alongZ = reached + new Vector2(0, rest.Y);
            Trace(reached, alongX, mask, out var ex, out _);
            Trace(reached, alongZ, mask, out var ez, out _);
            end = Vector2.DistanceSquared(ex, b) <= Vector2.DistanceSquared(ez, b) ? ex : ez;
        }
        // Whatever rounding did, never leave walkable ground.
        if (CellAt(end.X, end.Y, mask) < 0) return from;
        return new Vector3(end.X, HeightAt(end.X, end.Y, from.Y), end.Y);
    }
}
