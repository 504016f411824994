using Trazul.Engine.Rendering;
namespace Trazul.Engine.UI;

/// <summary>
/// The root of a tree of interface elements. Screen canvases draw in ascending <see cref="sortingOrder"/> (later
/// ones on top) and are hit first in the reverse order. A canvas below another canvas belongs to it unless it has
/// <see cref="overrideSorting"/>. Adding a canvas gives its object a <see cref="RectTransform"/>.
/// </summary>
[MemberOf<UISystem>]
public class Canvas : Behaviour
{
    [SerializeField] RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] int _sortingOrder;
    [SerializeField] bool _overrideSorting;
    [SerializeField] float _planeDistance = 100f;
    [SerializeField] float _scaleFactor = 1f;
    [SerializeField] float _referencePixelsPerUnit = 100f;
    [SerializeField] Camera? _worldCamera;
    [NonSerialized] internal bool WarnedNoCamera;
    [NonSerialized] internal int RegisterOrder;
    // Whether a canvas group lies on an ancestor, as of the runtime's moves to other parents and groups made (see UISystem).
    [NonSerialized] internal bool GroupAbove;
    [NonSerialized] internal int GroupsAboveHierarchy = -1, GroupsAboveMade = -1;
    // The parent the canvas was last recorded under and the same as a rectangle (null when it is none): an object's
    // type never changes, so while the parent is the same object it needs no look.
    [NonSerialized] internal Transform? RecordedParent;
    [NonSerialized] internal RectTransform? RecordedParentRect;
    // The canvas group on the canvas's own object, as of the runtime's count of groups made (see UISystem).
    [NonSerialized] internal CanvasGroup? OwnGroup;
    [NonSerialized] internal int OwnGroupMade = -1;
    // A world canvas's plane (canvas space, top-left origin and y down, to world) and its inverse, as of its
    // transform's world pose version.
    [NonSerialized] internal Transform? PlaneTransform;
    [NonSerialized] internal int PlaneVersion = -1;
    [NonSerialized] internal bool PlaneInvertible;
    [NonSerialized] internal Matrix4x4 PlaneToWorld, PlaneFromWorld;
    // What the canvas drew in an earlier frame, handed over again while nothing it was recorded from changed (see UISystem).
    [NonSerialized] internal KeptDrawing? Kept;

    // The first live scaler on the canvas's object, as its components stood at that version (fitted every frame).
    [NonSerialized] internal CanvasScaler? Scaler;
    [NonSerialized] internal int ScalerVersion = -1;
    // While the interface sorts the canvases: this one's root and whether it lies in the world, read once per sort
    // rather than walking up the hierarchy at every comparison.
    [NonSerialized] internal Canvas? SortRoot;
    [NonSerialized] internal bool SortInWorld;
    /// <summary>The sorting order of a canvas that sorts on its own (its <see cref="SortingCanvas"/> is itself).</summary>
    internal int OwnSortingOrder => _sortingOrder;

    /// <summary>Overlay, camera or world placement.</summary>
    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; WarnedNoCamera = false; OrderChanged(); transform.NoteDrawChanged(); } }

    /// <summary>Order among screen canvases; higher draws on top and receives the pointer first.</summary>
    public int sortingOrder { get => _sortingOrder; set { if (_sortingOrder == value) return; _sortingOrder = value; OrderChanged(); } }

    /// <summary>A nested canvas with this set sorts by its own order instead of drawing inside its parent canvas.</summary>
    public bool overrideSorting { get => _overrideSorting; set { if (_overrideSorting == value) return; _overrideSorting = value; OrderChanged(); transform.NoteDrawChanged(); } }

    /// <summary>Distance in front of the camera for <see cref="RenderMode.ScreenSpaceCamera"/>.</summary>
    public float planeDistance { get => _planeDistance; set => _planeDistance = value; }

    /// <summary>Pixels per canvas unit of a screen canvas (a scaler sets it); values of zero or below are treated as 1.</summary>
    public float scaleFactor { get => _scaleFactor; set => _scaleFactor = value; }

    /// <summary>Pixels per world unit of sprites on this canvas.</summary>
    public float referencePixelsPerUnit { get => _referencePixelsPerUnit; set => _referencePixelsPerUnit = value; }

    /// <summary>The camera of a camera or world canvas; a camera canvas without one draws as an overlay, a world canvas without one uses the main camera.</summary>
    public Camera? worldCamera { get => _worldCamera; set => _worldCamera = value; }

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool isRootCanvas => ParentCanvas() is null;

    /// <summary>The topmost enabled canvas this canvas belongs to (itself for a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The canvas whose sorting order this canvas draws with (itself when root or overriding).</summary>
    internal Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c._overrideSorting && c.ParentCanvas() is { } p) c = p;
            return c;
        }
    }

    /// <summary>The sorting order in effect (the owning sorting canvas's order).</summary>
    internal int EffectiveSortingOrder => SortingCanvas._sortingOrder;

    /// <summary>The placement in effect: a camera canvas without a camera acts as an overlay (warned once).</summary>
    internal RenderMode EffectiveRenderMode => EffectiveRenderModeOf(rootCanvas);

    /// <summary><see cref="EffectiveRenderMode"/> for a canvas whose <see cref="rootCanvas"/> is already known.</summary>
    internal static RenderMode EffectiveRenderModeOf(Canvas root)
    {
        if (root._renderMode == RenderMode.ScreenSpaceCamera && !IsAlive(root._worldCamera))
        {
            if (!root.WarnedNoCamera)
            {
                root.WarnedNoCamera = true;
                Debug.LogWarning($"Canvas {root.name} is set to draw through a camera but has none; drawing it as an overlay", root);
            }
            return RenderMode.ScreenSpaceOverlay;
        }
        return root._renderMode;
    }

    internal Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }

    // The interface system keeps the canvases sorted between changes; these are the changes that move one.
    void OrderChanged()
    {
        if (EngineRuntime.CurrentOrNull?.FindSystem<UISystem>() is { } ui) ui.MarkCanvasOrderDirty();
    }

    // Under another canvas (or out from under one) the canvas may draw inside a different one.
    protected override void OnTransformParentChanged() => OrderChanged();

    /// <summary>The rectangle transform of the canvas's object.</summary>
    internal RectTransform Rect => (RectTransform)transform;

    // Interface components live on rectangles: the object gets one as soon as the component is added.
    internal override void OnAttached() { if (transform is not RectTransform) gameObject.AddComponent<RectTransform>(); }

    // A nested canvas switched off hides its subtree from the canvas it draws in.
    internal override void OnEngineEnable() => transform.NoteDrawChanged();
    internal override void OnEngineDisable() => transform.NoteDrawChanged();

    /// <summary>Forces the layout of every canvas to be brought up to date now.</summary>
    public static void ForceUpdateCanvases() => EngineRuntime.Current.GetSystem<UISystem>().UpdateLayout();
}
