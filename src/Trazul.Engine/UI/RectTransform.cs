namespace Trazul.Engine.UI;

/// <summary>
/// A transform that places an interface element inside its parent's rectangle: anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), an anchored position (pivot relative to the anchor reference point) and a
/// size delta (size beyond the anchors' span). Local space is y-up with the pivot at the origin.
/// The local position stays the truth, so moving the element through <c>position</c> works; changing a parent's
/// rectangle keeps each child's anchored position.
/// </summary>
public class RectTransform : Transform
{
    /// <summary>An edge of the parent's rectangle.</summary>
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    /// <summary>An axis of the rectangle.</summary>
    public enum Axis { Horizontal = 0, Vertical = 1 }

    // What the interface's drawing walk needs to know of this object's components, as of their version: most
    // elements hold one graphic and nothing that changes how their subtree draws, so the walk asks no type questions.
    [NonSerialized] int _drawKinds, _drawKindsVersion = -1;
    [NonSerialized] Graphic? _soleGraphic;

    /// <summary>
    /// The <see cref="DrawKinds"/> of the object's components and its graphic when it has exactly one (scanned again
    /// only after the components changed).
    /// </summary>
    internal int DrawKindsOf(GameObject go, out Graphic? sole)
    {
        if (_drawKindsVersion != go.ComponentsVersion)
        {
            _drawKinds = DrawKinds.Scan(go.Components, out _soleGraphic);
            _drawKindsVersion = go.ComponentsVersion;
        }
        sole = _soleGraphic;
        return _drawKinds;
    }

    // Where the drawing walk last placed this element (its screen bounds, or its bounds in its world canvas's plane),
    // with what that was worked out from: this transform's world pose, the world canvas's (none on a screen canvas)
    // and the local rectangle, by their versions and values. Most elements stand still, and are placed again
    // without their matrices; the same inputs give the same bounds to the bit.
    [NonSerialized] internal int PlacedVersion = -1, PlacedCanvasVersion = -1;
    [NonSerialized] internal Transform? PlacedCanvas;
    [NonSerialized] internal Rect PlacedLocal, PlacedRect;
    [NonSerialized] internal float PlacedScale;

    /// <summary>True when the walk's last placing of this element still holds for this local rectangle and canvas pose.</summary>
    internal bool PlacedStillHolds(Rect local, Transform? canvas, int canvasVersion) =>
        PlacedVersion == WorldVersion && ReferenceEquals(PlacedCanvas, canvas) && PlacedCanvasVersion == canvasVersion && PlacedLocal == local;

    /// <summary>Notes where the walk placed this element and what from.</summary>
    internal void NotePlaced(Rect local, Transform? canvas, int canvasVersion, Rect placed, float scale)
    {
        PlacedVersion = WorldVersion;
        PlacedCanvas = canvas;
        PlacedCanvasVersion = canvasVersion;
        PlacedLocal = local;
        PlacedRect = placed;
        PlacedScale = scale;
    }

    // What this element's subtree drew the last time its screen canvas was walked, kept once it was recorded twice
    // from the same inputs (a moving element, a coin in flight, is never kept): its siblings' changes walk it no more.
    [NonSerialized] internal KeptDrawing? KeptBelow;
    [NonSerialized] internal KeptDrawing.Key BelowKey;

    // The children the drawing walk visits when many of them are hidden (the HUD's pools of idle flights hold
    // hundreds): the active ones in order, gathered again only after the children changed.
    [NonSerialized] List<Transform>? _shownChildren;
    [NonSerialized] bool _manyHidden;
    [NonSerialized] int _shownChildrenVersion = -1;
    const int ManyHidden = 4;

    /// <summary>The children a walk over what shows needs to visit: all of them, or only the active ones when many are hidden.</summary>
    internal List<Transform> ChildrenToShow()
    {
        if (_shownChildrenVersion != ChildrenVersion)
        {
            _shownChildrenVersion = ChildrenVersion;
            var all = ChildList;
            int hidden = 0;
            for (int i = 0; i < all.Count; i++) if (!all[i].gameObject.activeSelf) hidden++;
            _manyHidden = hidden >= ManyHidden;
            if (_manyHidden)
            {
                var shown = _shownChildren ??= new List<Transform>(all.Count);
                shown.Clear();
                for (int i = 0; i < all.Count; i++) if (all[i].gameObject.activeSelf) shown.Add(all[i]);
            }
            else _shownChildren?.Clear();
        }
        return _manyHidden ? _shownChildren! : ChildList;
    }

    [SerializeField] Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 _sizeDelta = new(100f, 100f);
    Vector2 _savedAnchored;

    // Under another parent the rectangle (and every stretched one below it, layout groups among them) may change size.
    internal override void OnReparented() => EngineRuntime.CurrentOrNull?.FindSystem<UISystem>()?.NoteRectReparented();

    /// <summary>Raised after this rectangle's size or anchors changed (layout and graphics listen).</summary>
    internal event Action<RectTransform>? RectChanged;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin { get => _anchorMin; set => SetGeometry(value, _anchorMax, _pivot, _sizeDelta, true); }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax { get => _anchorMax; set => SetGeometry(_anchorMin, value, _pivot, _sizeDelta, true); }

    /// <summary>The point the element is placed and scaled about, as a fraction of its own rectangle.</summary>
    public Vector2 pivot { get => _pivot; set => SetGeometry(_anchorMin, _anchorMax, value, _sizeDelta, true); }

    /// <summary>The size beyond the anchors' span (equal to the size when both anchors coincide).</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set => SetGeometry(_anchorMin, _anchorMax, _pivot, value, true); }

    /// <summary>The pivot's position relative to the anchor reference point, in the parent's local units.</summary>
    public Vector2 anchoredPosition
    {
        get { var lp = localPosition; return new Vector2(lp.X, lp.Y) - AnchorReference(); }
        set
        {
            var r = AnchorReference() + value;
            var lp = localPosition;
            // Layout passes set positions every frame: an unchanged value must not invalidate the world matrices.
            if (lp.X == r.X && lp.Y == r.Y) return;
            localPosition = new Vector3(r.X, r.Y, lp.Z);
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set { var r = AnchorReference(); localPosition = new Vector3(r.X + value.X, r.Y + value.Y, value.Z); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - offsetMin;
            var a = anchoredPosition;
            SetGeometry(_anchorMin, _anchorMax, _pivot, _sizeDelta - change, false);
            anchoredPosition = a + change * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - offsetMax;
            var a = anchoredPosition;
            SetGeometry(_anchorMin, _anchorMax, _pivot, _sizeDelta + change, false);
            anchoredPosition = a + change * _pivot;
        }
    }

    /// <summary>The rectangle in local space (origin at the pivot, y up). A negative span gives a zero size.</summary>
    public Rect rect => RectWithin(ParentRect().size);

    /// <summary>
    /// The rectangle (as <see cref="rect"/>) inside a parent of that size: a walk down the tree hands each child its
    /// parent's size instead of every element working its way up to the root again.
    /// </summary>
    internal Rect RectWithin(Vector2 parentSize)
    {
        var size = Size(parentSize);
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    Vector2 Size(Vector2 parentSize)
    {
        var s = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Vector2(MathF.Max(0f, s.X), MathF.Max(0f, s.Y));
    }

    Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    // The point in the parent's local space that the anchored position is measured from.
    Vector2 AnchorReference()
    {
        var pr = ParentRect();
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.x + pr.width * anchor.X, pr.y + pr.height * anchor.Y);
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray is null || fourCornersArray.Length < 4)
        {
            Debug.LogError("GetLocalCorners needs an array of four");
            return;
        }
        var r = rect;
        fourCornersArray[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCornersArray[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCornersArray[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The four corners in world space (screen pixels, origin bottom left, on an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        GetLocalCorners(fourCornersArray);
        if (fourCornersArray is null || fourCornersArray.Length < 4) return;
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCornersArray[i] = Vector3.Transform(fourCornersArray[i], m);
    }

    /// <summary>Puts the element at an inset from one edge of the parent with a size along that axis; the anchors move to that edge.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var aMin = _anchorMin; var aMax = _anchorMax; var sd = _sizeDelta;
        Set(ref aMin, axis, anchor);
        Set(ref aMax, axis, anchor);
        Set(ref sd, axis, size);
        SetGeometry(aMin, aMax, _pivot, sd, false);
        var a = anchoredPosition;
        float p = Get(_pivot, axis);
        Set(ref a, axis, end ? -inset - size * (1f - p) : inset + size * p);
        anchoredPosition = a;
    }

    /// <summary>Sets the size along an axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var sd = _sizeDelta;
        Set(ref sd, i, size - Get(ParentRect().size, i) * (Get(_anchorMax, i) - Get(_anchorMin, i)));
        sizeDelta = sd;
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    /// <summary>Sets all four driving values at once; children keep their anchored positions.</summary>
    internal void SetGeometry(Vector2 aMin, Vector2 aMax, Vector2 piv, Vector2 size, bool keepAnchored)
    {
        if (aMin == _anchorMin && aMax == _anchorMax && piv == _pivot && size == _sizeDelta) return;
        var anchored = keepAnchored ? anchoredPosition : default;
        SaveChildren();
        _anchorMin = aMin; _anchorMax = aMax; _pivot = piv; _sizeDelta = size;
        if (keepAnchored) anchoredPosition = anchored;
        RestoreChildren();
        NoteDrawChanged();
        LayoutRebuilder.MarkLayoutForRebuild(this);
        RectChanged?.Invoke(this);
    }

    // A parent's rectangle changing moves the anchor reference points of its children: remember their anchored
    // positions first, then put them back (recursively, since stretched children change size too).
    void SaveChildren()
    {
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c)
            {
                c._savedAnchored = c.anchoredPosition;
                c.SaveChildren();
            }
    }

    void RestoreChildren()
    {
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c)
            {
                c.anchoredPosition = c._savedAnchored;
                c.RestoreChildren();
                c.RectChanged?.Invoke(c);
            }
    }

    /// <summary>Converts a world point (screen pixels on an overlay canvas) to this rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 worldPoint)
    {
        var p = InverseTransformPoint(new Vector3(worldPoint, 0f));
        return new Vector2(p.X, p.Y);
    }


    /// <summary>The axis-aligned bounds of the corners of a local rectangle in world space (y up).</summary>
    internal Rect WorldRect(Rect r)
    {
        var m = localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
