namespace Trazul.Engine.UI;

/// <summary>Clips the drawing and the pointer of everything below this object to its rectangle, with an optional inset.</summary>
public class RectMask2D : Behaviour
{
    [SerializeField] Vector4 _padding;

    /// <summary>Insets (left, bottom, right, top) in local units that shrink the clip rectangle.</summary>
    public Vector4 padding
    {
        get => _padding;
        set
        {
            if (_padding == value) return;
            _padding = value;
            transform.NoteDrawChanged();
        }
    }

    // A mask switched on or off clips what its canvas draws, or stops clipping it.
    internal override void OnEngineEnable() => transform.NoteDrawChanged();
    internal override void OnEngineDisable() => transform.NoteDrawChanged();

    /// <summary>The rectangle transform of the mask's object.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    // Interface components live on rectangles: the object gets one as soon as the component is added.
    internal override void OnAttached() { if (transform is not RectTransform) gameObject.AddComponent<RectTransform>(); }
}
