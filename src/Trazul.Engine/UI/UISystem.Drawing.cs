using Trazul.Engine.Gui;
using Trazul.Engine.Rendering;

namespace Trazul.Engine.UI;

public sealed partial class UISystem
{
    // ---- Drawing -----------------------------------------------------------------------------------

    internal void RecordCanvases(UIDrawList list)
    {
        SortScreenCanvases();
        BeginPass();
        _ctx.List = list;
        _ctx.Measurer = TextMeasurer;
        float screenHeight = ScreenSize.Y;
        KeptCanvasCount = 0;
        KeptSubtreeCount = 0;
        // While no group changed since they were found, the canvases to look at are those not faded out then.
        bool listed = KeepDrawing && LeaveOutFaded;
        if (listed) RefreshShown();
        int next = 0;
        for (int i = 0; i < _sorted.Count; i++)
        {
            if (listed)
            {
                // A graphic's drawing that changed a group leaves every later canvas to be asked again.
                if (!ShownStillHolds()) listed = false;
                else if (next == _shown.Count) break;
                else i = _shown[next++];
            }
            var c = _sorted[i];
            if (!listed && FadedOut(c)) continue;
            if (!BeginCanvas(c, _sortedRoots[i])) continue;
            var start = c.transform;
            var parent = start.parent;
            if (!ReferenceEquals(parent, c.RecordedParent) || parent is null)
            {
                c.RecordedParent = parent;
                c.RecordedParentRect = parent as RectTransform;
            }
            var above = c.RecordedParentRect is { } p ? p.rect.size : Vector2.Zero;
            float alpha = 1f;
            if (parent is not null && GroupsMayBeAbove(c)) CanvasGroup.Effective(parent, out alpha, out _, out _);
            _inWorld = _projecting is not null;
            if (_inWorld && !PlaneOf(c, start)) continue;
            var key = KeyOf(c, start, alpha, above, _inWorld ? 0f : screenHeight);
            int begin = list.Count;
            if (KeepDrawing && c.Kept is { } kept && kept.TryHandOver(in key, list, DestroyedVersion))
            {
                KeptCanvasCount++;
                if (CheckKeptDrawing) CheckKept(c, start, alpha, above, screenHeight, list, begin);
                continue;
            }
            // The screen canvases keep their subtrees too: the HUD has one or two moving parts among many still ones.
            _keepBelow = KeepDrawing && KeepSubtrees && !_inWorld;
            _belowKey = key;
            int subtrees = KeptSubtreeCount;
            RecordCanvas(c, start, alpha, above, screenHeight, list);
            _keepBelow = false;
            if (!KeepDrawing) continue;
            var keep = c.Kept ??= new KeptDrawing();
            if (_ctx.KeepsNothing) keep.Forget();
            else keep.Keep(in key, list, begin, _ctx.MaterialsRead, DestroyedVersion);
            if (CheckKeptDrawing && KeptSubtreeCount != subtrees) CheckKept(c, start, alpha, above, screenHeight, list, begin);
        }
        _inWorld = false;
        _ctx.ScreenHeight = screenHeight;
    }

    /// <summary>
    /// Whether a canvas whose inputs did not change since it was recorded hands over the commands it recorded then
    /// instead of walking its elements again (on unless a test compares against walking every frame).
    /// </summary>
    internal bool KeepDrawing = true;

    /// <summary>
    /// Whether a walked screen canvas hands over the kept drawings of its still subtrees (on unless a measurement
    /// compares against walking the whole canvas).
    /// </summary>
    internal bool KeepSubtrees = true;

    /// <summary>
    /// Whether canvases found faded out by their own group are left out of the walk until a group changes (on unless a
    /// measurement compares against asking every canvas each frame).
    /// </summary>
    internal bool LeaveOutFaded = true;

    /// <summary>How many canvases handed over their kept drawing in the last render phase instead of walking.</summary>
    public int KeptCanvasCount { get; private set; }

    /// <summary>
    /// How many subtrees of walked screen canvases handed over their kept drawing in the last render phase instead of
    /// walking (a canvas handed over whole counts none).
    /// </summary>
    public int KeptSubtreeCount { get; private set; }

    // While a screen canvas is walked: whether its subtrees keep their drawings, and the canvas's own inputs, which
    // each subtree's key shares.
    bool _keepBelow;
    KeptDrawing.Key _belowKey;

    /// <summary>
    /// For checking: every kept drawing handed over is compared with a walk of its canvas made beside it, and every
    /// kept translation replayed with its commands translated afresh; a difference is counted in
    /// <see cref="KeptDrawingMismatches"/> and logged as an error. Off by default (it walks every canvas twice).
    /// </summary>
    public bool CheckKeptDrawing { get; set; }

    /// <summary>
    /// How many kept drawings differed from a walk made beside them, or their kept canvas commands from a translation
    /// made beside them (see <see cref="CheckKeptDrawing"/>).
    /// </summary>
    public int KeptDrawingMismatches { get; private set; }

    /// <summary>
    /// How many runs of kept commands the last replay onto the render system's canvas lists appended as the canvas
    /// commands they were replayed as before, instead of translating each command.
    /// </summary>
    public int KeptTranslationCount { get; private set; }

    // Read at each hand-over and keep: a graphic's drawing earlier in the walk may have destroyed something.
    static int DestroyedVersion => EngineRuntime.Current.DestroyedVersion;

    KeptDrawing.Key KeyOf(Canvas c, Transform start, float alpha, Vector2 above, float screenHeight)
    {
        // Composed now, so that a move of anything above reaches this transform's version from here on.
        _ = start.WorldMatrix;
        return new KeptDrawing.Key
        {
            Transform = start,
            Drawing = c,
            DrawVersion = start.DrawVersion,
            BelowVersion = start.BelowVersion,
            WorldVersion = start.WorldVersion,
            Layer = c.gameObject.layer,
            Alpha = alpha,
            ScreenHeight = screenHeight,
            Above = above,
            GroupsIgnoreParents = SomeGroupIgnoresParents,
            Measurer = TextMeasurer,
        };
    }

    // One canvas walked and recorded; _inWorld and the plane are set for a world canvas.
    void RecordCanvas(Canvas c, Transform start, float alpha, Vector2 above, float screenHeight, UIDrawList list)
    {
        _ctx.MaterialsRead.Clear();
        _ctx.MaterialsFrom = 0;
        _ctx.KeepsNothing = false;
        if (_inWorld)
        {
            // Drawn in the canvas's own plane: layout and text keep the canvas's units whatever the camera does, and the
            // back end places the plane in the scene (turned, with depth). With a screen height of 0 the y-up local
            // rectangles become y-down canvas rectangles (y' = -y), which the plane's flip undoes.
            _ctx.ScreenHeight = 0f;
            int begin = list.Count;
            list.BeginWorld(c.PlaneToWorld, c.gameObject.layer);
            DrawTree(start, c, alpha, list, above);
            // A canvas that drew nothing (a faded-out price panel) leaves no range for the back end to place.
            if (list.Count == begin + 1) list.Truncate(begin);
            else list.EndWorld();
        }
        else
        {
            _ctx.ScreenHeight = screenHeight;
            DrawTree(start, c, alpha, list, above);
        }
    }

    UIDrawList? _checkList;

    void CheckKept(Canvas c, Transform start, float alpha, Vector2 above, float screenHeight, UIDrawList list, int begin)
    {
        var fresh = _checkList ??= new UIDrawList();
        fresh.Clear();
        _ctx.List = fresh;
        bool keepBelow = _keepBelow;
        _keepBelow = false; // the walk beside it draws every element afresh
        try { RecordCanvas(c, start, alpha, above, screenHeight, fresh); }
        finally { _ctx.List = list; _keepBelow = keepBelow; }
        bool same = fresh.Count == list.Count - begin;
        for (int i = 0; same && i < fresh.Count; i++) same = SameCommand(in fresh[i], in list[begin + i]);
        if (same) return;
        KeptDrawingMismatches++;
        Debug.LogError($"Canvas {c.name} handed over a kept drawing that differs from its walk ({list.Count - begin} commands against {fresh.Count})", c);
    }

    static bool SameCommand(in UIDrawCommand a, in UIDrawCommand b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Uv == b.Uv && a.Color == b.Color && ReferenceEquals(a.Asset, b.Asset) &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.Size == b.Size && a.Radius == b.Radius &&
        a.Border == b.Border && a.World == b.World;

    // The places in the sorted list of the canvases not faded out by their own group, and what that was found at: the
    // sort, the groups made and changed, and whether a group ignores its parents. Most price panels stay faded out
    // for many frames, and the walk then does not touch them at all.
    readonly List<int> _shown = new();
    (int Sorts, int Made, int Changes, bool Ignores) _shownAt = (-1, 0, 0, false);
    int _sorts;

    // A canvas its own group has faded out (most price panels, most of the time) draws nothing: no need to walk up for
    // the groups above it or to place its plane.
    bool FadedOut(Canvas c) => !SomeGroupIgnoresParents && OwnGroupOf(c) is { } own && own.alpha <= 0f && own.isActiveAndEnabled;

    bool ShownStillHolds() => _shownAt == (_sorts, GroupsMade, GroupChanges, SomeGroupIgnoresParents);

    void RefreshShown()
    {
        if (ShownStillHolds()) return;
        _shown.Clear();
        for (int i = 0; i < _sorted.Count; i++)
            if (!FadedOut(_sorted[i])) _shown.Add(i);
        _shownAt = (_sorts, GroupsMade, GroupChanges, SomeGroupIgnoresParents);
    }

    /// <summary>Counts canvas groups made anywhere in the runtime, so a canvas's notes of the groups on and above it can tell they are stale.</summary>
    internal int GroupsMade;

    // The group on the canvas's own object, noted until a group is made somewhere: most world canvases are price
    // panels faded out by their own group, and their components need no search every frame to say so.
    CanvasGroup? OwnGroupOf(Canvas c)
    {
        if (c.OwnGroupMade != GroupsMade)
        {
            c.OwnGroup = c.GetComponent<CanvasGroup>();
            c.OwnGroupMade = GroupsMade;
        }
        var g = c.OwnGroup;
        return g is null || g.IsDestroyed ? null : g;
    }

    // Whether a canvas group may lie on the canvas's ancestors (the price panels lie deep in the island's tree, with
    // none above them): noted until a transform moves to another parent or a group is made.
    bool GroupsMayBeAbove(Canvas c)
    {
        int hierarchy = EngineRuntime.Current.ReparentVersion;
        if (c.GroupsAboveHierarchy == hierarchy && c.GroupsAboveMade == GroupsMade) return c.GroupAbove;
        bool any = false;
        for (var x = c.transform.parent; x is not null && !any; x = x.parent) any = x.gameObject.GetComponent<CanvasGroup>() is not null;
        c.GroupAbove = any;
        c.GroupsAboveHierarchy = hierarchy;
        c.GroupsAboveMade = GroupsMade;
        return any;
    }

    bool _inWorld;
    Matrix4x4 _canvasWorldToLocal;
    Transform? _canvasTransform;
    int _canvasVersion;

    // The world canvas's plane for the back end and the way back into it, worked out again only after the canvas's
    // world pose changed (the island's counters and bubbles stand still); false when it cannot be inverted.
    bool PlaneOf(Canvas c, Transform start)
    {
        if (!ReferenceEquals(c.PlaneTransform, start) || c.PlaneVersion != start.WorldVersion)
        {
            var toWorld = start.localToWorldMatrix;
            c.PlaneInvertible = Matrix4x4.Invert(toWorld, out c.PlaneFromWorld);
            c.PlaneToWorld = Matrix4x4.CreateScale(1f, -1f, 1f) * toWorld;
            c.PlaneTransform = start;
            c.PlaneVersion = start.WorldVersion;
        }
        if (!c.PlaneInvertible) return false;
        _canvasWorldToLocal = c.PlaneFromWorld;
        _canvasTransform = start;
        _canvasVersion = c.PlaneVersion;
        return true;
    }

    /// <summary>An element of a world canvas in the canvas's own plane (y up, canvas units) and its units per local unit.</summary>
    bool CanvasRect(RectTransform rt, Rect local, out Rect r, out float scale)
    {
        if (rt.PlacedStillHolds(local, _canvasTransform, _canvasVersion))
        {
            r = rt.PlacedRect;
            scale = rt.PlacedScale;
            return true;
        }
        var m = rt.localToWorldMatrix * _canvasWorldToLocal;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(new Vector3(i < 2 ? local.xMin : local.xMax, (i & 1) == 0 ? local.yMin : local.yMax, 0f), m);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        r = Rect.MinMaxRect(x0, y0, x1, y1);
        scale = local.height > 0f ? r.height / local.height : 1f;
        rt.NotePlaced(local, _canvasTransform, _canvasVersion, r, scale);
        return true;
    }

    // parentSize: the size of the parent's rectangle (zero when the parent is no rectangle), handed down the walk.
    void DrawTree(Transform t, Canvas drawing, float alpha, UIDrawList list, Vector2 parentSize)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.Components;
        var rt = t as RectTransform;
        Graphic? sole;
        int kinds = rt is null ? DrawKinds.Scan(comps, out sole) : rt.DrawKindsOf(go, out sole);
        bool clip = false;
        Mask? mask = null;
        if ((kinds & DrawKinds.ShapesSubtree) != 0)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Canvas cv when !ReferenceEquals(cv, drawing) && !cv.IsDestroyed && (!cv.enabled || cv.overrideSorting):
                        return; // a disabled canvas hides its subtree; an overriding one draws in its own place in the order
                    case CanvasGroup g when g.isActiveAndEnabled:
                        alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                        break;
                    case Mask m when m.isActiveAndEnabled: mask = m; clip = true; break;
                    case RectMask2D rm when rm.isActiveAndEnabled: clip = true; break;
                }
            }
        }
        if (alpha <= 0f && !SomeGroupIgnoresParents) return;
        var local = rt is not null ? rt.RectWithin(parentSize) : default;
        if (rt is not null && (_inWorld ? CanvasRect(rt, local, out var world, out float scale) : OverlayRect(rt, local, out world, out scale)))
        {
            _ctx.Alpha = alpha;
            _ctx.Scale = scale;
            if ((kinds & DrawKinds.HasGraphic) != 0 && (mask is null || mask.showMaskGraphic))
            {
                if (sole is not null) Populate(sole, world);
                else
                {
                    for (int i = 0; i < comps.Count; i++)
                        if (comps[i] is Graphic g) Populate(g, world);
                }
            }
            if (clip) list.PushScissor(_ctx.ToScreen(ClipRect(rt, world, scale, go)));
        }
        else clip = false;
        var children = rt is not null ? rt.ChildrenToShow() : t.ChildList;
        // Below a branch one child's change leaves its siblings' drawings as they were.
        if (_keepBelow && children.Count > 1)
            for (int i = 0; i < children.Count; i++) DrawBelow(children[i], drawing, alpha, list, local.size);
        else
            for (int i = 0; i < children.Count; i++) DrawTree(children[i], drawing, alpha, list, local.size);
        if (clip) list.PopScissor();
    }

    // One child subtree of a walked screen canvas: handed over as it was recorded while its inputs hold, walked
    // otherwise. What it is recorded from is the canvas's key narrowed to the subtree: its transform's versions, the
    // alpha and parent size handed down to it; a material's colour and an asset destroyed are checked as a canvas's.
    void DrawBelow(Transform t, Canvas drawing, float alpha, UIDrawList list, Vector2 parentSize)
    {
        if (t is not RectTransform rt || !t.gameObject.activeSelf)
        {
            DrawTree(t, drawing, alpha, list, parentSize);
            return;
        }
        var key = _belowKey;
        _ = rt.WorldMatrix; // composed now, as for a canvas's key
        key.Transform = rt;
        key.DrawVersion = rt.DrawVersion;
        key.BelowVersion = rt.BelowVersion;
        key.WorldVersion = rt.WorldVersion;
        key.Alpha = alpha;
        key.Above = parentSize;
        int begin = list.Count;
        if (rt.KeptBelow is { } kept && kept.TryHandOver(in key, list, DestroyedVersion))
        {
            kept.AddMaterialsTo(_ctx.MaterialsRead);
            KeptSubtreeCount++;
            return;
        }
        bool still = rt.BelowKey.Same(in key);
        rt.BelowKey = key;
        bool keepsNothing = _ctx.KeepsNothing;
        int materialsFrom = _ctx.MaterialsFrom, read = _ctx.MaterialsRead.Count;
        _ctx.KeepsNothing = false;
        _ctx.MaterialsFrom = read;
        DrawTree(t, drawing, alpha, list, parentSize);
        if (still && !_ctx.KeepsNothing) (rt.KeptBelow ??= new KeptDrawing()).Keep(in key, list, begin, _ctx.MaterialsRead, DestroyedVersion, read);
        else rt.KeptBelow?.Forget();
        _ctx.KeepsNothing |= keepsNothing;
        _ctx.MaterialsFrom = materialsFrom;
    }

    // A screen canvas's element on the screen, kept while its world pose and local rectangle hold (its world pose
    // covers every scale above it).
    bool OverlayRect(RectTransform rt, Rect local, out Rect r, out float scale)
    {
        if (!rt.PlacedStillHolds(local, null, 0))
        {
            ScreenRect(rt, local, out var placed, out float s);
            rt.NotePlaced(local, null, 0, placed, s);
        }
        r = rt.PlacedRect;
        scale = rt.PlacedScale;
        return true;
    }

    void Populate(Graphic g, Rect world)
    {
        if (!g.isActiveAndEnabled) return;
        try { g.Populate(_ctx, world); }
        catch (Exception e)
        {
            // What it failed on may come right without any setter: walked again every frame, as if nothing were kept.
            _ctx.KeepsNothing = true;
            Debug.LogException(e, g);
        }
    }

    static Rect ClipRect(RectTransform rt, Rect r, float scale, GameObject go)
    {
        var rm = go.GetComponent<RectMask2D>();
        if (rm is not null && rm.isActiveAndEnabled)
        {
            var p = rm.padding * scale;
            r = Rect.MinMaxRect(r.xMin + p.X, r.yMin + p.Y, r.xMax - p.Z, r.yMax - p.W);
            if (r.width < 0f) r.width = 0f;
            if (r.height < 0f) r.height = 0f;
        }
        return r;
    }
}
