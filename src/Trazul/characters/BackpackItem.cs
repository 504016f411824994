using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>One cell of the player's backpack grid: models shown and hidden together, with a bounce when it appears.</summary>
public class BackpackItem : Behaviour
{
    public const string LOG_TAG = "[BackpackItem] ";

    public enum EBackpackItemType
    {
        UNKNOWN = 0,
        WASTE = 1,
        CURRENCY = 2,
    }

    public enum EBackpackItemSubType
    {
        UNKNOWN = 0,
        TRASHBAG = 1,
        CASH = 2,
        COIN = 3,
    }

    public EBackpackItemType _BackpackItemType;
    /// <summary>The resource whose count decides whether the cell shows.</summary>
    public GlobalDefines.EResourceType _resourceType;
    public GameObject?[] _models = Array.Empty<GameObject?>();
    public ReactBounce? _react;
    /// <summary>The first slot gives the cell's size; the slots are filled from the models on the first frame.</summary>
    public MeshRenderer?[] _activeMeshRends = Array.Empty<MeshRenderer?>();

    public EBackpackItemType _pItemGroupType => _BackpackItemType;
    public GlobalDefines.EResourceType _pResourceType => _resourceType;

    /// <summary>True while any of its models shows.</summary>
    public bool _pIsVisible
    {
        get
        {
            foreach (var m in _models) if (m != null && m.activeSelf) return true;
            return false;
        }
    }

    protected override void Start()
    {
        base.Start();
        foreach (var model in _models)
        {
            if (model == null) continue;
            var rend = model.GetComponentInChildren<MeshRenderer>(true);
            if (rend == null) continue;
            for (int i = 0; i < _activeMeshRends.Length; i++) _activeMeshRends[i] = rend;
        }
    }

    /// <summary>Shows or hides every model; a cell that appears with animate bounces.</summary>
    public void SetVisible(bool visible, bool animate)
    {
        bool hiddenBefore = !_pIsVisible;
        foreach (var m in _models)
            if (m != null && m.activeSelf != visible) m.SetActive(visible);
        if (visible && animate && hiddenBefore && _react != null) _react.Bounce(1f, false);
    }

    public float GetHeight() => HalfSize(1);
    public float GetWidth() => HalfSize(0);
    public float GetDepth() => HalfSize(2);

    float HalfSize(int axis)
    {
        var rend = _activeMeshRends.Length > 0 ? _activeMeshRends[0] : null;
        if (rend == null) return 1f;
        var size = rend.bounds.size;
        return 0.5f * (axis == 0 ? size.X : axis == 1 ? size.Y : size.Z);
    }
}
