namespace Trazul.Engine.UI;

/// <summary>Clips the drawing and the pointer of everything below this object to its rectangle, with an optional inset.</summary>
public class RectMask2D : Behaviour
{
    /// <summary>Insets (left, bottom, right, top) in local units that shrink the clip rectangle.</summary>
    public Vector4 padding;

    /// <summary>The rectangle transform of the mask's object.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    // Interface components live on rectangles: the object gets one as soon as the component is added.
    internal override void OnAttached() { if (transform is not RectTransform) gameObject.AddComponent<RectTransform>(); }
}
