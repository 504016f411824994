namespace Trazul.Engine.Rendering;

/// <summary>
/// Debug geometry queued from any phase and drawn in the render phase by the first camera: lines, wire boxes and
/// spheres, filled triangles and boxes. A duration of 0 draws once (in this frame's render phase, or the next
/// frame's when queued after it); a longer one keeps drawing until that much scaled time has passed.
/// </summary>
public static class DebugDraw
{
    static RenderSystem S => EngineRuntime.Current.GetSystem<RenderSystem>();

    /// <summary>A line between two world points.</summary>
    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f) => S.QueueLine(from, to, color, duration);

    /// <summary>A line from a point along a direction (its length is the direction's length).</summary>
    public static void Ray(Vector3 start, Vector3 direction, Color color, float duration = 0f) => S.QueueLine(start, start + direction, color, duration);

    /// <summary>The twelve edges of an axis-aligned box.</summary>
    public static void WireBox(Vector3 center, Vector3 size, Color color, float duration = 0f) => WireBox(Matrices.TRS(center, Quaternion.Identity, size), color, duration);

    /// <summary>The edges of a unit cube transformed by a world matrix (row-vector).</summary>
    public static void WireBox(Matrix4x4 matrix, Color color, float duration = 0f)
    {
        var s = S;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), matrix);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) s.QueueLine(c[i], c[i | bit], color, duration);
    }

    /// <summary>Three circles (one per axis plane) of a sphere.</summary>
    public static void WireSphere(Vector3 center, float radius, Color color, float duration = 0f)
    {
        Circle(center, Vector3.UnitX, Vector3.UnitY, radius, color, duration);
        Circle(center, Vector3.UnitX, Vector3.UnitZ, radius, color, duration);
        Circle(center, Vector3.UnitY, Vector3.UnitZ, radius, color, duration);
    }

    /// <summary>A circle in the plane of two unit axes.</summary>
    public static void Circle(Vector3 center, Vector3 axisA, Vector3 axisB, float radius, Color color, float duration = 0f)
    {
        const int Segments = 24;
        var s = S;
        var prev = center + axisA * radius;
        for (int i = 1; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var p = center + (axisA * MathF.Cos(a) + axisB * MathF.Sin(a)) * radius;
            s.QueueLine(prev, p, color, duration);
            prev = p;
        }
    }

    /// <summary>A filled triangle (seen from both sides), blended with the colour's alpha.</summary>
    public static void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, float duration = 0f) => S.QueueTriangle(a, b, c, color, duration);

    /// <summary>A filled axis-aligned box.</summary>
    public static void SolidBox(Vector3 center, Vector3 size, Color color, float duration = 0f)
    {
        var s = S;
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int i = 0; i < 3; i++)
        {
            var n = axes[i]; var u = axes[(i + 1) % 3]; var v = axes[(i + 2) % 3];
            for (int side = -1; side <= 1; side += 2)
            {
                var fc = center + n * h * side;
                var du = u * h; var dv = v * h;
                s.QueueTriangle(fc - du - dv, fc + du - dv, fc + du + dv, color, duration);
                s.QueueTriangle(fc - du - dv, fc + du + dv, fc - du + dv, color, duration);
            }
        }
    }

    /// <summary>A mesh with a material for the given time (immediate geometry; see <see cref="Graphics.DrawMesh(Mesh, Matrix4x4, Material, int, int)"/>).</summary>
    public static void Mesh(Mesh mesh, Matrix4x4 matrix, Material material, float duration = 0f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        S.QueueMesh(mesh, 0, matrix, material, 0, duration);
    }
}
