namespace Trazul.Engine.Rendering;

/// <summary>Builds camera-facing strips (lines and trails) into a draw list's blended triangles.</summary>
public static class Ribbon
{
    /// <summary>
    /// Appends a strip through <paramref name="points"/> for one view. Each point's <paramref name="along"/> value (0..1)
    /// picks its width between <paramref name="startWidth"/> and <paramref name="endWidth"/> and its colour between the
    /// two colours. The strip turns about its own axis to face the camera.
    /// </summary>
    public static void Emit(DrawList list, in CameraView view, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> along,
        float startWidth, float endWidth, Color startColor, Color endColor, bool loop)
        => Emit(list, view, points, along, startWidth, endWidth, null, 1f, startColor, endColor, loop);

    /// <summary>
    /// As above, with the width taken from <paramref name="widthCurve"/> (evaluated at each point's 0..1 value, times
    /// <paramref name="widthMultiplier"/>) when it is set.
    /// </summary>
    public static void Emit(DrawList list, in CameraView view, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> along,
        float startWidth, float endWidth, Animation.AnimationCurve? widthCurve, float widthMultiplier, Color startColor, Color endColor, bool loop)
    {
        int n = points.Length;
        if (n < 2) return;
        int segments = loop ? n : n - 1;
        // Room for every quad up front, written in place; counted in once all are written.
        var tris = list.Triangles;
        int at = tris.Count;
        tris.EnsureCapacity(at + segments * 6);
        var v = tris.Items;
        Vector3 prevLeft = default, prevRight = default;
        Color32 prevColor = default;
        Vector3 firstLeft = default, firstRight = default;
        Color32 firstColor = default;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            Vector3 tangent;
            if (loop) tangent = points[(i + 1) % n] - points[(i - 1 + n) % n];
            else if (i == 0) tangent = points[1] - points[0];
            else if (i == n - 1) tangent = points[n - 1] - points[n - 2];
            else tangent = points[i + 1] - points[i - 1];
            var toCamera = view.Orthographic ? -view.Forward : view.Position - p;
            var side = Vector3.Cross(tangent, toCamera);
            float len = side.Length();
            side = len > 1e-6f ? side / len : view.Right;
            float t = Mathf.Clamp01(along[i]);
            float half = (widthCurve is null ? Mathf.LerpUnclamped(startWidth, endWidth, t) : widthCurve.Evaluate(t) * widthMultiplier) * 0.5f;
            Color32 c = Color.LerpUnclamped(startColor, endColor, t);
            var left = p - side * half;
            var right = p + side * half;
            if (i > 0) at = Quad(v, at, prevLeft, prevRight, right, left, prevColor, c);
            else { firstLeft = left; firstRight = right; firstColor = c; }
            prevLeft = left; prevRight = right; prevColor = c;
        }
        if (loop && segments == n) at = Quad(v, at, prevLeft, prevRight, firstRight, firstLeft, prevColor, firstColor);
        tris.SetCountUncleared(at);
    }

    // Two triangles (a, b, c) and (a, c, d) from index at; returns the index after them.
    static int Quad(ColoredVertex[] v, int at, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 ca, Color32 cb)
    {
        v[at] = new ColoredVertex(a, ca);
        v[at + 1] = new ColoredVertex(b, ca);
        v[at + 2] = new ColoredVertex(c, cb);
        v[at + 3] = new ColoredVertex(a, ca);
        v[at + 4] = new ColoredVertex(c, cb);
        v[at + 5] = new ColoredVertex(d, cb);
        return at + 6;
    }

    /// <summary>Appends a square facing the camera (a particle), centred on <paramref name="center"/>.</summary>
    public static void Billboard(DrawList list, in CameraView view, Vector3 center, float size, Color32 color)
    {
        var r = view.Right * (size * 0.5f);
        var u = view.Up * (size * 0.5f);
        var tris = list.Triangles;
        tris.Add(new ColoredVertex(center - r - u, color));
        tris.Add(new ColoredVertex(center - r + u, color));
        tris.Add(new ColoredVertex(center + r + u, color));
        tris.Add(new ColoredVertex(center - r - u, color));
        tris.Add(new ColoredVertex(center + r + u, color));
        tris.Add(new ColoredVertex(center + r - u, color));
    }
}
