namespace Trazul.Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content (a layout group or a text on the same object).</summary>
[MemberOf<UISystem>]
public class ContentSizeFitter : Behaviour
{
    /// <summary>Which size an axis takes.</summary>
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    [SerializeField] FitMode _horizontalFit = FitMode.Unconstrained;
    [SerializeField] FitMode _verticalFit = FitMode.Unconstrained;

    /// <summary>The width's fit.</summary>
    public FitMode horizontalFit { get => _horizontalFit; set { _horizontalFit = value; Dirty(); } }
    /// <summary>The height's fit.</summary>
    public FitMode verticalFit { get => _verticalFit; set { _verticalFit = value; Dirty(); } }

    void Dirty() { if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt); }

    internal void Fit(int axis)
    {
        if (transform is not RectTransform rt) return;
        var mode = axis == 0 ? _horizontalFit : _verticalFit;
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    internal override void OnAttached() { if (transform is not RectTransform) gameObject.AddComponent<RectTransform>(); }
}
