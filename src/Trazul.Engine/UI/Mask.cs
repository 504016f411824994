namespace Trazul.Engine.UI;

/// <summary>Clips the drawing and the pointer of everything below this object to its rectangle (a rectangular mask).</summary>
public class Mask : Behaviour
{
    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool showMaskGraphic = true;

    /// <summary>The rectangle transform of the mask's object.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    // Interface components live on rectangles: the object gets one as soon as the component is added.
    internal override void OnAttached() { if (transform is not RectTransform) gameObject.AddComponent<RectTransform>(); }
}
