using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The item component of an ammunition pack (and the size source of goods): its kind, its standard and stacked
/// looks, and its size taken from the renderer of the standard look.
/// </summary>
public class ProducedItem : Behaviour
{
    public const string LOG_TAG = "[ProducedItem] ";

    public enum EProducedItemType
    {
        UNKNOWN = 0,
        WEAPONS = 1,
    }

    public enum EProducedItemSubType
    {
        UNKNOWN = 0,
        AMMO = 1,
    }

    public EProducedItemType _producedItemType;
    public EProducedItemSubType _producedVisualType;
    /// <summary>Shown on the ground, on a conveyor or in an intake.</summary>
    public GameObject? _standardModel;
    /// <summary>Shown while stacked; optional.</summary>
    public GameObject? _stackedModel;
    /// <summary>Measured for the item's size; found under the standard look when the item starts.</summary>
    public MeshRenderer? _activeMeshRend;
    [NonSerialized] public bool _hasFallenInStack;

    public EProducedItemType _pItemGroupType => _producedItemType;
    public EProducedItemSubType _pVisualType => _producedVisualType;
    /// <summary>True while the stacked look shows (needs a stacked look).</summary>
    public bool _pIsStacked => _stackedModel != null && _stackedModel.activeSelf;

    protected override void Start()
    {
        if (_standardModel != null)
        {
            var found = _standardModel.GetComponentInChildren<MeshRenderer>(true);
            if (found == null) found = _standardModel.GetComponent<MeshRenderer>();
            if (found != null) _activeMeshRend = found;
        }
        if (_activeMeshRend != null)
        {
            var parent = _activeMeshRend.transform.parent;
            Debug.Log("ProducedItem: _activeMeshRend " + (parent != null ? parent.name : ""));
        }
    }

    /// <summary>Switches between the standard and the stacked look; nothing without a stacked look.</summary>
    public void SetStacked(bool stacked)
    {
        if (_stackedModel == null) return;
        if (_standardModel != null) _standardModel.SetActive(!stacked);
        _stackedModel.SetActive(stacked);
    }

    /// <summary>Half the height of the active renderer's world bounds; 1 without a renderer.</summary>
    public float GetHeight() => _activeMeshRend != null ? _activeMeshRend.bounds.size.Y * 0.5f : 1f;
    public float GetWidth() => _activeMeshRend != null ? _activeMeshRend.bounds.size.X * 0.5f : 1f;
    public float GetDepth() => _activeMeshRend != null ? _activeMeshRend.bounds.size.Z * 0.5f : 1f;
}
