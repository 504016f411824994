using Trazul.Engine;
using Trazul.Engine.Rendering;
using EngineDebugDraw = Trazul.Engine.Rendering.DebugDraw;

namespace KelvoEngine;

/// <summary>
/// Debug shapes in world space: wire shapes made of single lines through a switchable line function (the engine's
/// debug lines by default, or its gizmo lines), and filled shapes drawn as the engine's immediate geometry in the
/// colours of a material made from "DebugDrawShader". An override of the line function set before a drawing call
/// applies to that whole call, the drawing calls it makes included, and is gone afterwards.
/// </summary>
/// <remarks>The engine has a <c>Trazul.Engine.Rendering.DebugDraw</c> too; this one is the game's toolbox over it.</remarks>
public static class DebugDraw
{
    public const string LOG_TAG = "[DebugDraw] ";
    public const float DefaultPlaneRes = 1.0f;
    public const int _vertexBufferSize = 64;
    public const string SHADER_NAME = "DebugDrawShader";
    const float TWO_PI = 6.2831855f;

    public enum EDrawLineFunc
    {
        Null = 0,
        Debug = 1,
        Gizmos = 2,
    }

    /// <summary>Draws one line from a to b in colour c.</summary>
    public delegate void DDrawLineFunc(Vector3 a, Vector3 b, Color c);

    // The line functions, the override and the scratch buffer of one run.
    sealed class RunState
    {
        public readonly DDrawLineFunc?[] DrawLineFuncs = [null, DrawLine_Debug, DrawLine_Gizmos];
        public EDrawLineFunc DefaultDrawLineFunc = EDrawLineFunc.Debug;
        public EDrawLineFunc OverrideDrawLineFunc = EDrawLineFunc.Null;
        public int DrawLineOverrideLock;
        public readonly Vector3[] VertexBuffer = new Vector3[_vertexBufferSize];
        public Shader? Shader;
        public Material? Material;
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>The line functions by <see cref="EDrawLineFunc"/>; an entry may be replaced (a test records lines through it).</summary>
    public static DDrawLineFunc?[] _drawLineFuncs => S.DrawLineFuncs;

    /// <summary>Sets the line function of the next drawing call (see the class summary).</summary>
    public static EDrawLineFunc DrawLineFunc { set => _setOverrideDrawLineFunc = value; }

    /// <summary>Sets the override; a second override while one is set is refused with a warning, <see cref="EDrawLineFunc.Null"/> always clears.</summary>
    public static EDrawLineFunc _setOverrideDrawLineFunc
    {
        set
        {
            var s = S;
            if (value != EDrawLineFunc.Null && s.OverrideDrawLineFunc != EDrawLineFunc.Null)
            {
                Debug.LogWarning(LOG_TAG + "Override draw-line function already set");
                return;
            }
            s.OverrideDrawLineFunc = value;
        }
    }

    /// <summary>The line function in force: the override when one is set, else the default.</summary>
    public static DDrawLineFunc? _drawLineFunc
    {
        get
        {
            var s = S;
            return s.DrawLineFuncs[(int)(s.OverrideDrawLineFunc != EDrawLineFunc.Null ? s.OverrideDrawLineFunc : s.DefaultDrawLineFunc)];
        }
    }

    public static void DrawLine_Debug(Vector3 a, Vector3 b, Color c) => Debug.DrawLine(a, b, c);

    public static void DrawLine_Gizmos(Vector3 a, Vector3 b, Color c)
    {
        Gizmos.color = c;
        Gizmos.DrawLine(a, b);
    }

    static void Begin() => S.DrawLineOverrideLock++;

    static void End()
    {
        var s = S;
        s.DrawLineOverrideLock--;
        if (s.DrawLineOverrideLock > 0) return;
        s.OverrideDrawLineFunc = EDrawLineFunc.Null;
        s.DrawLineOverrideLock = 0;
    }

    // Every line is drawn with the function in force at that moment.
    static void Line(Vector3 a, Vector3 b, Color c) => _drawLineFunc?.Invoke(a, b, c);

    static Vector3 P(Vector3 p, Func<Vector3, Vector3>? transformPointFn) => transformPointFn != null ? transformPointFn(p) : p;

    // ---- Wire shapes ------------------------------------------------------------------------------------------

    public static void DrawLine(Vector3 start, Vector3 end, Color colour)
    {
        Begin();
        try { Line(start, end, colour); }
        finally { End(); }
    }

    /// <summary>The three axes of a pose: right in red, up in green, forward in blue, each as long as its scale.</summary>
    public static void DrawTransform(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Begin();
        try
        {
            var x = Vector3.Transform(Vector3.UnitX, rotation);
            var y = Vector3.Transform(Vector3.UnitY, rotation);
            var z = Vector3.Cross(x, y);
            DrawLine(position, position + x * scale.X, Color.red);
            DrawLine(position, position + y * scale.Y, Color.green);
            DrawLine(position, position + z * scale.Z, Color.blue);
        }
        finally { End(); }
    }

    /// <summary>A square grid of lines res apart on the plane through pos with the normal, aligned to multiples of res around pos.</summary>
    public static void DrawPlane(Vector3 pos, Vector3 normal, float size, Color colour, Vector3? fwdHint = null, float res = DefaultPlaneRes)
    {
        Begin();
        try
        {
            var f = fwdHint ?? Vector3.UnitZ;
            var right = Vector3.Cross(normal, f);
            if (normal.LengthSquared() == 0f || right.LengthSquared() == 0f) return;
            right = Vector3.Normalize(right);
            var up = Vector3.Cross(right, normal);
            if (up.LengthSquared() == 0f) return;
            up = Vector3.Normalize(up);
            if (!(res > 0f))
            {
                Debug.LogError(LOG_TAG + "DrawPlane: the grid spacing must be above 0");
                return;
            }
            float s0 = -MathF.Truncate(size * 0.5f / res) * res;
            float s1 = s0 + size;
            // Each line's place is counted from s0, so a long grid does not drift by summed rounding.
            for (int i = 0; s0 + i * res <= s1; i++)
            {
                float t = s0 + i * res;
                Line(pos + t * right + s0 * up, pos + t * right + s1 * up, colour);
            }
            for (int i = 0; s0 + i * res <= s1; i++)
            {
                float t = s0 + i * res;
                Line(pos + s0 * right + t * up, pos + s1 * right + t * up, colour);
            }
        }
        finally { End(); }
    }

    /// <summary>The plane dot(x, normal) = distance, drawn around the point of it nearest pos.</summary>
    public static void DrawPlane(Vector3 pos, Vector3 normal, float distance, float size, Color colour, Vector3? fwdHint = null, float res = DefaultPlaneRes)
    {
        Begin();
        try
        {
            float d = Vector3.Dot(pos, normal) - distance;
            DrawPlane(pos - normal * d, normal, size, colour, fwdHint, res);
        }
        finally { End(); }
    }

    /// <summary>A plane given as four numbers: the normal and the offset (a point x lies on it when dot(x, normal) + w = 0).</summary>
    public static void DrawPlane4(Vector3 pos, Vector4 plane, float size, Color colour, Vector3? fwdHint = null, float res = DefaultPlaneRes)
    {
        Begin();
        try { DrawPlane(pos, new Vector3(plane.X, plane.Y, plane.Z), -plane.W, size, colour, fwdHint, res); }
        finally { End(); }
    }

    static void Axes(ref Vector3 centre, ref Vector3 scale, Transform? tm, out Vector3 r, out Vector3 u, out Vector3 f)
    {
        if (tm != null)
        {
            r = tm!.right; u = tm.up; f = tm.forward;
            centre = tm.TransformPoint(centre);
            scale *= tm.lossyScale;
        }
        else
        {
            r = Vector3.UnitX; u = Vector3.UnitY; f = Vector3.UnitZ;
        }
    }

    static void Cube(Vector3[] v, Vector3 c, Vector3 r, Vector3 u, Vector3 f)
    {
        v[0] = c - r - u - f; v[1] = c - r - u + f; v[2] = c - r + u - f; v[3] = c - r + u + f;
        v[4] = c + r - u - f; v[5] = c + r - u + f; v[6] = c + r + u - f; v[7] = c + r + u + f;
    }

    static readonly int[] _boxEdges = [0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7];

    /// <summary>The twelve edges of a box of half-sizes <paramref name="extents"/>, in a transform's frame when one is given.</summary>
    public static void DrawBox(Vector3 centre, Vector3 extents, Color colour, Transform? tm = null)
    {
        Begin();
        try
        {
            Axes(ref centre, ref extents, tm, out var r, out var u, out var f);
            var v = S.VertexBuffer;
            Cube(v, centre, r * extents.X, u * extents.Y, f * extents.Z);
            for (int i = 0; i < _boxEdges.Length; i += 2) Line(v[_boxEdges[i]], v[_boxEdges[i + 1]], colour);
        }
        finally { End(); }
    }

    static readonly int[] _starSpokes = [0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 4, 5, 2, 3, 6, 7, 0, 2, 4, 6, 1, 3, 5, 7];

    /// <summary>Six tips at the outer radius along the axes, each joined to the four corners on its side of a cube of half-size innerRadius.</summary>
    public static void DrawStar(Vector3 pos, float innerRadius, float outerRadius, Color colour, Transform? tm = null)
    {
        Begin();
        try
        {
            var scale = Vector3.One;
            Axes(ref pos, ref scale, tm, out var r, out var u, out var f);
            var v = S.VertexBuffer;
            Cube(v, pos, r * scale.X * innerRadius, u * scale.Y * innerRadius, f * scale.Z * innerRadius);
            v[8] = pos - r * scale.X * outerRadius; v[9] = pos + r * scale.X * outerRadius;
            v[10] = pos - u * scale.Y * outerRadius; v[11] = pos + u * scale.Y * outerRadius;
            v[12] = pos - f * scale.Z * outerRadius; v[13] = pos + f * scale.Z * outerRadius;
            for (int i = 0; i < _starSpokes.Length; i++) Line(v[_starSpokes[i]], v[8 + i / 4], colour);
        }
        finally { End(); }
    }

    /// <summary>Segments of a circle: enough that none is longer than arcLength, and at least 4; 0 (with an error) for an arc length that is not above 0.</summary>
    public static int GetSegmentCount(float radius, float arcLength)
    {
        if (!(arcLength > 0f))
        {
            Debug.LogError(LOG_TAG + "the arc length must be above 0");
            return 0;
        }
        float n = MathF.Ceiling(TWO_PI * radius / arcLength);
        return n >= 4f ? (int)MathF.Min(n, 1 << 20) : 4;
    }

    /// <summary>A circle in the XY plane, starting at +X.</summary>
    public static void DrawCircle(Vector3 centre, float radius, float arcLength, Color colour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Begin();
        try
        {
            int n = GetSegmentCount(radius, arcLength);
            float step = n > 0 ? TWO_PI / n : 0f, a = 0f;
            var prev = P(new Vector3(centre.X + radius, centre.Y, centre.Z), transformPointFn);
            for (int i = 0; i < n; i++)
            {
                a += step;
                var next = P(new Vector3(centre.X + MathF.Cos(a) * radius, centre.Y + MathF.Sin(a) * radius, centre.Z), transformPointFn);
                Line(prev, next, colour);
                prev = next;
            }
        }
        finally { End(); }
    }

    static Vector3 RimXZ(Vector3 c, float r, float a, float y) => new(c.X + MathF.Sin(a) * r, y, c.Z + MathF.Cos(a) * r);

    /// <summary>A circle in the XZ plane (flat on the ground), starting at +Z.</summary>
    public static void DrawCircleXZ(Vector3 centre, float radius, float arcLength, Color colour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Begin();
        try
        {
            int n = GetSegmentCount(radius, arcLength);
            float step = n > 0 ? TWO_PI / n : 0f, a = 0f;
            var prev = P(RimXZ(centre, radius, 0f, centre.Y), transformPointFn);
            for (int i = 0; i < n; i++)
            {
                a += step;
                var next = P(RimXZ(centre, radius, a, centre.Y), transformPointFn);
                Line(prev, next, colour);
                prev = next;
            }
        }
        finally { End(); }
    }

    /// <summary>An upright cylinder: both rims and one upright line per segment.</summary>
    public static void DrawCylinder(Vector3 centre, float radius, float height, float arcLength, Color colour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Begin();
        try
        {
            int n = GetSegmentCount(radius, arcLength);
            float bottom = centre.Y - height / 2f, top = bottom + height;
            float step = n > 0 ? TWO_PI / n : 0f, a = 0f;
            var prevB = P(RimXZ(centre, radius, 0f, bottom), transformPointFn);
            var prevT = P(RimXZ(centre, radius, 0f, top), transformPointFn);
            for (int i = 0; i < n; i++)
            {
                a += step;
                var nextB = P(RimXZ(centre, radius, a, bottom), transformPointFn);
                var nextT = P(RimXZ(centre, radius, a, top), transformPointFn);
                Line(prevB, nextB, colour);
                Line(prevT, nextT, colour);
                Line(prevB, prevT, colour);
                prevB = nextB;
                prevT = nextT;
            }
        }
        finally { End(); }
    }

    /// <summary>A rectangle flat on the XZ plane, width along X and height along Z.</summary>
    public static void DrawRectangleXZ(Vector3 centre, float width, float height, Color colour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Begin();
        try
        {
            float w = width / 2f, h = height / 2f;
            var p0 = P(new Vector3(centre.X - w, centre.Y, centre.Z - h), transformPointFn);
            var p1 = P(new Vector3(centre.X - w, centre.Y, centre.Z + h), transformPointFn);
            var p2 = P(new Vector3(centre.X + w, centre.Y, centre.Z + h), transformPointFn);
            var p3 = P(new Vector3(centre.X + w, centre.Y, centre.Z - h), transformPointFn);
            Line(p0, p1, colour); Line(p1, p2, colour); Line(p2, p3, colour); Line(p3, p0, colour);
        }
        finally { End(); }
    }

    // ---- Filled shapes ----------------------------------------------------------------------------------------

    /// <summary>Finds the shader "DebugDrawShader" and makes the material from it on first use; true when both exist.</summary>
    public static bool CheckMaterial()
    {
        var s = S;
        if (s.Shader == null) s.Shader = Shader.Find(SHADER_NAME);
        if (s.Material == null && s.Shader != null) s.Material = new Material(s.Shader!) { name = SHADER_NAME };
        return s.Shader != null && s.Material != null;
    }

    // The face colour goes through the material (its first and only pass), as the edges' colour does after it.
    static Color UseMaterialColour(Color colour)
    {
        var m = S.Material!;
        m.color = colour;
        return m.color;
    }

    public static void DrawTriImmediate(Vector3 P0, Vector3 P1, Vector3 P2, Color faceColour, Color edgeColour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Begin();
        try
        {
            if (!CheckMaterial()) return;
            P0 = P(P0, transformPointFn); P1 = P(P1, transformPointFn); P2 = P(P2, transformPointFn);
            if (faceColour.a > 0f) EngineDebugDraw.Triangle(P0, P1, P2, UseMaterialColour(faceColour));
            if (edgeColour.a > 0f)
            {
                var c = UseMaterialColour(edgeColour);
                EngineDebugDraw.Line(P0, P1, c); EngineDebugDraw.Line(P1, P2, c); EngineDebugDraw.Line(P2, P0, c);
            }
        }
        finally { End(); }
    }

    public static void DrawQuadImmediate(Vector3 P0, Vector3 P1, Vector3 P2, Vector3 P3, Color faceColour, Color edgeColour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Begin();
        try
        {
            if (!CheckMaterial()) return;
            P0 = P(P0, transformPointFn); P1 = P(P1, transformPointFn); P2 = P(P2, transformPointFn); P3 = P(P3, transformPointFn);
            if (faceColour.a > 0f)
            {
                var c = UseMaterialColour(faceColour);
                EngineDebugDraw.Triangle(P0, P1, P2, c);
                EngineDebugDraw.Triangle(P0, P2, P3, c);
            }
            if (edgeColour.a > 0f)
            {
                var c = UseMaterialColour(edgeColour);
                EngineDebugDraw.Line(P0, P1, c); EngineDebugDraw.Line(P1, P2, c); EngineDebugDraw.Line(P2, P3, c); EngineDebugDraw.Line(P3, P0, c);
            }
        }
        finally { End(); }
    }

    /// <summary>
    /// A ring sector between two radii and two angles (radians) in the XY plane of <paramref name="rotation"/> at
    /// <paramref name="position"/>; edges no longer than maxEdgeLength while the 64 points of the scratch buffer last.
    /// </summary>
    public static void DrawCircleSectorImmediate(Vector3 position, Quaternion rotation, float innerRadius, float outerRadius, float startAngle, float endAngle,
        float maxEdgeLength, Color fillColour, Color edgeColour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Begin();
        try
        {
            if (!CheckMaterial()) return;
            if (!(maxEdgeLength > 0f))
            {
                Debug.LogError(LOG_TAG + "DrawCircleSectorImmediate: the edge length must be above 0");
                return;
            }
            GetSectorPointCounts(startAngle, endAngle, innerRadius, outerRadius, maxEdgeLength, out int I, out int O, out float ratio);
            int nIn = I - 1, nOut = O - 1;
            var v = S.VertexBuffer;
            // A zero radius has no segments: all its points lie at the start angle (a division by zero would make them NaN).
            float inStep = nIn > 0 ? (endAngle - startAngle) / nIn : 0f;
            float outStep = nOut > 0 ? (endAngle - startAngle) / nOut : 0f;
            for (int k = 0; k < I; k++) v[k] = SectorPoint(startAngle + k * inStep, innerRadius, position, rotation, transformPointFn);
            for (int k = 0; k < O; k++) v[I + k] = SectorPoint(startAngle + k * outStep, outerRadius, position, rotation, transformPointFn);

            if (fillColour.a > 0f)
            {
                var c = UseMaterialColour(fillColour);
                int m = 0;
                for (int o = 0; o < nOut; o++)
                {
                    int t = (int)MathF.Ceiling(ratio * o);
                    if (t >= I) t = (int)MathF.Floor(ratio * o);
                    if (t >= I)
                    {
                        Debug.LogWarning("[DebugDraw.DrawCircleSectorImmediate] Inner vertex overflow for outer vertex " + o);
                        break;
                    }
                    if (t != m) EngineDebugDraw.Triangle(v[I + o], v[m], v[t], c);
                    EngineDebugDraw.Triangle(v[I + o], v[t], v[I + o + 1], c);
                    m = t;
                }
            }
            if (edgeColour.a > 0f)
            {
                var c = UseMaterialColour(edgeColour);
                for (int k = 0; k < nIn; k++) EngineDebugDraw.Line(v[k], v[k + 1], c);
                for (int k = 0; k < nOut; k++) EngineDebugDraw.Line(v[I + k], v[I + k + 1], c);
                EngineDebugDraw.Line(v[0], v[I], c);
                EngineDebugDraw.Line(v[I - 1], v[I + O - 1], c);
            }
        }
        finally { End(); }
    }

    /// <summary>How many inner and outer points a sector takes, reduced to fit the 64-point scratch buffer; ratio is inner / outer before the reduction.</summary>
    public static void GetSectorPointCounts(float startAngle, float endAngle, float innerRadius, float outerRadius, float maxEdgeLength, out int innerPoints, out int outerPoints, out float ratio)
    {
        float sweep = MathF.Abs(endAngle - startAngle);
        int nIn = (int)MathF.Min(MathF.Ceiling(sweep * innerRadius / maxEdgeLength), 1 << 20);
        int nOut = (int)MathF.Min(MathF.Ceiling(sweep * outerRadius / maxEdgeLength), 1 << 20);
        innerPoints = Math.Max(nIn, 0) + 1;
        outerPoints = Math.Max(nOut, 0) + 1;
        ratio = innerPoints / (float)outerPoints;
        if (innerPoints + outerPoints <= _vertexBufferSize) return;
        outerPoints = (int)MathF.Floor(_vertexBufferSize / (ratio + 1f));
        innerPoints = Math.Max((int)MathF.Floor(ratio * outerPoints), 1);
        if (innerPoints + outerPoints <= _vertexBufferSize) return;
        Debug.LogWarning("[DebugDraw.DrawCircleSectorImmediate] Vertex buffer still too small after attempted fix");
        // Drawing on would run past the buffer: the outer edge gives up the points that do not fit.
        outerPoints = Math.Max(_vertexBufferSize - innerPoints, 1);
    }

    static Vector3 SectorPoint(float angle, float radius, Vector3 position, Quaternion rotation, Func<Vector3, Vector3>? transformPointFn)
        => P(Vector3.Transform(new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f), rotation) + position, transformPointFn);
}
