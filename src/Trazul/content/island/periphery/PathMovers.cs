using Trazul.Engine;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>The pieces the island's path movers share: a route on its own object, and a rider that plays it at once.</summary>
public static class PathMovers
{
    public const string LOG_TAG = "[PathMovers] ";

    /// <summary>An object at position under parent carrying a path through points (offsets from it), its cache filled.</summary>
    public static SimplePath Route(Transform parent, string name, Vector3 position, IReadOnlyList<Vector3> points)
    {
        var route = Empty(parent, name, position).AddComponent<SimplePath>();
        for (int i = 0; i < points.Count; i++) route.path.Add(points[i]);
        route.UpdateData();
        return route;
    }

    /// <summary>A traverser on rider that plays route from the start of the scene.</summary>
    public static SimpleTraverser Ride(GameObject rider, SimplePath route, SimpleTraverser.PlaybackMode mode, float speed, float rotationSpeed)
    {
        var traverser = rider.AddComponent<SimpleTraverser>();
        traverser.path = route;
        traverser.mode = mode;
        traverser.speed = speed;
        traverser.rotationSpeed = rotationSpeed;
        traverser.autoPlay = true;
        return traverser;
    }
}
