namespace Trazul.Engine.UI;

/// <summary>Clips the drawing and the pointer of everything below this object to its rectangle (a rectangular mask).</summary>
public class Mask : Behaviour
{
    [SerializeField] bool _showMaskGraphic = true;

    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool showMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (_showMaskGraphic == value) return;
            _showMaskGraphic = value;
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
