using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Scroll-view helpers: boxes of interface rectangles in another transform's space, and scrolling to centre an element.</summary>
public static class UIExtensions
{
    /// <summary>Scratch for the world corners of interface rectangles (main thread only).</summary>
    internal static readonly Vector3[] corners = new Vector3[4];

    /// <summary>The box in target's local space around source's four world corners; empty bounds without a source.</summary>
    public static Bounds TransformBoundsTo(this RectTransform? source, Transform target)
    {
        if (!source) return default;
        source!.GetWorldCorners(corners);
        var toLocal = target.worldToLocalMatrix;
        var b = new Bounds(Vector3.Transform(corners[0], toLocal), Vector3.Zero);
        for (int i = 1; i < 4; i++) b.Encapsulate(Vector3.Transform(corners[i], toLocal));
        return b;
    }

    /// <summary>
    /// A distance in the view's units as a change of the normalised scroll position on an axis (0 x, 1 y); 0 when the
    /// content does not overflow the view on that axis (there is nothing to scroll).
    /// </summary>
    public static float NormalizeScrollDistance(this ScrollRect scrollRect, int axis, float distance)
    {
        var view = View(scrollRect);
        var viewSize = view.rect.size;
        var contentSize = scrollRect.content ? TransformBoundsTo(scrollRect.content, view).size : Vector3.Zero;
        float overflow = (axis == 0 ? contentSize.X : contentSize.Y) - (axis == 0 ? viewSize.X : viewSize.Y);
        return overflow > 0f ? distance / overflow : 0f;
    }

    /// <summary>Scrolls vertically so the target's centre comes to the view's centre, as far as the content allows.</summary>
    public static void ScrollToCenterVertical(this ScrollRect scrollRect, RectTransform target)
    {
        var view = View(scrollRect);
        float d = view.rect.center.Y - TransformBoundsTo(target, view).center.Y;
        scrollRect.verticalNormalizedPosition = Math.Clamp(scrollRect.verticalNormalizedPosition - NormalizeScrollDistance(scrollRect, 1, d), 0f, 1f);
    }

    /// <summary>Scrolls horizontally so the target's centre comes to the view's centre, as far as the content allows.</summary>
    public static void ScrollToCenterHorizontal(this ScrollRect scrollRect, RectTransform target)
    {
        var view = View(scrollRect);
        float d = view.rect.center.X - TransformBoundsTo(target, view).center.X;
        scrollRect.horizontalNormalizedPosition = Math.Clamp(scrollRect.horizontalNormalizedPosition - NormalizeScrollDistance(scrollRect, 0, d), 0f, 1f);
    }

    static RectTransform View(ScrollRect scrollRect) =>
        scrollRect.viewport ? scrollRect.viewport! : (RectTransform)scrollRect.transform;
}
