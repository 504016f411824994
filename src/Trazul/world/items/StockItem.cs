using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>The component on each pooled goods object: its class and kind, its three looks and its size.</summary>
// Sealed: the figures' watchdogs and the stations look for it on every child every frame, and a sealed type is told
// apart from the other components by one comparison.
public sealed class StockItem : Behaviour
{
    public const string LOG_TAG = "[StockItem] ";

    /// <summary>The goods class.</summary>
    public enum EStockItemType
    {
        UNKNOWN = 0,
        CLOTHES = 1,
        SPORTS = 2,
        ANIMAL_TOY = 3,
    }

    /// <summary>The goods kind.</summary>
    public enum EStockItemSubType
    {
        UNKNOWN = 0,
        SHIRT = 1,
        SHORTS = 2,
        DRESS = 3,
        SHOES = 4,
        TENNIS = 5,
        RUGBY = 6,
        FOOTBALL = 7,
        GOLF = 8,
        BEAR = 9,
        GIRAFFE = 10,
        DINO = 11,
        OCTOPUS = 12,
    }

    public EStockItemType _stockItemType;
    public EStockItemSubType _stockVisualType;
    public GameObject? _unfoldedModel;
    /// <summary>Optional.</summary>
    public GameObject? _foldedModel;
    /// <summary>Optional.</summary>
    public GameObject? _stackedModel;
    /// <summary>Measured for the item's size.</summary>
    public MeshRenderer? _activeMeshRend;
    [NonSerialized] public bool _hasFallenInStack;
    /// <summary>The stock room that dropped the item; set by the room when it drops it, else found above on the first frame.</summary>
    [NonSerialized] public StockRefill? _parentStockRefill;
    /// <summary>The display the item stands on; set by the display when it places it, so it is never stale.</summary>
    [NonSerialized] public StockDisplay? _parentStockDisplay;

    public EStockItemType _pItemGroupType => _stockItemType;
    public EStockItemSubType _pVisualType => _stockVisualType;

    [NonSerialized] readonly Action _landedInRoom;

    // The landing callback is made with the item (a pool makes its items up front), not at its first drop.
    public StockItem() => _landedInRoom = LandedInRoom;

    /// <summary>Called when its drop into its stock room ends: still lying there, it may be handed out.</summary>
    public Action _pLandedInRoom => _landedInRoom;

    void LandedInRoom()
    {
        var room = _parentStockRefill;
        if (room == null || transform.parent != room.transform) return;
        gameObject.tag = GlobalDefines.TAG_STOCK_ITEM;
        room.NoteItemLanded();
    }

    [System.Diagnostics.Conditional(Customer.TRACE_SYMBOL)]
    void TraceMesh() => Debug.Log("StockItem: _activeMeshRend " + (_activeMeshRend != null && _activeMeshRend.transform.parent != null ? _activeMeshRend.transform.parent.name : ""));

    protected override void Start()
    {
        if (_unfoldedModel != null)
        {
            var rend = _unfoldedModel.GetComponentInChildren<MeshRenderer>();
            if (rend != null) _activeMeshRend = rend;
        }
        TraceMesh();
        if (_parentStockRefill == null) _parentStockRefill = GetComponentInParent<StockRefill>();
        if (_parentStockDisplay == null) _parentStockDisplay = GetComponentInParent<StockDisplay>();
        SetFolded(false);
        SetStacked(false);
    }

    /// <summary>A customer took the item: its stock room tops up and its display counts one less.</summary>
    public void ItemNeedsRestocking()
    {
        if (_parentStockRefill != null) _parentStockRefill.ItemOffDisplay();
        if (_parentStockDisplay != null) _parentStockDisplay.OnStockItemsChanged(false, 1);
        // Taken off for good: a later placement finds its display afresh.
        _parentStockDisplay = null;
    }

    bool FoldedShowing => _foldedModel != null && _foldedModel.activeSelf;

    /// <summary>The folded look takes the flag; the unfolded look shows exactly when the folded one does not; folding hides the stacked look.</summary>
    public void SetFolded(bool folded)
    {
        if (_foldedModel != null) _foldedModel.SetActive(folded);
        if (_unfoldedModel != null) _unfoldedModel.SetActive(!FoldedShowing);
        if (folded && _stackedModel != null) _stackedModel.SetActive(false);
    }

    /// <summary>With a stacked look: it takes the flag, and the unfolded look shows when neither stacked nor folded.</summary>
    public void SetStacked(bool stacked)
    {
        if (_stackedModel == null) return;
        if (_unfoldedModel != null) _unfoldedModel.SetActive(!stacked && !FoldedShowing);
        _stackedModel.SetActive(stacked);
    }

    /// <summary>Half the active renderer's world bounds along y; 1 without a renderer.</summary>
    public float GetHeight() => _activeMeshRend != null ? _activeMeshRend.bounds.size.Y * 0.5f : 1f;
    public float GetWidth() => _activeMeshRend != null ? _activeMeshRend.bounds.size.X * 0.5f : 1f;
    public float GetDepth() => _activeMeshRend != null ? _activeMeshRend.bounds.size.Z * 0.5f : 1f;
}
