using Trazul.Engine.Navigation;

namespace Trazul.Engine.Tests.Navigation;

/// <summary>Small navigation scenes for tests: flat ground boxes, obstacles and agents.</summary>
internal static class NavWorld
{
    /// <summary>A walkable surface component whose top face is at y = 0, covering the given XZ rectangle.</summary>
    public static NavMeshSurface Ground(float minX, float minZ, float maxX, float maxZ, int area = 0)
    {
        var go = new GameObject("ground");
        go.transform.position = new Vector3((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f);
        var s = go.AddComponent<NavMeshSurface>();
        s.size = new Vector3(maxX - minX, 0f, maxZ - minZ);
        s.defaultArea = area;
        return s;
    }

    public static NavMeshObstacle Wall(Vector3 center, Vector3 size, bool carving = true)
    {
        var go = new GameObject("wall");
        go.transform.position = center;
        var o = go.AddComponent<NavMeshObstacle>();
        o.size = size;
        o.carving = carving;
        return o;
    }

    public static NavMeshAgent Agent(Vector3 at, float radius = 0.5f)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.radius = radius;
        return a;
    }

    /// <summary>True when no straight leg of the path crosses blocked ground.</summary>
    public static bool LegsAreClear(NavMeshPath path, int mask = NavMesh.AllAreas)
    {
        var c = path.corners;
        for (int i = 1; i < c.Length; i++)
            if (NavMesh.Raycast(c[i - 1], c[i], out _, mask)) return false;
        return true;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
