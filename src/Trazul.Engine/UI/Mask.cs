namespace Trazul.Engine.UI;

/// <summary>Clips the drawing and the pointer of everything below this object to its rectangle (a rectangular mask).</summary>
public class Mask : Behaviour
{
    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool showMaskGraphic = true;

    /// <summary>The rectangle transform of the mask's object.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }
}
