namespace Trazul.Engine.UI;

/// <summary>
/// Runs layout passes: horizontal then vertical; in each pass the sizes of layout groups are gathered from the
/// leaves up, then fitters resize and groups place their children from the root down. The interface system runs a
/// pass over every layout tree when something changed (see <see cref="UISystem"/>);
/// <see cref="ForceRebuildLayoutImmediate"/> runs one at once.
/// </summary>
public static class LayoutRebuilder
{
    [ThreadStatic] static List<RectTransform>? _roots;

    /// <summary>Lays out the tree below <paramref name="layoutRoot"/> now, so sizes and positions can be read right away.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        var ui = EngineRuntime.Current.GetSystem<UISystem>();
        bool outer = ui.InLayoutPass;
        ui.InLayoutPass = true;
        try { Rebuild(layoutRoot); }
        finally { ui.InLayoutPass = outer; }
    }

    /// <summary>Asks for a layout pass before the next raycast or drawing.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var ui = EngineRuntime.CurrentOrNull?.FindSystem<UISystem>();
        if (ui is not null && !ui.InLayoutPass) ui.LayoutDirty = true;
    }

    internal static void RebuildAll(UISystem ui)
    {
        var roots = _roots ??= new List<RectTransform>();
        roots.Clear();
        var controllers = ui.LayoutControllers;
        for (int i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (c.IsDestroyed || c.transform is not RectTransform rt || !c.gameObject.activeInHierarchy) continue;
            // The root of a layout tree: go up while the parent is laid out by a group.
            while (rt.parent is RectTransform p && HasGroup(p)) rt = p;
            if (!roots.Contains(rt)) roots.Add(rt);
        }
        for (int i = 0; i < roots.Count; i++)
        {
            bool nested = false;
            for (int j = 0; j < roots.Count && !nested; j++)
                nested = j != i && roots[i].IsChildOf(roots[j]);
            if (!nested) Rebuild(roots[i]);
        }
        roots.Clear();
    }

    static bool HasGroup(RectTransform t)
    {
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.isActiveAndEnabled) return true;
        return false;
    }

    static void Rebuild(RectTransform root)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            Gather(root, axis);
            Apply(root, axis);
        }
    }

    static void Gather(Transform t, int axis)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Gather(children[i], axis);
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not LayoutGroup g || !g.isActiveAndEnabled) continue;
            if (axis == 0) g.CollectChildren();
            g.CalculateLayoutInput(axis);
        }
    }

    static void Apply(Transform t, int axis)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.isActiveAndEnabled) f.Fit(axis);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.isActiveAndEnabled) g.SetLayout(axis);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Apply(children[i], axis);
    }
}
