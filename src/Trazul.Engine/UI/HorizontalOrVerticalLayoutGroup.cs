/*
 * Shares one algorithm between rows and columns, with IsVertical telling which axis the children
 * follow. CalculateLayoutInput adds up the children's sizes along that axis, or takes the largest
 * across it, and stores the totals; SetLayout reads those totals back along the main axis and
 * turns them into child positions and sizes. So for each axis the input must be calculated before
 * the layout is set, and again after children or settings change. Both methods get their figures
 * from ChildSizes, which keeps the totals and the placement in step.
 */
namespace Trazul.Engine.UI;

/// <summary>
/// Places children in a row or a column with spacing. With control of child size, children get sizes between their
/// minimum and preferred sizes, plus a share of the leftover space by their flexible sizes (force expand makes every
/// flexible size at least 1). Without it, children keep their sizes and are only positioned.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] protected float _spacing;
    /// <summary>
    /// With expand and control both on, as they start out, children fill the group across the row
    /// or column and share the spare space along it.
    /// </summary>
    [SerializeField] protected bool _childForceExpandWidth = true;
    [SerializeField] protected bool _childForceExpandHeight = true;
    [SerializeField] protected bool _childControlWidth = true;
    [SerializeField] protected bool _childControlHeight = true;
    [SerializeField] protected bool _reverseArrangement;

    /// <summary>Pixels between neighbouring children.</summary>
    public float spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    /// <summary>Children share leftover width.</summary>
    public bool childForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; SetDirty(); } }
    /// <summary>Children share leftover height.</summary>
    public bool childForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; SetDirty(); } }
    /// <summary>The group sets its children's widths.</summary>
    public bool childControlWidth { get => _childControlWidth; set { _childControlWidth = value; SetDirty(); } }
    /// <summary>The group sets its children's heights.</summary>
    public bool childControlHeight { get => _childControlHeight; set { _childControlHeight = value; SetDirty(); } }
    /// <summary>Places the children last to first.</summary>
    public bool reverseArrangement { get => _reverseArrangement; set { _reverseArrangement = value; SetDirty(); } }

    /// <summary>True for a column.</summary>
    protected abstract bool IsVertical { get; }

    void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        // A child whose size is not controlled counts with its current size as both minimum and
        // preferred, so it neither shrinks nor grows.
        if (!control)
        {
            min = axis == 0 ? child.rect.width : child.rect.height;
            pref = min;
            flex = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // This also applies to uncontrolled children: the slot reserved for them grows, while
        // their own size stays and only their position within the slot changes.
        if (expand) flex = MathF.Max(flex, 1f);
    }

    public override void CalculateLayoutInput(int axis)
    {
        float pad = axis == 0 ? _padding.horizontal : _padding.vertical;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        // True when the axis runs across the children: the height of a row or the width of a
        // column. For a row, axis 0 gives false ^ false = false, the main axis; axis 1 gives true.
        bool alongOther = IsVertical ^ (axis == 1);
        float totalMin = pad, totalPref = pad, totalFlex = 0f;
        int n = RectChildren.Count;
        for (int i = 0; i < n; i++)
        {
            ChildSizes(RectChildren[i], axis, control, expand, out float min, out float pref, out float flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPref = MathF.Max(pref + pad, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                // Two children with minimums 50 and 80, spacing 10 and padding 20 add up to 20 +
                // 60 + 90 = 170; the step after the loop removes the surplus gap, leaving 160. An
                // empty group has no gap to remove and keeps just its padding.
                totalMin += min + _spacing;
                totalPref += pref + _spacing;
                totalFlex += flex;
            }
        }
        if (!alongOther && n > 0) { totalMin -= _spacing; totalPref -= _spacing; }
        // Keeps the preferred total from falling below the minimum, so the range SetLayout
        // interpolates over is not negative.
        totalPref = MathF.Max(totalMin, totalPref);
        SetLayoutInputForAxis(totalMin, totalPref, totalFlex, axis);
    }

    public override void SetLayout(int axis)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = IsVertical ^ (axis == 1);
        int n = RectChildren.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? _padding.horizontal : _padding.vertical);
            for (int i = 0; i < n; i++)
            {
                var child = RectChildren[i];
                ChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                // For an inner size of 200, a minimum of 50 and a preferred size of 120, an
                // inflexible child gets 120 and a flexible one the full 200.
                float required = Math.Clamp(inner, min, flex > 0f ? size : MathF.Max(min, pref));
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.rect.width : child.rect.height;
                    // Places the unchanged child inside its slot: a slot of 200, a child of 80 and
                    // an alignment of 0.5 shift it by 60.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? _padding.left : _padding.top;
        // These are the minimum, preferred and flexible totals stored by CalculateLayoutInput. The
        // first two include padding and spacing, so they compare directly with the group's size.
        float totalMin = GetSize(axis, 0), totalPref = GetSize(axis, 1), totalFlex = GetSize(axis, 2);
        float flexMultiplier = 0f;
        float surplus = size - totalPref;
        if (surplus > 0f)
        {
            // Without flexible children, spare space moves the whole block according to the
            // alignment. Otherwise it is shared by weight: 100 spare pixels over a flexible total
            // of 2 give 50 per unit, which uses up the space and leaves nothing to align.
            if (totalFlex <= 0f) pos = GetStartOffset(axis, totalPref - (axis == 0 ? _padding.horizontal : _padding.vertical));
            else flexMultiplier = surplus / totalFlex;
        }
        // Shows how far the group has got from its minimum to its preferred total: 150 between 100
        // and 200 gives 0.5, so a child with minimum 20 and preferred 60 gets 40. Below the
        // minimum total it stays 0, and children keep their minimums and run past the edge. Equal
        // totals are handled apart to avoid dividing by zero.
        float lerp = totalMin != totalPref ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f) : 0f;
        for (int k = 0; k < n; k++)
        {
            // Reversing changes which child takes the next slot; positions still advance from the
            // left or top.
            var child = RectChildren[_reverseArrangement ? n - 1 - k : k];
            ChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.rect.width : child.rect.height;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not by the child's own size, so uncontrolled children in
            // expanded slots stay spread out.
            pos += childSize + _spacing;
        }
    }
}
