namespace Trazul.Engine.Physics;

/// <summary>
/// Queries and settings of the current runtime's <see cref="PhysicsWorld"/>. Rules every query keeps: a ray whose
/// origin lies inside a collider does not report that collider; a sphere cast reports colliders already overlapping
/// its start at distance 0 (point = origin, normal = minus the direction); the *All and *NonAlloc results are sorted
/// by distance. Bad input (a zero or non-finite direction, a negative distance or radius) finds nothing. Queries see
/// poses as they are at the call (see <see cref="autoSyncTransforms"/>).
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>The mask of the "Ignore Raycast" layer.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    static PhysicsWorld W => EngineRuntime.Current.GetSystem<PhysicsWorld>();

    /// <summary>Acceleration applied to bodies that use gravity (default 0, -9.81, 0).</summary>
    public static Vector3 gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default true).</summary>
    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>Whether queries first re-read transforms that moved since the last fixed step (default true).</summary>
    public static bool autoSyncTransforms { get => W.AutoSyncTransforms; set => W.AutoSyncTransforms = value; }

    /// <summary>
    /// Makes the broad-phase cells of the box [min, max] up front, so movers entering it for the first time allocate
    /// nothing, each with room for <paramref name="crowd"/> colliders at once (see <see cref="PhysicsWorld.ReserveCells"/>);
    /// returns the cells made.
    /// </summary>
    public static int ReserveBroadPhase(Vector3 min, Vector3 max, int crowd = PhysicsWorld.CellCrowd) => W.ReserveCells(min, max, crowd);

    /// <summary>Makes room for that many contacts at once, so play does not grow the contact records (see <see cref="PhysicsWorld.ReserveContacts"/>).</summary>
    public static void ReserveContacts(int pairs) => W.ReserveContacts(pairs);

    /// <summary>Re-reads every collider's pose now.</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    /// <summary>Ignores (or reports again) contacts between two layers. Throws for layers outside 0..31.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>True when contacts between two layers are ignored.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Ignores (or reports again) contacts between two colliders.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => W.IgnoreCollision(collider1, collider2, ignore);

    /// <summary>True when contacts between two colliders are ignored.</summary>
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => W.GetIgnoreCollision(collider1, collider2);

    // ---- Rays --------------------------------------------------------------------------------

    /// <summary>A number that changes whenever a query with <paramref name="layerMask"/> may find otherwise (see <see cref="PhysicsWorld.CollidersVersion"/>).</summary>
    public static long CollidersVersion(int layerMask) => W.CollidersVersion(layerMask);

    /// <summary>True when the ray hits a collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>; false (and an empty hit) when none.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>True when the ray hits a collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray hits, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        int n = w.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        var result = new RaycastHit[n];
        w.CopyHits(result, n);
        return result;
    }

    /// <summary>Every collider the ray hits, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with the nearest hits (nearest first) and returns how many it wrote.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with the nearest hits (nearest first) and returns how many it wrote.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var w = W;
        int n = Math.Min(results.Length, w.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction));
        w.CopyHits(results, n);
        return n;
    }

    /// <summary>True when something lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        hitInfo = default;
        if (!(len > 0f)) return false;
        return W.Raycast(start, d / len, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    // ---- Sphere casts ------------------------------------------------------------------------

    /// <summary>The first collider a sphere moving from <paramref name="origin"/> along <paramref name="direction"/> touches; one overlapping the start is reported at distance 0.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        int n = w.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, firstOnly: true);
        hitInfo = n > 0 ? w.HitAt(0) : default;
        return n > 0;
    }

    /// <summary>The first collider a sphere moving along the ray touches.</summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>True when a sphere moving along the ray touches a collider.</summary>
    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider a moving sphere touches, nearest first (a new array).</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        int n = w.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, firstOnly: false);
        var result = new RaycastHit[n];
        w.CopyHits(result, n);
        return result;
    }

    /// <summary>Every collider a sphere moving along the ray touches, nearest first (a new array).</summary>
    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with the nearest sphere-cast hits and returns how many it wrote.</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var w = W;
        int n = Math.Min(results.Length, w.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, firstOnly: false));
        w.CopyHits(results, n);
        return n;
    }

    // ---- Overlaps ----------------------------------------------------------------------------

    /// <summary>Every collider touching or inside the sphere (a new array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => ToArray(OverlapSphereList(position, radius, layerMask, queryTriggerInteraction));

    /// <summary>Fills <paramref name="results"/> with colliders touching or inside the sphere; returns how many it wrote.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CopyTo(OverlapSphereList(position, radius, layerMask, queryTriggerInteraction), results);
    }

    /// <summary>Every collider touching or inside the box (centre, half extents, rotation) (a new array).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => ToArray(OverlapBoxList(center, halfExtents, orientation, layerMask, queryTriggerInteraction));

    /// <summary>Every collider touching or inside the axis-aligned box (a new array).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>Fills <paramref name="results"/> with colliders touching or inside the box; returns how many it wrote.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CopyTo(OverlapBoxList(center, halfExtents, orientation, layerMask, queryTriggerInteraction), results);
    }

    /// <summary>Every collider touching or inside the capsule between two points (a new array).</summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => ToArray(OverlapCapsuleList(point0, point1, radius, layerMask, queryTriggerInteraction));

    /// <summary>True when any collider touches or lies inside the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapSphereList(position, radius, layerMask, queryTriggerInteraction).Count > 0;

    /// <summary>True when any collider touches or lies inside the box.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapBoxList(center, halfExtents, orientation, layerMask, queryTriggerInteraction).Count > 0;

    /// <summary>True when any collider touches or lies inside the capsule.</summary>
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapCapsuleList(start, end, radius, layerMask, queryTriggerInteraction).Count > 0;

    static List<Collider> OverlapSphereList(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q)
    {
        var w = W;
        if (!(radius >= 0f)) { w.OverlapResults.Clear(); return w.OverlapResults; }
        return w.Overlap(WorldShape.Sphere(position, radius), layerMask, q, w.OverlapResults);
    }

    static List<Collider> OverlapBoxList(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
    {
        var w = W;
        if (!(halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f)) { w.OverlapResults.Clear(); return w.OverlapResults; }
        var rot = orientation.LengthSquared() > 1e-12f ? Quaternion.Normalize(orientation) : Quaternion.Identity;
        return w.Overlap(WorldShape.Box(center, rot, halfExtents), layerMask, q, w.OverlapResults);
    }

    static List<Collider> OverlapCapsuleList(Vector3 p0, Vector3 p1, float radius, int layerMask, QueryTriggerInteraction q)
    {
        var w = W;
        if (!(radius >= 0f)) { w.OverlapResults.Clear(); return w.OverlapResults; }
        return w.Overlap(WorldShape.Capsule(p0, p1, radius), layerMask, q, w.OverlapResults);
    }

    static Collider[] ToArray(List<Collider> list) => list.Count == 0 ? [] : list.ToArray();

    static int CopyTo(List<Collider> list, Collider[] results)
    {
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }
}
