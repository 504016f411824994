namespace Trazul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Candidates along a ray: the large colliders, then the cells it crosses inside the world's bounds (a 3D grid walk)
    /// in order. With <paramref name="stopAt"/> set the walk ends at the first cell beyond that distance; each cell's
    /// colliders are appended as the walk reaches it, and <paramref name="closest"/> tests them as it goes.
    /// </summary>
    void GatherRay(Vector3 origin, Vector3 dir, float maxDistance, float grow)
    {
        _stamp++;
        _queryCandidates.Clear();
        for (int i = 0; i < _hash.Large.Count; i++)
        {
            var c = _hash.Large[i];
            c.Stamp = _stamp;
            _queryCandidates.Add(c);
        }
        if (!ClipToWorld(origin, dir, maxDistance, grow, out float t0, out float t1)) return;
        if (grow > 0f)
        {
            // A thick cast: take the cells of its swept box (the hash caps huge boxes itself).
            var a = origin + dir * t0; var b = origin + dir * t1;
            var g = new Vector3(grow);
            _hash.Query(Vector3.Min(a, b) - g, Vector3.Max(a, b) + g, _stamp, _queryCandidates);
            return;
        }
        var walk = new GridWalk(_hash, origin, dir, t0, t1);
        while (walk.Next(out int x, out int y, out int z, out _)) TakeCell(x, y, z);
    }

    bool ClipToWorld(Vector3 origin, Vector3 dir, float maxDistance, float grow, out float t0, out float t1)
    {
        t0 = 0f; t1 = maxDistance;
        if (!_hasWorldBounds) return false;
        var wmin = _worldMin - new Vector3(grow); var wmax = _worldMax + new Vector3(grow);
        return ClipAxis(origin.X, dir.X, wmin.X, wmax.X, ref t0, ref t1)
            && ClipAxis(origin.Y, dir.Y, wmin.Y, wmax.Y, ref t0, ref t1)
            && ClipAxis(origin.Z, dir.Z, wmin.Z, wmax.Z, ref t0, ref t1);
    }

    void TakeCell(int x, int y, int z)
    {
        var cell = _hash.Find(x, y, z);
        if (cell is null) return;
        for (int i = 0; i < cell.Count; i++)
        {
            var c = Colliders[cell[i]];
            if (c.Stamp == _stamp) continue;
            c.Stamp = _stamp;
            _queryCandidates.Add(c);
        }
    }

    /// <summary>Walks the grid cells a ray crosses, in order, between two distances along it.</summary>
    struct GridWalk
    {
        int _x, _y, _z, _sx, _sy, _sz, _guard;
        float _nx, _ny, _nz, _dx, _dy, _dz, _t, _end;
        bool _done;

        public GridWalk(SpatialHash hash, Vector3 origin, Vector3 dir, float t0, float t1)
        {
            float size = hash.CellSize;
            var p = origin + dir * t0;
            _x = hash.ToCell(p.X); _y = hash.ToCellY(p.Y); _z = hash.ToCell(p.Z);
            _sx = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
            _sy = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
            _sz = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
            _nx = NextBoundary(p.X, _x, _sx, size, dir.X, t0);
            _ny = NextBoundary(p.Y - SpatialHash.LayerBase, _y, _sy, size, dir.Y, t0);
            _nz = NextBoundary(p.Z, _z, _sz, size, dir.Z, t0);
            _dx = _sx != 0 ? size / MathF.Abs(dir.X) : float.PositiveInfinity;
            _dy = _sy != 0 ? size / MathF.Abs(dir.Y) : float.PositiveInfinity;
            _dz = _sz != 0 ? size / MathF.Abs(dir.Z) : float.PositiveInfinity;
            _t = t0;
            _end = t1;
            _done = false;
            _guard = 0;
        }

        /// <summary>The next cell and the distance at which the ray enters it; false past the end.</summary>
        public bool Next(out int x, out int y, out int z, out float enter)
        {
            x = _x; y = _y; z = _z; enter = _t;
            if (_done || ++_guard > 1_000_000) return false;
            if (_nx <= _ny && _nx <= _nz) { _t = _nx; _x += _sx; _nx += _dx; }
            else if (_ny <= _nz) { _t = _ny; _y += _sy; _ny += _dy; }
            else { _t = _nz; _z += _sz; _nz += _dz; }
            if (_t > _end) _done = true;
            return true;
        }
    }

    static float NextBoundary(float p, int cell, int step, float size, float d, float t0)
    {
        if (step == 0) return float.PositiveInfinity;
        float boundary = (step > 0 ? cell + 1 : cell) * size;
        return t0 + (boundary - p) / d;
    }

    static bool ClipAxis(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
