namespace Trazul.Engine.UI;

/// <summary>
/// The kinds of interface component an object holds, as bits: what decides whether the drawing walk looks at an
/// object's components at all. Whether each one is enabled is still read at every walk.
/// </summary>
internal static class DrawKinds
{
    /// <summary>A canvas, canvas group, mask or rectangle mask: something that can hide, fade or clip the subtree.</summary>
    public const int ShapesSubtree = 1;

    /// <summary>At least one graphic.</summary>
    public const int HasGraphic = 2;

    /// <summary>The kinds among these components, and the graphic when there is exactly one.</summary>
    public static int Scan(List<Component> components, out Graphic? sole)
    {
        int kinds = 0, graphics = 0;
        sole = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g:
                    kinds |= HasGraphic;
                    if (graphics++ == 0) sole = g;
                    break;
                case Canvas or CanvasGroup or Mask or RectMask2D: kinds |= ShapesSubtree; break;
            }
        }
        if (graphics != 1) sole = null;
        return kinds;
    }
}
