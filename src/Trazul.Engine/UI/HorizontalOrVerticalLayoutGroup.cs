namespace Trazul.Engine.UI;

/// <summary>
/// Places children in a row or a column with spacing. With control of child size, children get sizes between their
/// minimum and preferred sizes, plus a share of the leftover space by their flexible sizes (force expand makes every
/// flexible size at least 1). Without it, children keep their sizes and are only positioned.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] protected float m_Spacing;
    [SerializeField] protected bool m_ChildForceExpandWidth = true;
    [SerializeField] protected bool m_ChildForceExpandHeight = true;
    [SerializeField] protected bool m_ChildControlWidth = true;
    [SerializeField] protected bool m_ChildControlHeight = true;
    [SerializeField] protected bool m_ReverseArrangement;

    /// <summary>Pixels between neighbouring children.</summary>
    public float spacing { get => m_Spacing; set { m_Spacing = value; SetDirty(); } }
    /// <summary>Children share leftover width.</summary>
    public bool childForceExpandWidth { get => m_ChildForceExpandWidth; set { m_ChildForceExpandWidth = value; SetDirty(); } }
    /// <summary>Children share leftover height.</summary>
    public bool childForceExpandHeight { get => m_ChildForceExpandHeight; set { m_ChildForceExpandHeight = value; SetDirty(); } }
    /// <summary>The group sets its children's widths.</summary>
    public bool childControlWidth { get => m_ChildControlWidth; set { m_ChildControlWidth = value; SetDirty(); } }
    /// <summary>The group sets its children's heights.</summary>
    public bool childControlHeight { get => m_ChildControlHeight; set { m_ChildControlHeight = value; SetDirty(); } }
    /// <summary>Places the children last to first.</summary>
    public bool reverseArrangement { get => m_ReverseArrangement; set { m_ReverseArrangement = value; SetDirty(); } }

    /// <summary>True for a column.</summary>
    protected abstract bool IsVertical { get; }

    void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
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
        if (expand) flex = MathF.Max(flex, 1f);
    }

    public override void CalculateLayoutInput(int axis)
    {
        float pad = axis == 0 ? m_Padding.horizontal : m_Padding.vertical;
        bool control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        bool expand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        bool alongOther = IsVertical ^ (axis == 1);
        float totalMin = pad, totalPref = pad, totalFlex = 0f;
        int n = m_RectChildren.Count;
        for (int i = 0; i < n; i++)
        {
            ChildSizes(m_RectChildren[i], axis, control, expand, out float min, out float pref, out float flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPref = MathF.Max(pref + pad, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + m_Spacing;
                totalPref += pref + m_Spacing;
                totalFlex += flex;
            }
        }
        if (!alongOther && n > 0) { totalMin -= m_Spacing; totalPref -= m_Spacing; }
        totalPref = MathF.Max(totalMin, totalPref);
        SetLayoutInputForAxis(totalMin, totalPref, totalFlex, axis);
    }

    public override void SetLayout(int axis)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        bool control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        bool expand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = IsVertical ^ (axis == 1);
        int n = m_RectChildren.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? m_Padding.horizontal : m_Padding.vertical);
            for (int i = 0; i < n; i++)
            {
                var child = m_RectChildren[i];
                ChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                float required = Math.Clamp(inner, min, flex > 0f ? size : MathF.Max(min, pref));
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.rect.width : child.rect.height;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? m_Padding.left : m_Padding.top;
        float totalMin = GetSize(axis, 0), totalPref = GetSize(axis, 1), totalFlex = GetSize(axis, 2);
        float flexMultiplier = 0f;
        float surplus = size - totalPref;
        if (surplus > 0f)
        {
            if (totalFlex <= 0f) pos = GetStartOffset(axis, totalPref - (axis == 0 ? m_Padding.horizontal : m_Padding.vertical));
            else flexMultiplier = surplus / totalFlex;
        }
        float lerp = totalMin != totalPref ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f) : 0f;
        for (int k = 0; k < n; k++)
        {
            var child = m_RectChildren[m_ReverseArrangement ? n - 1 - k : k];
            ChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.rect.width : child.rect.height;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            pos += childSize + m_Spacing;
        }
    }
}
