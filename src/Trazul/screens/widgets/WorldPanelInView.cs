using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// Keeps a world panel (a cell's price) readable: while the panel shows and its cell is in the camera's view, the
/// panel slides sideways and towards or away from the camera, at its own height, until it lies inside the window
/// and below the HUD's top row. A panel of a cell at the top of the view would otherwise float up behind the coin counter, and
/// one at an edge would be cut by it. Out of view, the panel stays where it was built.
/// </summary>
public class WorldPanelInView : Behaviour
{
    public const string LOG_TAG = "[WorldPanelInView] ";

    /// <summary>Pixels kept clear between the panel and the window's edges or the HUD.</summary>
    public float _margin = 8f;
    /// <summary>The panel's fade: a faded-out panel is left alone.</summary>
    public CanvasGroup? _group;
    /// <summary>The parts that show (the cost rows); hidden ones do not count. Empty: the whole canvas.</summary>
    public RectTransform[] _parts = Array.Empty<RectTransform>();

    [NonSerialized] Vector3 _builtLocal;
    [NonSerialized] bool _hasBuilt;
    [NonSerialized] readonly Vector3[] _corners = new Vector3[4];

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt) return;
        if (!_hasBuilt)
        {
            _builtLocal = rt.localPosition;
            _hasBuilt = true;
        }
        // The place is worked out from the built one without moving the panel on the way, then written once and only
        // when it differs: a still panel is not marked moved (with its whole subtree) every frame.
        // A faded-out panel (most of them, most of the time) only goes back to where it was built.
        var cam = _group != null && _group.alpha <= 0f ? null : Camera.main;
        float w = cam != null ? Screen.width : 0f, h = cam != null ? Screen.height : 0f;
        if (cam == null || w <= 0f || h <= 0f)
        {
            PlaceAt(rt, _builtLocal);
            return;
        }
        // The camera is read once for every point measured below (up to a few dozen corners a frame).
        var view = new ScreenProjection(cam);
        var parent = rt.parent;
        var built = parent != null ? parent.TransformPoint(_builtLocal) : _builtLocal;
        // Corners are measured at a candidate place by shifting the ones where the panel now stands.
        var now = rt.position;

        // The cell it prices must be in view: some of it on screen and not under the HUD. A panel is not pulled in
        // for a cell the player cannot see.
        var hud = ScreenGame._pInstance;
        float top = hud != null ? MathF.Min(h, hud.GetTopRowBottom()) : h;
        if (!CellInView(view, parent != null ? parent.position : built, w, top) || !ScreenRect(rt, view, built - now, out var r))
        {
            PlaceAt(rt, _builtLocal);
            return;
        }
        var ct = cam.transform;
        var at = built;

        // Down (or up) the screen first, by coming nearer to (or going from) the camera at the same height: sliding
        // in the camera's plane would sink the panel into the ground in front of it, where the ground hides it.
        float dy = Shift(r.yMin, r.yMax, _margin, top - _margin);
        var toCamera = -ct.forward;
        toCamera.Y = 0f;
        if (dy != 0f && toCamera.LengthSquared() > 1e-6f)
        {
            toCamera = Vector3.Normalize(toCamera);
            for (int step = 0; step < 6 && MathF.Abs(dy) > 0.5f; step++)
            {
                bool measured = ScreenRect(rt, view, at + toCamera - now, out var moved);
                float perUnit = measured ? (moved.yMax + moved.yMin - r.yMax - r.yMin) * 0.5f : 0f;
                if (MathF.Abs(perUnit) < 1e-3f) break;
                float slid = Vector3.Dot(at - built, toCamera);
                float units = Math.Clamp(dy / perUnit, -MAX_SLIDE - slid, MAX_SLIDE - slid);
                var next = at + toCamera * units;
                if (!ScreenRect(rt, view, next - now, out r)) { PlaceAtWorld(rt, at); return; }
                at = next;
                dy = Shift(r.yMin, r.yMax, _margin, top - _margin);
            }
        }

        // Then sideways along the camera's right, at the panel's depth, where nearness has put it: only as far as
        // the window's edge, which with some of its cell in view is never far.
        float dx = Shift(r.xMin, r.xMax, _margin, w - _margin);
        if (dx != 0f)
        {
            float depth = Vector3.Dot(at - ct.position, ct.forward);
            if (depth > 0f)
            {
                float perPixel = 2f * depth * MathF.Tan(cam.fieldOfView * (MathF.PI / 360f)) / h;
                var right = ct.right;
                right.Y = 0f;
                if (right.LengthSquared() > 1e-6f) at += Vector3.Normalize(right) * (dx * perPixel);
            }
        }
        PlaceAtWorld(rt, at);
    }

    static void PlaceAt(RectTransform rt, Vector3 local)
    {
        if (rt.localPosition != local) rt.localPosition = local;
    }

    static void PlaceAtWorld(RectTransform rt, Vector3 world)
        => PlaceAt(rt, rt.parent != null ? rt.parent.InverseTransformPoint(world) : world);

    /// <summary>World units a panel comes nearer (or goes farther) at most: a cell, so it stays over or beside its own.</summary>
    public const float MAX_SLIDE = IslandLayout.CELL;

    // Whether any of the cell's square (at ground height, shrunk by a quarter so a sliver at an edge does not count)
    // is on screen.
    static bool CellInView(in ScreenProjection cam, Vector3 centre, float w, float h)
    {
        float half = IslandLayout.CELL * 0.375f;
        for (int i = 0; i < 5; i++)
        {
            var p = centre + (i switch { 1 => new Vector3(-half, 0f, -half), 2 => new Vector3(half, 0f, -half), 3 => new Vector3(-half, 0f, half), 4 => new Vector3(half, 0f, half), _ => Vector3.Zero });
            var s = cam.WorldToScreenPoint(p);
            if (s.Z > 0f && s.X >= 0f && s.X <= w && s.Y >= 0f && s.Y <= h) return true;
        }
        return false;
    }

    // The panel's screen rectangle were it moved by a world offset; false when a corner is behind the camera.
    bool ScreenRect(RectTransform rt, in ScreenProjection cam, Vector3 offset, out (float xMin, float yMin, float xMax, float yMax) r)
    {
        r = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        bool any = false;
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part == null || !part.gameObject.activeInHierarchy) continue;
            if (!Add(part, cam, offset, ref r)) return false;
            any = true;
        }
        return any || Add(rt, cam, offset, ref r);
    }

    bool Add(RectTransform rt, in ScreenProjection cam, Vector3 offset, ref (float xMin, float yMin, float xMax, float yMax) r)
    {
        rt.GetWorldCorners(_corners);
        for (int i = 0; i < 4; i++)
        {
            var p = cam.WorldToScreenPoint(_corners[i] + offset);
            if (p.Z <= 0f) return false;
            r = (MathF.Min(r.xMin, p.X), MathF.Min(r.yMin, p.Y), MathF.Max(r.xMax, p.X), MathF.Max(r.yMax, p.Y));
        }
        return true;
    }

    // How far to move a span so it lies within [lo, hi]; a span wider than the room keeps its high end in.
    static float Shift(float min, float max, float lo, float hi)
    {
        if (max > hi) return hi - max;
        if (min < lo) return MathF.Min(lo - min, hi - max);
        return 0f;
    }
}
