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

    /// <summary>The kinds among these components.</summary>
    public static int Scan(List<Component> components)
    {
        int kinds = 0;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic: kinds |= HasGraphic; break;
                case Canvas or CanvasGroup or Mask or RectMask2D: kinds |= ShapesSubtree; break;
            }
        }
        return kinds;
    }
}
