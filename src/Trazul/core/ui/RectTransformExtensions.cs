/*
 * Sets one edge at a time by rewriting one component of offsetMin or offsetMax and copying the
 * other from its current value.
 */
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Edges of an interface rectangle as insets from its anchors.</summary>
public static class RectTransformExtensions
{
    public static void SetLeft(this RectTransform rt, float left) => rt.offsetMin = new Vector2(left, rt.offsetMin.Y);
    /// <summary>
    /// Negated because offsetMax grows outward: an inset of 10 is stored as -10.
    /// </summary>
    public static void SetRight(this RectTransform rt, float right) => rt.offsetMax = new Vector2(-right, rt.offsetMax.Y);
    public static void SetTop(this RectTransform rt, float top) => rt.offsetMax = new Vector2(rt.offsetMax.X, -top);
    public static void SetBottom(this RectTransform rt, float bottom) => rt.offsetMin = new Vector2(rt.offsetMin.X, bottom);
}
