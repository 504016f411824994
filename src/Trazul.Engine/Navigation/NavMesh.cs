namespace Trazul.Engine.Navigation;

/// <summary>
/// Queries on the walkable ground of the current runtime. The ground is a grid of <see cref="CellSize"/> cells built
/// from the registered surfaces and carved by enabled obstacles; pending changes are applied before each query.
/// </summary>
public static class NavMesh
{
    /// <summary>Side of one walkable cell in world units.</summary>
    public const float CellSize = 0.5f;

    /// <summary>
    /// Most cells the walkable ground may have (about 1 000 × 1 000 units); a surface that would make it larger is
    /// ignored with a logged error.
    /// </summary>
    public const int MaxCells = 4 * 1024 * 1024;

    /// <summary>The area mask that accepts every area.</summary>
    public const int AllAreas = -1;

    /// <summary>The built-in area whose surfaces produce no walkable cells.</summary>
    public const int NotWalkableArea = 1;

    /// <summary>How far (3D) a path's start or an agent may be from the ground and still be placed on it.</summary>
    public const float SnapDistance = 2f;

    /// <summary>A path target within this distance (3D) of reachable ground counts as reached: the path is complete.</summary>
    public const float OnGroundTolerance = 0.5f;

    /// <summary>A carving obstacle removes a cell when its box reaches this far below the cell's height…</summary>
    public const float CarveBelow = 0.5f;

    /// <summary>…and starts no higher than this above it (an obstacle overhead does not block).</summary>
    public const float CarveAbove = 2f;

    static NavigationSystem System => NavigationSystem.Current;

    /// <summary>
    /// Clearance kept from walls, carved obstacles and the ground's edges (0 by default, at most 8): a cell is walkable
    /// only when no unwalkable cell lies within this distance of its centre, so agents of this radius do not overlap
    /// what they walk past. Changing it rebuilds the whole ground.
    /// </summary>
    public static float buildRadius
    {
        get => System.BuildRadius;
        set => System.BuildRadius = value;
    }

    /// <summary>
    /// The nearest walkable point within <paramref name="maxDistance"/> (3D) of <paramref name="sourcePosition"/> over the
    /// areas in the mask. False (and a default hit) when there is none or the position is not a number.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        System.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <summary>
    /// Computes a path into <paramref name="path"/>. False (status invalid, no corners) when the start is farther than
    /// <see cref="SnapDistance"/> from the ground or a position is not a number. An unreachable target gives a partial path
    /// that ends at the reachable point nearest to it.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        System.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    /// <summary>
    /// Traces a straight line over the ground from the source (snapped to the ground) towards the target. True when it is
    /// blocked; the hit then holds the last free point and the edge normal. False when the line is clear.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        System.Raycast(sourcePosition, targetPosition, out hit, areaMask);

    /// <summary>The index of a named area ("Walkable" 0, "Not Walkable" 1, "Jump" 2, or one set by <see cref="SetAreaName"/>); -1 when unknown.</summary>
    public static int GetAreaFromName(string areaName) => System.GetAreaFromName(areaName);

    /// <summary>Names an area index (0..31) for <see cref="GetAreaFromName"/>.</summary>
    public static void SetAreaName(int areaIndex, string areaName) => System.SetAreaName(areaIndex, areaName);

    /// <summary>The cost multiplier of walking through an area (1 by default).</summary>
    public static float GetAreaCost(int areaIndex) => System.GetAreaCost(areaIndex);

    /// <summary>Sets an area's cost multiplier; values below 1 are raised to 1.</summary>
    public static void SetAreaCost(int areaIndex, float cost) => System.SetAreaCost(areaIndex, cost);

    /// <summary>
    /// Registers a walkable box from code: agents walk on its top face over its XZ rectangle, in the given area (0..31).
    /// Returns an id for <see cref="RemoveSurface"/>. Only the cells it covers are rebuilt.
    /// </summary>
    public static int AddSurface(Vector3 center, Vector3 size, int area = 0)
    {
        if ((uint)area >= 32u) throw new ArgumentOutOfRangeException(nameof(area), "An area index is 0..31");
        return System.AddSurface(center, size, area, null);
    }

    /// <summary>Removes a surface added by <see cref="AddSurface"/>; false when the id is unknown.</summary>
    public static bool RemoveSurface(int id) => System.RemoveSurface(id);
}
