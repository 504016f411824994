/*
 * Answers size queries by scanning the components of one object afresh on each call; nothing is
 * cached here. The public getters choose an axis and a kind of size, and all end in the private
 * Get, which weighs the components' answers by priority. A layout group competes there at priority
 * 0, level with texts and images, so a layout element of higher priority overrides it.
 * IgnoresLayout is a separate test that Get does not consult.
 */
namespace Trazul.Engine.UI;

/// <summary>
/// The sizes an object offers to a layout: a layout group's computed sizes, else the highest-priority opinion of its
/// layout elements, texts and images. Axis 0 is horizontal, 1 vertical. Preferred sizes are never below minimum sizes.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0);
    /// <summary>
    /// Minimum and preferred are resolved separately and may come from different components: a
    /// minimum of 120 with a preferred 80 gives 120.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => MathF.Max(Get(rect, axis, 0), Get(rect, axis, 1));
    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, 2);
    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    /// <summary>True when the object is left out of layouts (a layout element says so).</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        var comps = rect.gameObject.Components;
        // One enabled element is enough; priority plays no part.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement le && le.isActiveAndEnabled && le.ignoreLayout) return true;
        return false;
    }

    // kind: 0 min, 1 preferred, 2 flexible.
    static float Get(RectTransform rect, int axis, int kind)
    {
        // Stays 0 when no component has an opinion.
        float best = kind == 2 ? 0f : 0f;
        int bestPriority = int.MinValue;
        var comps = rect.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            float v; int priority;
            switch (c)
            {
                case LayoutGroup g:
                    v = g.GetSize(axis, kind); priority = 0; break;
                case LayoutElement le:
                    v = axis == 0 ? (kind == 0 ? le.minWidth : kind == 1 ? le.preferredWidth : le.flexibleWidth)
                                  : (kind == 0 ? le.minHeight : kind == 1 ? le.preferredHeight : le.flexibleHeight);
                    priority = le.layoutPriority; break;
                case Text t:
                    // A minimum of 0 still counts as an opinion and beats an element of negative
                    // priority, while the flexible -1 is skipped below.
                    v = kind == 1 ? (axis == 0 ? t.preferredWidth : t.preferredHeight) : kind == 0 ? 0f : -1f; priority = 0; break;
                case Image img:
                    v = kind == 1 ? (axis == 0 ? img.preferredWidth : img.preferredHeight) : kind == 0 ? 0f : -1f; priority = 0; break;
                case ILayoutElement other:
                    v = axis == 0 ? (kind == 0 ? other.minWidth : kind == 1 ? other.preferredWidth : other.flexibleWidth)
                                  : (kind == 0 ? other.minHeight : kind == 1 ? other.preferredHeight : other.flexibleHeight);
                    priority = other.layoutPriority; break;
                default: continue;
            }
            // A negative value means no opinion, so it must not claim the priority: an element at
            // priority 1 answering -1 leaves a text's 80 standing, but answering 50 it wins.
            if (v < 0f) continue;
            if (priority > bestPriority) { bestPriority = priority; best = v; }
            else if (priority == bestPriority && v > best) best = v;
        }
        return best;
    }
}
