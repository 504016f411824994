using Trazul.Engine;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

/// <summary>
/// The gull circling over the market: a ring of six points (a <see cref="SimplePath"/> on the object "Gull", which
/// stands on the ring's first point) flown round and round by the bird (a <see cref="SimpleTraverser"/> on "Bird").
/// </summary>
public static class Gull
{
    public const string LOG_TAG = "[Gull] ";

    /// <summary>The centre of the ring.</summary>
    public static readonly Vector3 Centre = new(0f, 18f, -128f);

    public const float RADIUS = 40f;
    public const int POINTS = 6;
    public const float SPEED = 10f;
    public const float ROTATION_SPEED = 4f;

    /// <summary>Builds the ring and the bird under parent; returns the bird's traverser.</summary>
    public static SimpleTraverser Build(Transform parent)
    {
        var start = RingPoint(0);
        // The ring's other points, then its first again: the path starts where it ends, so a loop has no jump.
        var ringPoints = new Vector3[POINTS];
        for (int i = 1; i <= POINTS; i++) ringPoints[i - 1] = RingPoint(i % POINTS) - start;
        var ring = PathMovers.Route(parent, "Gull", start, ringPoints);

        var bird = IslandRigs.Bird(ring.transform, "Bird", IslandRigs.Gull, Vector3.Zero, 0f, flying: true);
        return PathMovers.Ride(bird, ring, SimpleTraverser.PlaybackMode.Loop, SPEED, ROTATION_SPEED);
    }

    static Vector3 RingPoint(int i)
    {
        float a = i * MathF.PI * 2f / POINTS;
        return Centre + new Vector3(MathF.Cos(a) * RADIUS, 0f, MathF.Sin(a) * RADIUS);
    }
}
