using Trazul.Engine.Tweening;

namespace Trazul.Engine.UI;

/// <summary>
/// Settings for a whole subtree: alpha multiplies down the hierarchy, and a group that is not interactable or does
/// not block raycasts makes everything below it so, unless a lower group ignores its parents. <c>DOFade</c> tweens its
/// alpha (the group is the tween's target).
/// </summary>
public class CanvasGroup : Behaviour, IAlphaTarget
{
    [SerializeField] float _alpha = 1f;
    /// <summary>False makes the selectables below it not respond.</summary>
    public bool interactable = true;
    /// <summary>False lets the pointer pass through everything below it.</summary>
    public bool blocksRaycasts = true;
    [SerializeField] bool _ignoreParentGroups;

    /// <summary>True makes this group ignore the groups above it.</summary>
    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            if (value) NoteIgnoresParents();
            NoteChanged();
        }
    }

    internal override void OnEngineEnable()
    {
        if (_ignoreParentGroups) NoteIgnoresParents();
        NoteChanged();
    }

    internal override void OnEngineDisable() => NoteChanged();

    // A canvas below may have noted that no group lies above it.
    internal override void OnAttached()
    {
        _system = EngineRuntime.Current.GetSystem<UISystem>();
        _system.GroupsMade++;
    }

    UISystem? _system;

    // The subtree draws otherwise, and a canvas this group faded out (or showed) may now show (or be faded out).
    void NoteChanged()
    {
        transform.NoteDrawChanged();
        if (_system is not null) _system.GroupChanges++;
    }

    // The interface skips a subtree that a group has faded out only while no group anywhere can show through it.
    static void NoteIgnoresParents() => EngineRuntime.Current.GetSystem<UISystem>().SomeGroupIgnoresParents = true;

    /// <summary>The opacity of the subtree, clamped to 0..1.</summary>
    public float alpha
    {
        get => _alpha;
        set
        {
            float a = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            if (a == _alpha) return;
            _alpha = a;
            NoteChanged();
        }
    }

    /// <summary>The combined group settings in effect at an object: alpha product, interactable and raycast-blocking.</summary>
    internal static void Effective(Transform t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f; interactable = true; blocksRaycasts = true;
        for (var x = t; x is not null; x = x.parent)
        {
            var comps = x.gameObject;
            var g = comps.GetComponent<CanvasGroup>();
            if (g is null || !g.isActiveAndEnabled) continue;
            alpha *= g._alpha;
            interactable &= g.interactable;
            blocksRaycasts &= g.blocksRaycasts;
            if (g._ignoreParentGroups) return;
        }
    }
}
