using Trazul.Engine;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// The ferry at sea south-west of the island: its route (a <see cref="SimplePath"/> on the object "Ferry") and the
/// boat that plies it back and forth (a <see cref="SimpleTraverser"/> on its child "Boat").
/// </summary>
public static class Ferry
{
    public const string LOG_TAG = "[Ferry] ";

    /// <summary>Where the route starts; its points are offsets from here.</summary>
    public static readonly Vector3 Origin = new(-90f, -0.4f, -40f);

    /// <summary>The route's points, offsets from <see cref="Origin"/>.</summary>
    public static readonly Vector3[] Route = [new(0f, 0f, -120f), new(40f, 0f, -200f), new(0f, 0f, -260f)];

    public const float SPEED = 6f;
    public const float ROTATION_SPEED = 2f;

    /// <summary>Builds the route and the boat under parent; returns the boat's traverser.</summary>
    public static SimpleTraverser Build(Transform parent)
    {
        var route = PathMovers.Route(parent, "Ferry", Origin, Route);
        var ferry = route.gameObject;

        var boat = Empty(ferry.transform, "Boat", Vector3.Zero);
        Box(boat.transform, "Hull", new Vector3(0f, 0.5f, 0f), new Vector3(6f, 1.6f, 14f), Mat("Ferry", IslandPalette.White));
        Box(boat.transform, "Deckhouse", new Vector3(0f, 2.2f, -1f), new Vector3(4.4f, 1.8f, 6f), Mat("Ferry Deck", IslandPalette.Teal));
        Cylinder(boat.transform, "Funnel", new Vector3(0f, 3f, -3f), 0.6f, 2f, Mat("Red", IslandPalette.Red));
        // The route runs south first: the bow looks along it from the start.
        boat.transform.rotation = Quaternions.LookRotation(route.directions[0]);
        return PathMovers.Ride(boat, route, SimpleTraverser.PlaybackMode.PingPongLoop, SPEED, ROTATION_SPEED);
    }
}
