using System.Numerics;
using Trazul.Engine;
using Trazul.Engine.Navigation;

namespace Trazul.Bench.Engine;

/// <summary>Scatters carving rocks of random footprints over a rectangle of walkable ground, for the navigation benches.</summary>
internal static class CarvedRocks
{
    /// <summary>
    /// Places <paramref name="count"/> rocks, 2 units high, with centres in [<paramref name="min"/>, <paramref name="max"/>]
    /// (x, z) and sides between <paramref name="minSide"/> and <paramref name="maxSide"/>, drawn from <paramref name="random"/>.
    /// </summary>
    public static void Scatter(System.Random random, int count, Vector2 min, Vector2 max, float minSide, float maxSide)
    {
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("rock" + i);
            go.transform.position = new Vector3(Next(min.X, max.X), 1f, Next(min.Y, max.Y));
            var o = go.AddComponent<NavMeshObstacle>();
            o.size = new Vector3(Next(minSide, maxSide), 2f, Next(minSide, maxSide));
            o.carving = true;
        }
    }
}
