using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>At low fidelity, replaces materials by cheaper ones, directly or through the shared table, once at creation.</summary>
public class LowFidelityMaterialSwap : Behaviour
{
    const string LOG_TAG = "[LowFidelityMaterialSwap] ";

    /// <summary>A swap rule: the renderer and its current shared material.</summary>
    public delegate void DSwapFunction(Renderer renderer, Material normalMaterial);

    public Material? _lowFiMaterial;
    public Material? _specificNormalMaterial;
    public bool _affectChildren;

    protected override void Awake()
    {
        var facade = FidelityFacade._pInstance;
        if (facade != null && facade._pIsLowFidelity) DoSwap();
    }

    /// <summary>Chooses the rule by the two authored materials and applies it.</summary>
    public void DoSwap()
    {
        DSwapFunction rule = _lowFiMaterial != null
            ? (_specificNormalMaterial != null ? DoSwap_Specific : DoSwap_Default)
            : (_specificNormalMaterial != null ? DoSwap_SpecificLookUp : DoSwap_LookUp);
        if (_affectChildren) DoSwapRecursive(transform, rule);
        else DoSwap(gameObject, rule);
    }

    /// <summary>The object, then its children in index order, depth first.</summary>
    public void DoSwapRecursive(Transform trans, DSwapFunction rule)
    {
        DoSwap(trans.gameObject, rule);
        for (int i = 0; i < trans.childCount; i++) DoSwapRecursive(trans.GetChild(i), rule);
    }

    /// <summary>Applies the rule to the object's renderer when it has one with a material.</summary>
    public void DoSwap(GameObject obj, DSwapFunction rule)
    {
        var renderer = obj.GetComponent<Renderer>();
        if (renderer == null) return;
        var material = renderer.sharedMaterial;
        if (material == null) return;
        rule(renderer, material);
    }

    public void DoSwap_Default(Renderer renderer, Material normalMaterial) => renderer.sharedMaterial = _lowFiMaterial;

    public void DoSwap_Specific(Renderer renderer, Material normalMaterial)
    {
        if (ReferenceEquals(normalMaterial, _specificNormalMaterial)) renderer.sharedMaterial = _lowFiMaterial;
    }

    public void DoSwap_LookUp(Renderer renderer, Material normalMaterial) =>
        renderer.sharedMaterial = LowFidelityMaterialLookUp._pInstance.GetLowFidelityMaterial(normalMaterial);

    public void DoSwap_SpecificLookUp(Renderer renderer, Material normalMaterial)
    {
        if (ReferenceEquals(normalMaterial, _specificNormalMaterial))
            renderer.sharedMaterial = LowFidelityMaterialLookUp._pInstance.GetLowFidelityMaterial(normalMaterial);
    }
}
