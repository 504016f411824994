namespace Trazul.Engine.UI;

/// <summary>Overrides the sizes a layout group sees for its object; a value below 0 leaves that size to the object's other components.</summary>
public class LayoutElement : Behaviour, ILayoutElement
{
    [SerializeField] bool _ignoreLayout;

    /// <summary>Leaves the object out of its parent's layout.</summary>
    public bool ignoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Dirty(); } }
    [SerializeField] float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f, _flexibleWidth = -1f, _flexibleHeight = -1f;
    [SerializeField] int _layoutPriority = 1;

    public float minWidth { get => _minWidth; set { _minWidth = value; Dirty(); } }
    public float minHeight { get => _minHeight; set { _minHeight = value; Dirty(); } }
    public float preferredWidth { get => _preferredWidth; set { _preferredWidth = value; Dirty(); } }
    public float preferredHeight { get => _preferredHeight; set { _preferredHeight = value; Dirty(); } }
    public float flexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; Dirty(); } }
    public float flexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; Dirty(); } }
    public int layoutPriority { get => _layoutPriority; set { _layoutPriority = value; Dirty(); } }

    void Dirty() { if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt); }

    internal override void OnEngineEnable() => Dirty();
    internal override void OnEngineDisable() => Dirty();
}
