namespace Trazul.Engine.UI;

/// <summary>
/// Base of the components that place their children: padding, the alignment of the children's block inside the
/// rectangle, and the active children that take part (<see cref="rectChildren"/>). Layout runs in two passes,
/// horizontal then vertical; in each, sizes are gathered from the leaves up and then set from the root down.
/// </summary>
[MemberOf<UISystem>]
public abstract class LayoutGroup : Behaviour
{
    [SerializeField] protected RectOffset _padding = new();
    [SerializeField] protected TextAnchor _childAlignment = TextAnchor.UpperLeft;
    [NonSerialized] internal readonly List<RectTransform> RectChildren = new();
    [NonSerialized] readonly float[] _total = new float[6]; // min, preferred, flexible for x then y

    /// <summary>Space kept free inside the rectangle's edges.</summary>
    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }

    /// <summary>Where the block of children sits when it does not fill the rectangle.</summary>
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    /// <summary>The active children that take part in the layout, in sibling order (valid after a layout pass).</summary>
    public List<RectTransform> rectChildren => RectChildren;

    /// <summary>The rectangle transform of the group's object.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    public float minWidth => GetSize(0, 0);
    public float preferredWidth => GetSize(0, 1);
    public float flexibleWidth => GetSize(0, 2);
    public float minHeight => GetSize(1, 0);
    public float preferredHeight => GetSize(1, 1);
    public float flexibleHeight => GetSize(1, 2);

    internal float GetSize(int axis, int kind) => _total[axis * 3 + kind];

    /// <summary>Asks for a layout pass.</summary>
    protected void SetDirty() { if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt); }

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _total[axis * 3] = totalMin;
        _total[axis * 3 + 1] = MathF.Max(totalMin, totalPreferred);
        _total[axis * 3 + 2] = totalFlexible;
    }

    internal void CollectChildren()
    {
        RectChildren.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c || !c.gameObject.activeInHierarchy) continue;
            if (LayoutUtility.IgnoresLayout(c)) continue;
            RectChildren.Add(c);
        }
    }

    /// <summary>Gathers the group's own min, preferred and flexible size along an axis (its children are done first).</summary>
    public abstract void CalculateLayoutInput(int axis);

    /// <summary>Places the children along an axis (the group's own size is final).</summary>
    public abstract void SetLayout(int axis);

    /// <summary>The offset along an axis that aligns a block of <paramref name="requiredSpace"/> inside the padded rectangle.</summary>
    protected float GetStartOffset(int axis, float requiredSpace)
    {
        float available = (axis == 0 ? rectTransform.rect.width : rectTransform.rect.height);
        float pad = axis == 0 ? _padding.horizontal : _padding.vertical;
        float surplus = available - pad - requiredSpace;
        float alignment = GetAlignmentOnAxis(axis);
        return (axis == 0 ? _padding.left : _padding.top) + surplus * alignment;
    }

    /// <summary>0, 0.5 or 1: the alignment fraction along an axis (for y, 0 is the top).</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)_childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child along an axis at a distance from the top or left edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>Places a child along an axis without changing its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        float size = axis == 0 ? child.rect.width : child.rect.height;
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>The children's shape at the end of the last layout pass.</summary>
    [NonSerialized] internal int Signature;

    /// <summary>The group's transform and its children's version when its signature was last compared or taken.</summary>
    [NonSerialized] internal Transform? ComparedTransform;
    [NonSerialized] internal int ComparedChildren;

    /// <summary>Notes the signature as it stands now, with the children's version it was taken at.</summary>
    internal void TakeSignature()
    {
        Signature = ComputeSignature();
        NoteCompared();
    }

    /// <summary>True when the group's children changed (or it moved to another transform) since the last comparison.</summary>
    internal bool ChildrenMayHaveChanged => !ReferenceEquals(ComparedTransform, transform) || ComparedChildren != transform.ChildrenVersion;

    internal void NoteCompared()
    {
        ComparedTransform = transform;
        ComparedChildren = transform.ChildrenVersion;
    }

    /// <summary>A hash of what the layout of the children depends on besides marked changes: own size, and each child's identity, order, activity, size and ignore flag.</summary>
    internal int ComputeSignature()
    {
        var h = new HashCode();
        if (transform is RectTransform self) { var r = self.rect; h.Add(r.width); h.Add(r.height); }
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            h.Add(c.GetInstanceID());
            h.Add(c.gameObject.activeSelf);
            if (c is RectTransform rt)
            {
                h.Add(rt.sizeDelta);
                h.Add(LayoutUtility.IgnoresLayout(rt));
            }
        }
        return h.ToHashCode();
    }

    internal override void OnAttached() { if (transform is not RectTransform) gameObject.AddComponent<RectTransform>(); }
}
