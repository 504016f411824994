namespace Trazul.Engine.Physics;

/// <summary>
/// Exact narrow-phase tests between world shapes: contact (normal, depth, point), ray and sphere casts,
/// closest points. Allocation-free; every routine copes with degenerate input without throwing.
/// </summary>
internal static class ShapeTests
{
    const float Eps = 1e-6f;

    // ---- Contact -----------------------------------------------------------------------------

    /// <summary>
    /// True when the shapes overlap or lie within <paramref name="margin"/> of each other. The normal points from
    /// <paramref name="a"/> towards <paramref name="b"/> (the way to push b out); depth is the penetration
    /// (negative while separated inside the margin); point is a contact point in world space.
    /// </summary>
    public static bool Contact(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.IsBox && b.IsBox) return BoxBox(a, b, margin, out normal, out depth, out point);
        if (a.IsBox) return BoxRound(a, b, margin, out normal, out depth, out point);
        if (b.IsBox)
        {
            bool hit = BoxRound(b, a, margin, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        var d = cb - ca;
        float dist = d.Length();
        depth = a.Radius + b.Radius - dist;
        normal = dist > Eps ? d / dist : FallbackNormal(a, b);
        point = ca + normal * (a.Radius - depth * 0.5f);
        return depth >= -margin;
    }

    /// <summary>
    /// Whether <paramref name="a"/> and <paramref name="b"/> overlap by at least <paramref name="depth"/>: the answer
    /// <see cref="Contact"/> gives with a margin of -depth, without working out its normal and point where the answer
    /// is plain (a trigger needs only the yes or no). A figure's core crossing a volume, or an end of it well inside,
    /// answers at once; a close call takes the full test.
    /// </summary>
    public static bool OverlapsBy(in WorldShape a, in WorldShape b, float depth)
    {
        if (a.IsBox != b.IsBox) return a.IsBox ? BoxRoundOverlapsBy(a, b, depth) : BoxRoundOverlapsBy(b, a, depth);
        return Contact(a, b, -depth, out _, out _, out _);
    }

    static bool BoxRoundOverlapsBy(in WorldShape box, in WorldShape round, float depth)
    {
        var l0 = box.ToLocal(round.P0);
        var l1 = box.ToLocal(round.P1);
        var h = box.Half;
        // The full test counts crossing cores as touching whatever the depth.
        if (SegmentHitsBox(l0, l1, h)) return true;
        // Otherwise its distance is the segment's nearest to the box, never farther than the nearer end's: an end
        // within reach (less a rounding allowance) settles it.
        float reach = round.Radius - depth;
        float slack = 1e-5f * (1f + MaxAbs(l0) + MaxAbs(l1) + MaxAbs(h));
        if (reach > slack)
        {
            float near = reach - slack;
            if (MathF.Min(SqDistToBox(l0, h), SqDistToBox(l1, h)) <= near * near) return true;
        }
        return BoxRound(box, round, -depth, out _, out _, out _);
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>True when the shapes overlap or touch.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b) => Contact(a, b, 0f, out _, out _, out _);

    static Vector3 FallbackNormal(in WorldShape a, in WorldShape b)
    {
        // Cores meet exactly: push perpendicular to whichever core is a segment, else up.
        var axis = b.P1 - b.P0;
        if (axis.LengthSquared() < Eps) axis = a.P1 - a.P0;
        if (axis.LengthSquared() < Eps) return Vector3.UnitY;
        var n = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f * axis.Length() ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(n);
    }

    static bool BoxRound(in WorldShape box, in WorldShape round, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        var l0 = box.ToLocal(round.P0);
        var l1 = box.ToLocal(round.P1);
        var h = box.Half;
        float r = round.Radius;
        if (!SegmentHitsBox(l0, l1, h))
        {
            // Separate cores: the distance from the segment to the box is convex along the segment.
            float t = ClosestParamSegmentBox(l0, l1, h);
            var p = Vector3.Lerp(l0, l1, t);
            var q = Vector3.Clamp(p, -h, h);
            var d = p - q;
            float dist = d.Length();
            depth = r - dist;
            var nLocal = dist > Eps ? d / dist : Vector3.UnitY;
            normal = box.DirToWorld(nLocal);
            point = box.ToWorld(q);
            return depth >= -margin;
        }
        // Cores intersect: separating-axis search over the box faces and the segment-face crosses.
        var seg = l1 - l0;
        var mid = (l0 + l1) * 0.5f;
        float best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        for (int i = 0; i < 6; i++)
        {
            Vector3 n;
            if (i < 3) n = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            else
            {
                n = Vector3.Cross(seg, i == 3 ? Vector3.UnitX : i == 4 ? Vector3.UnitY : Vector3.UnitZ);
                float len = n.Length();
                if (len < 1e-4f) continue;
                n /= len;
            }
            float boxR = MathF.Abs(n.X) * h.X + MathF.Abs(n.Y) * h.Y + MathF.Abs(n.Z) * h.Z;
            float segR = MathF.Abs(Vector3.Dot(seg, n)) * 0.5f;
            float c = Vector3.Dot(mid, n);
            float overlap = boxR + segR + r - MathF.Abs(c);
            if (overlap < best)
            {
                best = overlap;
                bestAxis = c < 0f ? -n : n;
            }
        }
        depth = best;
        normal = box.DirToWorld(bestAxis);
        point = box.ToWorld(Vector3.Clamp(mid, -h, h));
        return true;
    }

    /// <summary>True when the segment (box frame) meets the box [-h, h].</summary>
    static bool SegmentHitsBox(Vector3 l0, Vector3 l1, Vector3 h)
    {
        var d = l1 - l0;
        float t0 = 0f, t1 = 1f;
        return Clip(l0.X, d.X, h.X, ref t0, ref t1) && Clip(l0.Y, d.Y, h.Y, ref t0, ref t1) && Clip(l0.Z, d.Z, h.Z, ref t0, ref t1);
    }

    static bool Clip(float o, float d, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
        float inv = 1f / d;
        float a = (-h - o) * inv, b = (h - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    static float ClosestParamSegmentBox(Vector3 l0, Vector3 l1, Vector3 h)
    {
        if (Vector3.DistanceSquared(l0, l1) < 1e-12f) return 0f;
        // Golden-section search; the squared distance to a convex set along a line is convex.
        const float G = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - G * (hi - lo), x2 = lo + G * (hi - lo);
        float f1 = SqDistToBox(Vector3.Lerp(l0, l1, x1), h), f2 = SqDistToBox(Vector3.Lerp(l0, l1, x2), h);
        for (int i = 0; i < 40; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - G * (hi - lo); f1 = SqDistToBox(Vector3.Lerp(l0, l1, x1), h); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + G * (hi - lo); f2 = SqDistToBox(Vector3.Lerp(l0, l1, x2), h); }
        }
        float t = (lo + hi) * 0.5f;
        // The ends are often the answer; take them when they are no worse.
        float ft = SqDistToBox(Vector3.Lerp(l0, l1, t), h);
        float f0 = SqDistToBox(l0, h), fe = SqDistToBox(l1, h);
        if (f0 <= ft && f0 <= fe) return 0f;
        if (fe <= ft) return 1f;
        return t;
    }

    static float SqDistToBox(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        var t = b.Center - a.Center;
        float best = float.MaxValue, bestDepth = 0f;
        var bestAxis = Vector3.UnitY;
        // Face axes first, so a resting contact prefers a face normal over an edge cross of equal depth.
        for (int i = 0; i < 15; i++)
        {
            Vector3 n;
            if (i < 3) n = Axis(a, i);
            else if (i < 6) n = Axis(b, i - 3);
            else
            {
                n = Vector3.Cross(Axis(a, (i - 6) / 3), Axis(b, (i - 6) % 3));
                float len = n.Length();
                if (len < 1e-4f) continue;
                n /= len;
            }
            float ra = Project(a, n), rb = Project(b, n);
            float c = Vector3.Dot(t, n);
            float overlap = ra + rb - MathF.Abs(c);
            if (overlap < -margin)
            {
                normal = n; depth = overlap; point = a.Center;
                return false;
            }
            // Edge axes must beat face axes clearly to win, which keeps face contacts stable.
            float score = i >= 6 ? overlap + 1e-3f : overlap;
            if (score < best)
            {
                best = score;
                bestDepth = overlap;
                bestAxis = c < 0f ? -n : n;
            }
        }
        normal = bestAxis;
        depth = bestDepth;
        // Contact point: b's corner deepest towards a, clamped into a.
        var corner = b.Center
            - b.AxisX * (MathF.Sign(Vector3.Dot(b.AxisX, normal)) * b.Half.X)
            - b.AxisY * (MathF.Sign(Vector3.Dot(b.AxisY, normal)) * b.Half.Y)
            - b.AxisZ * (MathF.Sign(Vector3.Dot(b.AxisZ, normal)) * b.Half.Z);
        point = a.ToWorld(Vector3.Clamp(a.ToLocal(corner), -a.Half, a.Half));
        return true;
    }

    static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    static float Project(in WorldShape s, Vector3 n)
        => MathF.Abs(Vector3.Dot(s.AxisX, n)) * s.Half.X + MathF.Abs(Vector3.Dot(s.AxisY, n)) * s.Half.Y + MathF.Abs(Vector3.Dot(s.AxisZ, n)) * s.Half.Z;

    // ---- Closest points ----------------------------------------------------------------------

    /// <summary>The point of segment ab nearest to p.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The nearest pair of points between segments p1q1 and p2q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of the shape nearest to p (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsBox) return s.ToWorld(Vector3.Clamp(s.ToLocal(p), -s.Half, s.Half));
        var c = ClosestOnSegment(s.P0, s.P1, p);
        var d = p - c;
        float len = d.Length();
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    /// <summary>True when p lies strictly inside the shape.</summary>
    public static bool ContainsPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsBox)
        {
            var l = s.ToLocal(p);
            return MathF.Abs(l.X) < s.Half.X && MathF.Abs(l.Y) < s.Half.Y && MathF.Abs(l.Z) < s.Half.Z;
        }
        return Vector3.DistanceSquared(ClosestOnSegment(s.P0, s.P1, p), p) < s.Radius * s.Radius;
    }

    // ---- Casts -------------------------------------------------------------------------------

    /// <summary>
    /// Casts a ray (unit direction) against a shape. A ray starting inside the shape misses it. On a hit,
    /// distance is along the ray and normal is the outward surface normal.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        if (ContainsPoint(s, origin)) { distance = 0f; normal = default; return false; }
        return s.IsBox
            ? RayBox(s, s.Half, origin, dir, maxDistance, out distance, out normal)
            : RayCapsule(s.P0, s.P1, s.Radius, origin, dir, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// Casts a sphere of <paramref name="radius"/> (unit direction). Callers test overlap at the start first.
    /// distance is how far the centre travels; point is the touched point of the shape.
    /// </summary>
    public static bool SphereCast(in WorldShape s, Vector3 origin, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out Vector3 point)
    {
        bool hit;
        if (!s.IsBox) hit = RayCapsule(s.P0, s.P1, s.Radius + radius, origin, dir, maxDistance, out distance, out normal);
        else hit = RayRoundedBox(s, radius, origin, dir, maxDistance, out distance, out normal);
        point = hit ? origin + dir * distance - normal * radius : default;
        return hit;
    }

    static bool RayBox(in WorldShape box, Vector3 half, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        var d = box.DirToLocal(dir);
        float tMin = 0f, tMax = maxDistance;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) { distance = 0f; normal = default; return false; }
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { distance = 0f; normal = default; return false; }
        }
        if (axis < 0) { distance = 0f; normal = default; return false; } // origin inside
        distance = tMin;
        var n = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        normal = box.DirToWorld(n * sign);
        return true;
    }

    static bool RayRoundedBox(in WorldShape box, float r, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The box grown by a sphere is the union of three slabs (grown along one axis) and twelve edge capsules.
        distance = float.MaxValue; normal = default;
        bool any = false;
        var h = box.Half;
        for (int i = 0; i < 3; i++)
        {
            var grown = h + (i == 0 ? new Vector3(r, 0, 0) : i == 1 ? new Vector3(0, r, 0) : new Vector3(0, 0, r));
            if (RayBox(box, grown, origin, dir, maxDistance, out var t, out var n) && t < distance)
            {
                distance = t; normal = n; any = true;
            }
        }
        for (int e = 0; e < 12; e++)
        {
            int axis = e / 4;
            float s1 = (e & 1) == 0 ? -1f : 1f, s2 = (e & 2) == 0 ? -1f : 1f;
            Vector3 a, b;
            switch (axis)
            {
                case 0: a = new Vector3(-h.X, s1 * h.Y, s2 * h.Z); b = new Vector3(h.X, s1 * h.Y, s2 * h.Z); break;
                case 1: a = new Vector3(s1 * h.X, -h.Y, s2 * h.Z); b = new Vector3(s1 * h.X, h.Y, s2 * h.Z); break;
                default: a = new Vector3(s1 * h.X, s2 * h.Y, -h.Z); b = new Vector3(s1 * h.X, s2 * h.Y, h.Z); break;
            }
            if (RayCapsule(box.ToWorld(a), box.ToWorld(b), r, origin, dir, MathF.Min(maxDistance, distance), out var t, out var n) && t < distance)
            {
                distance = t; normal = n; any = true;
            }
        }
        if (!any) distance = 0f;
        return any;
    }

    /// <summary>Ray against a capsule (a sphere when the ends coincide); a ray starting inside misses.</summary>
    public static bool RayCapsule(Vector3 p0, Vector3 p1, float r, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.MaxValue;
        normal = default;
        bool any = false;
        var axis = p1 - p0;
        float len2 = axis.LengthSquared();
        if (len2 > 1e-12f)
        {
            // Infinite cylinder: components perpendicular to the axis.
            var ao = origin - p0;
            float ad = Vector3.Dot(axis, dir) / len2, aao = Vector3.Dot(axis, ao) / len2;
            var dp = dir - axis * ad;
            var op = ao - axis * aao;
            float qa = dp.LengthSquared(), qb = 2f * Vector3.Dot(dp, op), qc = op.LengthSquared() - r * r;
            if (qa > 1e-12f && qc > 0f)
            {
                float disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    float s = aao + ad * t;
                    if (t >= 0f && t <= maxDistance && s >= 0f && s <= 1f)
                    {
                        distance = t;
                        var hit = origin + dir * t;
                        normal = Vector3.Normalize(hit - (p0 + axis * s));
                        any = true;
                    }
                }
            }
        }
        if (RaySphere(p0, r, origin, dir, maxDistance, out var t0) && t0 < distance)
        {
            distance = t0; normal = Vector3.Normalize(origin + dir * t0 - p0); any = true;
        }
        if (len2 > 1e-12f && RaySphere(p1, r, origin, dir, maxDistance, out var t1) && t1 < distance)
        {
            distance = t1; normal = Vector3.Normalize(origin + dir * t1 - p1); any = true;
        }
        if (!any) distance = 0f;
        return any;
    }

    static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        var m = origin - c;
        float b = Vector3.Dot(m, dir), cc = m.LengthSquared() - r * r;
        distance = 0f;
        if (cc <= 0f) return false; // inside or on the surface
        if (b > 0f) return false;   // outside and pointing away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        distance = t;
        return true;
    }
}
