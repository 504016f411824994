using Trazul.Engine.Gui;
using Trazul.Engine.Rendering;

namespace Trazul.Engine.UI;

/// <summary>
/// The interface of one runtime. After input is polled: layout is brought up to date, the immediate-mode input
/// passes run, then the current event system processes pointers and keys. In the render phase: layout again,
/// state tints, then every screen canvas is recorded into <see cref="DrawList"/> in ascending sorting order (ties in
/// the order the canvases were enabled), then the immediate-mode layout and repaint passes; the list is finally
/// replayed onto <see cref="DrawTarget"/> (the render system's canvas list unless replaced). World-space canvases are
/// recorded first (beneath the screen canvases), each element projected through the canvas's camera (else the main camera)
/// to its screen bounds. The system's render phase runs before the render system's, so all of it shows in the same frame.
/// </summary>
public sealed partial class UISystem : EngineSystem, IMemberSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    // The root of each sorted canvas: it changes only with the changes that sort the canvases again.
    readonly List<Canvas> _sortedRoots = new();
    readonly List<EventSystem> _eventSystems = new();
    internal readonly List<Selectable> Selectables = new();
    internal readonly List<Behaviour> LayoutControllers = new();
    readonly UIDrawContext _ctx = new();
    readonly List<RaycastResult> _scratchHits = new();
    readonly List<Rect> _clipStack = new();
    int _registerCounter, _depthCounter;
    EventSystem? _current;
    // The drawing order changes only when a canvas comes or goes, moves in the hierarchy or changes its order or
    // placement; until then the sorted list of the last frame stands (drawing and raycasting share it).
    bool _orderDirty = true;

    /// <summary>Runs after the other systems of a phase.</summary>
    public override int Order => SystemOrder.UI;

    void IMemberSystem.Join(Behaviour member)
    {
        switch (member)
        {
            case Canvas c: AddCanvas(c); break;
            case EventSystem e: AddEventSystem(e); break;
            case Selectable s: AddSelectable(s); break;
            case LayoutGroup or ContentSizeFitter: AddLayoutController(member); break;
            default: throw new InvalidOperationException($"UISystem takes no {member.GetType().Name}");
        }
    }

    void IMemberSystem.Leave(Behaviour member)
    {
        switch (member)
        {
            case Canvas c: RemoveCanvas(c); break;
            case EventSystem e: RemoveEventSystem(e); break;
            case Selectable s: RemoveSelectable(s); break;
            case LayoutGroup or ContentSizeFitter: RemoveLayoutController(member); break;
        }
    }

    Vector2? _screenOverride;

    /// <summary>The screen in pixels: the display's size (<see cref="Screen"/>) unless set here (tests fix a size).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            if (_screenOverride is { } s) return s;
            var d = EngineRuntime.Current.GetSystem<RenderSystem>().Display;
            return new Vector2(d.Width, d.Height);
        }
        set => _screenOverride = value;
    }

    /// <summary>Where the recorded drawing is replayed each frame (the render system's canvas list by default); null records only.</summary>
    public IUIDrawTarget? DrawTarget { get; set; } = new CanvasRendererTarget(static () => EngineRuntime.Current.GetSystem<RenderSystem>().Canvas);

    /// <summary>Measures text for layout and drawing (the render system's font service by default).</summary>
    public ITextMeasurer TextMeasurer { get; set; } = FontServiceTextMeasurer.Instance;

    /// <summary>The drawing recorded in the last render phase.</summary>
    public UIDrawList DrawList { get; } = new();

    /// <summary>True while all interface input is switched off (<see cref="EventSystem.DisableAll"/>).</summary>
    public bool InputDisabled { get; set; }

    /// <summary>The immediate-mode interface state of this runtime.</summary>
    internal GuiState Gui { get; } = new();

    internal bool LayoutDirty = true;

    /// <summary>
    /// Set once any group of this runtime ignores its parents; until then nothing below a group faded to 0 can
    /// show, so drawing skips the whole subtree.
    /// </summary>
    internal bool SomeGroupIgnoresParents;

    /// <summary>Counts changes to any canvas group that could fade a canvas in or out: its alpha, enabling, disabling.</summary>
    internal int GroupChanges;

    // ---- Registration ----------------------------------------------------------------------

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegisterOrder = _registerCounter++;
        _canvases.Add(c);
        LayoutDirty = true;
        _orderDirty = _placedDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (_canvases.Remove(c)) _orderDirty = _placedDirty = true;
        c.Kept?.Forget();
    }

    /// <summary>Asks for the canvases to be sorted again before they are next drawn or hit.</summary>
    internal void MarkCanvasOrderDirty() => _orderDirty = _placedDirty = true;

    // The root canvases not placed in the world, the only ones fitted to the screen (twice a frame; most canvases are
    // price panels in the world, and the HUD's own canvases lie under it): listed again when a canvas comes, goes,
    // changes its placement or moves to another parent, the changes that can make a canvas a root or not one, as for
    // the sort.
    readonly List<Canvas> _notInWorld = new();
    bool _placedDirty = true;

    List<Canvas> CanvasesNotInWorld()
    {
        if (_placedDirty)
        {
            _placedDirty = false;
            _notInWorld.Clear();
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (c.renderMode != RenderMode.WorldSpace && !c.IsDestroyed && c.isRootCanvas) _notInWorld.Add(c);
            }
        }
        return _notInWorld;
    }

    internal void AddEventSystem(EventSystem es)
    {
        _eventSystems.Remove(es);
        _eventSystems.Add(es);
        _current = es;
    }

    internal void RemoveEventSystem(EventSystem es)
    {
        _eventSystems.Remove(es);
        if (ReferenceEquals(_current, es)) _current = _eventSystems.Count > 0 ? _eventSystems[^1] : null;
    }

    internal EventSystem? CurrentEventSystem => EngineObject.IsAlive(_current) && _current.isActiveAndEnabled ? _current : null;

    internal void SetCurrentEventSystem(EventSystem? es)
    {
        if (es is not null && !_eventSystems.Contains(es)) _eventSystems.Add(es);
        _current = es;
    }

    internal void AddSelectable(Selectable s) { if (!Selectables.Contains(s)) Selectables.Add(s); }
    internal void RemoveSelectable(Selectable s) => Selectables.Remove(s);
    internal void AddLayoutController(Behaviour b) { if (!LayoutControllers.Contains(b)) LayoutControllers.Add(b); LayoutDirty = true; }
    internal void RemoveLayoutController(Behaviour b) { LayoutControllers.Remove(b); LayoutDirty = true; }

    // ---- Phases ------------------------------------------------------------------------------

    protected internal override void AfterInput()
    {
        // The render phase laid everything out at the end of the last frame; only changes since then need a pass.
        UpdateLayout(force: false);
        Gui.ProcessInput(this);
        if (InputDisabled) return;
        // Immediate-mode controls draw over the canvases: while one holds the pointer, canvases do not see it.
        if (Gui.UsedPointer || Gui.HotControl != 0) return;
        CurrentEventSystem?.Process();
    }

    protected internal override void Render()
    {
        UpdateLayout(force: false);
        for (int i = 0; i < Selectables.Count; i++) Selectables[i].ApplyTint();
        DrawList.Clear();
        RecordCanvases(DrawList);
        Gui.RunRenderPasses(this);
        var target = DrawTarget;
        if (target is null) return;
        var kept = target as CanvasRendererTarget;
        if (kept is not null) kept.CheckKept = CheckKeptDrawing;
        try { DrawList.Replay(target); }
        catch (Exception e) { Debug.LogException(e); }
        if (kept is null) return;
        KeptTranslationCount = kept.KeptRunCount;
        KeptDrawingMismatches += kept.KeptMismatches;
        kept.KeptMismatches = 0;
    }

    protected internal override void Shutdown()
    {
        _canvases.Clear();
        _notInWorld.Clear();
        _eventSystems.Clear();
        Selectables.Clear();
        LayoutControllers.Clear();
        _current = null;
    }

    // ---- Layout ------------------------------------------------------------------------------

    /// <summary>Sizes screen canvases to the screen and runs every layout controller now.</summary>
    public void UpdateLayout() => UpdateLayout(force: true);

    /// <summary>True while a layout pass sets sizes and positions (those changes do not mark the layout dirty).</summary>
    internal bool InLayoutPass;

    /// <summary>How many layout passes have run (each pass covers every layout tree).</summary>
    public int LayoutPassCount { get; private set; }

    /// <summary>
    /// Sizes screen canvases, then runs the layout controllers when forced, when something marked the layout dirty
    /// (a rectangle's size or anchors, a text, a sprite, a layout element or group setting, a graphic or controller
    /// enabled or disabled), or when a group's children changed (added, removed, reordered, activated, resized).
    /// </summary>
    internal void UpdateLayout(bool force)
    {
        var screen = ScreenSize;
        var candidates = CanvasesNotInWorld();
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.IsDestroyed) continue;
            // Asked of the root itself: a camera canvas whose camera is gone is warned of as before.
            if (Canvas.EffectiveRenderModeOf(c) != RenderMode.WorldSpace) FitToScreen(c, screen);
        }
        if (LayoutControllers.Count > 0 && (force || LayoutDirty || GroupsChanged()))
        {
            InLayoutPass = true;
            try { LayoutRebuilder.RebuildAll(this); }
            finally { InLayoutPass = false; }
            LayoutPassCount++;
            for (int i = 0; i < LayoutControllers.Count; i++)
                if (LayoutControllers[i] is LayoutGroup g) g.TakeSignature();
            _rectsReparentedAt = _rectsReparented;
        }
        LayoutDirty = false;
    }

    // The tree shape the groups' signatures were last compared at: sizes and flags mark the layout themselves, so
    // until a child list or an active flag changes somewhere no group's children can have changed; and then only
    // the groups whose own children changed are compared (pooled items coming and going elsewhere in the island
    // change the tree every frame). A rectangle moved to another parent may resize a group anywhere below it, so
    // after one every group is compared.
    int _groupsComparedAt = -1;
    int _rectsReparented, _rectsReparentedAt;

    /// <summary>Notes that a rectangle moved to another parent.</summary>
    internal void NoteRectReparented() => _rectsReparented++;

    bool GroupsChanged()
    {
        int version = EngineRuntime.Current.HierarchyVersion;
        if (version == _groupsComparedAt) return false;
        _groupsComparedAt = version;
        bool all = _rectsReparented != _rectsReparentedAt;
        _rectsReparentedAt = _rectsReparented;
        bool changed = false;
        for (int i = 0; i < LayoutControllers.Count && !changed; i++)
        {
            if (LayoutControllers[i] is not LayoutGroup g || g.IsDestroyed || !(all || g.ChildrenMayHaveChanged)) continue;
            g.NoteCompared();
            changed = g.ComputeSignature() != g.Signature;
        }
        return changed;
    }

    void FitToScreen(Canvas c, Vector2 screen)
    {
        if (c.transform is not RectTransform rt) return;
        var scaler = ScalerOf(c);
        float scale = scaler is not null && scaler.enabled ? scaler.ComputeScaleFactor(screen) : c.scaleFactor;
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        c.scaleFactor = scale;
        var size = screen / scale;
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero || rt.pivot != new Vector2(0.5f, 0.5f) || rt.sizeDelta != size)
            rt.SetGeometry(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), size, false);
        var pos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (rt.localPosition != pos) rt.localPosition = pos;
        if (rt.localScale != new Vector3(scale, scale, scale)) rt.localScale = new Vector3(scale, scale, scale);
        if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
    }

    // The scaler is looked for again only after the object's components changed: a component destroyed leaves the
    // object's list before it is marked destroyed, so that is a change too.
    static CanvasScaler? ScalerOf(Canvas c)
    {
        var go = c.gameObject;
        if (c.ScalerVersion != go.ComponentsVersion)
        {
            c.Scaler = go.GetComponent<CanvasScaler>();
            c.ScalerVersion = go.ComponentsVersion;
        }
        return c.Scaler;
    }

    // ---- Canvas order ----------------------------------------------------------------------------

    // Over canvases that sort on their own, with their placement noted for this sort: their own order is the one in
    // effect. The registration order makes it total, so every sort of the same canvases gives the same list.
    static readonly Comparison<Canvas> _bySorting = static (a, b) =>
    {
        // World canvases lie in the scene, under every screen canvas.
        int w = b.SortInWorld.CompareTo(a.SortInWorld);
        if (w != 0) return w;
        int c = a.OwnSortingOrder.CompareTo(b.OwnSortingOrder);
        return c != 0 ? c : a.RegisterOrder.CompareTo(b.RegisterOrder);
    };

    /// <summary>The canvases that draw on their own (roots and overriding ones), bottom first.</summary>
    void SortScreenCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _sorts++;
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            if (!ReferenceEquals(c.SortingCanvas, c)) continue;
            c.SortRoot = c.rootCanvas;
            _sorted.Add(c);
        }
        if (_sorted.Count > 1)
        {
            for (int i = 0; i < _sorted.Count; i++)
            {
                var c = _sorted[i];
                c.SortInWorld = Canvas.EffectiveRenderModeOf(c.SortRoot!) == RenderMode.WorldSpace;
            }
            _sorted.Sort(_bySorting);
        }
        _sortedRoots.Clear();
        for (int i = 0; i < _sorted.Count; i++) _sortedRoots.Add(_sorted[i].SortRoot!);
    }

    Camera? _projecting;
    // The projection of the camera in use, read once per pass and camera (not once per corner).
    Camera? _projected;
    ScreenProjection _projection;

    /// <summary>Forgets the projection read for the last pass (the camera or the screen may have changed since).</summary>
    void BeginPass() => _projected = null;

    /// <summary>Chooses how elements of a canvas reach the screen; false when a world canvas has no camera to be seen through.</summary>
    bool BeginCanvas(Canvas c, Canvas root)
    {
        _projecting = null;
        if (c.IsDestroyed) return false;
        if (root.renderMode != RenderMode.WorldSpace) return true;
        var cam = EngineObject.IsAlive(root.worldCamera) ? root.worldCamera : Camera.main;
        if (cam is null || !cam.isActiveAndEnabled)
        {
            if (!root.WarnedNoCamera)
            {
                root.WarnedNoCamera = true;
                Debug.LogWarning($"World canvas {root.name} has no camera to be drawn through; it is not drawn", root);
            }
            return false;
        }
        _projecting = cam;
        if (!ReferenceEquals(_projected, cam))
        {
            _projected = cam;
            _projection = new ScreenProjection(cam);
        }
        return true;
    }

    /// <summary>
    /// The element's bounds on the screen (pixels, bottom-left origin) and its pixels per local unit; false when a
    /// world element lies behind the camera.
    /// </summary>
    bool ScreenRect(RectTransform rt, Rect local, out Rect r, out float scale)
    {
        if (_projecting is null)
        {
            r = rt.WorldRect(local);
            scale = MathF.Abs(rt.lossyScale.Y);
            return true;
        }
        var m = rt.localToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(i < 2 ? local.xMin : local.xMax, (i & 1) == 0 ? local.yMin : local.yMax, 0f);
            var p = _projection.WorldToScreenPoint(Vector3.Transform(corner, m));
            if (p.Z <= 0f) { r = default; scale = 0f; return false; }
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        r = Rect.MinMaxRect(x0, y0, x1, y1);
        scale = local.height > 0f ? r.height / local.height : 0f;
        return true;
    }

    // ---- Raycasting --------------------------------------------------------------------------------

    static readonly Comparison<RaycastResult> _topFirst = static (a, b) => b.depth.CompareTo(a.depth);

    /// <summary>
    /// Every raycast-target graphic under a screen point (pixels, bottom-left origin), topmost first: canvases by
    /// sorting order, within a canvas later in hierarchy order on top. Objects under a group that does not block
    /// raycasts, and points outside a mask, are skipped.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        SortScreenCanvases();
        BeginPass();
        _depthCounter = 0;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            // Most world canvases (price panels, labels) hold nothing that catches the pointer: no need to project them.
            if (c.IsDestroyed || !HasHitTarget(c.transform, c)) continue;
            if (!BeginCanvas(c, _sortedRoots[i])) continue;
            var start = c.transform;
            bool blocks = true;
            if (start.parent is not null) CanvasGroup.Effective(start.parent, out _, out _, out blocks);
            _clipStack.Clear();
            HitTree(start, c, blocks, screenPoint, results);
        }
        if (results.Count > 1) results.Sort(_topFirst);
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            r.index = i;
            results[i] = r;
        }
    }

    void HitTree(Transform t, Canvas drawing, bool blocks, Vector2 point, List<RaycastResult> results)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.Components;
        bool clip = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when !ReferenceEquals(cv, drawing) && !cv.IsDestroyed && (!cv.enabled || cv.overrideSorting):
                    return;
                case CanvasGroup g when g.isActiveAndEnabled:
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case Mask m when m.isActiveAndEnabled: clip = true; break;
                case RectMask2D rm when rm.isActiveAndEnabled: clip = true; break;
            }
        }
        bool pushed = false;
        // Only an element that can be hit or that clips what lies below it needs its rectangle on the screen.
        bool wanted = clip;
        if (!wanted && blocks)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { raycastTarget: true } g && g.isActiveAndEnabled) { wanted = true; break; }
        }
        if (!wanted)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.isActiveAndEnabled) _depthCounter++;
        }
        else if (t is RectTransform rt && ScreenRect(rt, rt.rect, out var world, out float scale))
        {
            bool inside = world.Contains(point) && InsideClips(point);
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
                int depth = _depthCounter++;
                if (!blocks || !g.raycastTarget || !inside || !g.HitTest(point)) continue;
                results.Add(new RaycastResult { gameObject = go, graphic = g, depth = depth, sortingOrder = drawing.sortingOrder, screenPosition = point });
            }
            if (clip)
            {
                var cr = ClipRect(rt, world, scale, go);
                // A point outside the mask cannot hit anything below it: skip the subtree.
                if (!cr.Contains(point)) return;
                _clipStack.Add(cr);
                pushed = true;
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) HitTree(children[i], drawing, blocks, point, results);
        if (pushed) _clipStack.RemoveAt(_clipStack.Count - 1);
    }

    /// <summary>True when an active, enabled raycast-target graphic lies in the canvas's own part of the tree.</summary>
    static bool HasHitTarget(Transform t, Canvas drawing)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when !ReferenceEquals(cv, drawing) && !cv.IsDestroyed && (!cv.enabled || cv.overrideSorting):
                    return false;
                case Graphic { raycastTarget: true } g when g.isActiveAndEnabled:
                    return true;
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) if (HasHitTarget(children[i], drawing)) return true;
        return false;
    }

    bool InsideClips(Vector2 p)
    {
        for (int i = 0; i < _clipStack.Count; i++) if (!_clipStack[i].Contains(p)) return false;
        return true;
    }

    /// <summary>True when a raycast-target graphic lies under the screen point.</summary>
    public bool IsPointOverInterface(Vector2 screenPoint)
    {
        Raycast(screenPoint, _scratchHits);
        bool any = _scratchHits.Count > 0;
        _scratchHits.Clear();
        return any;
    }
}
