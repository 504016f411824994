namespace Trazul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- Queries -----------------------------------------------------------------------------

    bool Accepts(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        if (!c.ShapeValid || ((1 << c.gameObject.layer) & layerMask) == 0) return false;
        if (!c.isTrigger) return true;
        return q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    static bool BadCast(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return true;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return true;
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return true;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance > 1e8f) maxDistance = 1e8f;
        return false;
    }

    // Grows whenever what a query of any mask finds may change without a layer's own count moving: an object's layer
    // changed (its old layer is not known by then), the world's bounds moved, the cells were remade.
    long _everyLayerVersion;

    void EveryLayerChanged() => _everyLayerVersion++;

    // An object's layer changed: queries of its old layer and of its new one may find otherwise now.
    internal void LayerChanged(Collider c)
    {
        EveryLayerChanged();
        _hash.LayerChanged(c);
        NoteChanged(c);
    }

    /// <summary>
    /// A number that changes whenever a collider on a layer of <paramref name="layerMask"/> is added, removed, moved,
    /// resized, switched, made a trigger or not, or changes layer, and whenever the order queries meet those colliders
    /// in changes. While it stays the same, a cast or overlap with that mask, the same arguments and an explicit
    /// trigger choice (not <see cref="QueryTriggerInteraction.UseGlobal"/>) gives the same answer. Syncs moved
    /// transforms first, as a query does.
    /// </summary>
    public long CollidersVersion(int layerMask)
    {
        EnsureSynced();
        // A cell made anywhere can turn a query from looking its cells up to walking all of them in the order they
        // were made, which meets its colliders in another order; cells are never taken away, so their count only grows.
        long v = _everyLayerVersion + _hash.CellCount;
        var layers = _hash.LayerVersions;
        for (uint m = (uint)layerMask; m != 0; m &= m - 1) v += layers[System.Numerics.BitOperations.TrailingZeroCount(m)];
        return v;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (BadCast(origin, ref direction, ref maxDistance)) return false;
        EnsureSynced();
        _stamp++;
        _queryCandidates.Clear();
        bool any = false;
        float best = maxDistance;
        var slabs = new RaySlabs(origin, direction);
        // A collider whose broad-phase box (around its world box) the ray cannot reach is passed over on the packed
        // box, before it is read: TestRay's own test on its world box would fail too. The large colliders are never in
        // a cell, so they need no mark.
        var boxes = _boxes;
        var large = _hash.LargeIds;
        for (int i = 0; i < large.Count; i++)
        {
            ref var box = ref boxes[large[i]];
            if (!slabs.Reach(box.Min, box.Max, best)) continue;
            TestRay(_hash.Large[i], origin, direction, slabs, layerMask, q, ref best, ref any, ref hit);
        }
        if (!ClipToWorld(origin, direction, maxDistance, 0f, out float t0, out float t1)) return any;
        var walk = new GridWalk(_hash, origin, direction, t0, t1);
        // Cells come nearest first: once a hit is nearer than the next cell's entry, nothing beyond can beat it.
        while (walk.Next(out int x, out int y, out int z, out float enter) && !(any && enter > best))
        {
            var cell = _hash.Find(x, y, z);
            if (cell is null) continue;
            for (int i = 0; i < cell.Count; i++)
            {
                int id = cell[i];
                ref var box = ref boxes[id];
                if (box.Mark == _stamp) continue;
                box.Mark = _stamp;
                if (!slabs.Reach(box.Min, box.Max, best)) continue;
                TestRay(Colliders[id], origin, direction, slabs, layerMask, q, ref best, ref any, ref hit);
            }
        }
        return any;
    }

    void TestRay(Collider c, Vector3 origin, Vector3 direction, in RaySlabs slabs, int layerMask, QueryTriggerInteraction q, ref float best, ref bool any, ref RaycastHit hit)
    {
        if (!Accepts(c, layerMask, q) || !slabs.Reach(c.AabbMin, c.AabbMax, best)) return;
        if (!ShapeTests.Ray(c.Shape, origin, direction, best, out var d, out var n)) return;
        if (any && d >= best) return;
        best = d;
        any = true;
        hit = new RaycastHit { point = origin + direction * d, normal = n, distance = d, collider = c };
    }

    /// <summary>
    /// A ray's reach against a collider's world box grown by a centimetre, far beyond any rounding of the exact test:
    /// a ray passing clear of it can neither start inside the shape nor hit it, so most of the candidates a cell or
    /// the large list hands a short ray are answered without the shape's own test. The inverse of the direction is
    /// taken once per ray.
    /// </summary>
    readonly struct RaySlabs
    {
        const float Margin = 0.01f;
        readonly Vector3 _origin, _inverse;
        readonly bool _alongX, _alongY, _alongZ;

        public RaySlabs(Vector3 origin, Vector3 direction)
        {
            _origin = origin;
            // An axis the ray barely moves along is tested by where the ray lies on it, as the world's clip does.
            _alongX = MathF.Abs(direction.X) >= 1e-12f;
            _alongY = MathF.Abs(direction.Y) >= 1e-12f;
            _alongZ = MathF.Abs(direction.Z) >= 1e-12f;
            _inverse = new Vector3(_alongX ? 1f / direction.X : 0f, _alongY ? 1f / direction.Y : 0f, _alongZ ? 1f / direction.Z : 0f);
        }

        public bool Reach(Vector3 min, Vector3 max, float reach)
        {
            float t0 = 0f, t1 = reach;
            return Axis(_origin.X, _inverse.X, _alongX, min.X - Margin, max.X + Margin, ref t0, ref t1)
                && Axis(_origin.Y, _inverse.Y, _alongY, min.Y - Margin, max.Y + Margin, ref t0, ref t1)
                && Axis(_origin.Z, _inverse.Z, _alongZ, min.Z - Margin, max.Z + Margin, ref t0, ref t1);
        }

        static bool Axis(float o, float inverse, bool along, float lo, float hi, ref float t0, ref float t1)
        {
            if (!along) return o >= lo && o <= hi;
            float a = (lo - o) * inverse, b = (hi - o) * inverse;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            return t0 <= t1;
        }
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        _hits.Clear();
        if (BadCast(origin, ref direction, ref maxDistance)) return 0;
        EnsureSynced();
        GatherRay(origin, direction, maxDistance, 0f);
        var slabs = new RaySlabs(origin, direction);
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            var c = _queryCandidates[i];
            if (!Accepts(c, layerMask, q) || !slabs.Reach(c.AabbMin, c.AabbMax, maxDistance)) continue;
            if (!ShapeTests.Ray(c.Shape, origin, direction, maxDistance, out var d, out var n)) continue;
            _hits.Add(new RaycastHit { point = origin + direction * d, normal = n, distance = d, collider = c });
        }
        SortHits();
        return _hits.Count;
    }

    internal int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, bool firstOnly)
    {
        _hits.Clear();
        if (BadCast(origin, ref direction, ref maxDistance) || !(radius > 0f) || !float.IsFinite(radius)) return 0;
        EnsureSynced();
        GatherRay(origin, direction, maxDistance, radius);
        var start = WorldShape.Sphere(origin, radius);
        float best = maxDistance;
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            var c = _queryCandidates[i];
            if (!Accepts(c, layerMask, q)) continue;
            RaycastHit h;
            if (ShapeTests.Overlaps(start, c.Shape))
                h = new RaycastHit { point = origin, normal = -direction, distance = 0f, collider = c };
            else if (ShapeTests.SphereCast(c.Shape, origin, radius, direction, firstOnly ? best : maxDistance, out var d, out var n, out var p))
                h = new RaycastHit { point = p, normal = n, distance = d, collider = c };
            else continue;
            if (firstOnly)
            {
                if (_hits.Count > 0 && h.distance >= _hits[0].distance) continue;
                _hits.Clear();
                best = h.distance;
            }
            _hits.Add(h);
        }
        SortHits();
        return _hits.Count;
    }

    internal RaycastHit HitAt(int i) => _hits[i];

    internal void CopyHits(RaycastHit[] dest, int count)
    {
        for (int i = 0; i < count; i++) dest[i] = _hits[i];
    }

    /// <summary>Colliders overlapping a shape, in broad-phase order; results go to the internal list.</summary>
    internal List<Collider> Overlap(in WorldShape shape, int layerMask, QueryTriggerInteraction q, List<Collider> results)
    {
        results.Clear();
        if (!shape.IsFinite()) return results;
        EnsureSynced();
        shape.GetAabb(out var min, out var max);
        _stamp++;
        _queryCandidates.Clear();
        _hash.Query(min, max, _stamp, _queryCandidates);
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            var c = _queryCandidates[i];
            if (!Accepts(c, layerMask, q) || !BoxesMeet(min, max, c.AabbMin, c.AabbMax)) continue;
            if (ShapeTests.Overlaps(shape, c.Shape)) results.Add(c);
        }
        return results;
    }

    internal readonly List<Collider> OverlapResults = new();

    /// <summary>Stable insertion sort by distance: hit lists are short, and this allocates nothing.</summary>
    void SortHits()
    {
        for (int i = 1; i < _hits.Count; i++)
        {
            var h = _hits[i];
            int j = i - 1;
            while (j >= 0 && _hits[j].distance > h.distance) { _hits[j + 1] = _hits[j]; j--; }
            _hits[j + 1] = h;
        }
    }
}
