using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The display volume of a shop-floor display: the customers at it and the goods it shows.</summary>
public class StockDisplay : Behaviour
{
    public const string LOG_TAG = "[StockDisplay] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>One hand-over of goods to a display runs at a time.</summary>
    public static int ITEMS_BEING_GIVEN_COUNT { get => Isle._itemsBeingGiven; set => Isle._itemsBeingGiven = value; }
    public static int STACK_ITEMS_FALLING_COUNT { get => Isle._stackItemsFalling; set => Isle._stackItemsFalling = value; }

    // The island's counts of goods on their way; a new island starts from none.
    sealed class IslandState
    {
        public int _itemsBeingGiven;
        public int _stackItemsFalling;
    }

    static IslandState Isle => IslandScope.Get<IslandState>();
    /// <summary>A display takes more customers only while fewer than this many stand at it.</summary>
    public const int MAX_CUSTOMERS_AT_DISPLAY = 3;

    /// <summary>Customers at the display now (0 to 3).</summary>
    [NonSerialized] public int _customers;
    [NonSerialized] public int _itemsOnDisplayCount;

    public int _pCustomersAtDisplay => _customers;

    /// <summary>Counts goods put on (putOnDisplay) or taken off the display.</summary>
    public void OnStockItemsChanged(bool putOnDisplay, int delta)
    {
        _itemsOnDisplayCount += putOnDisplay ? delta : -delta;
        if (_itemsOnDisplayCount < 0) _itemsOnDisplayCount = 0;
        Debug.Log("OnStockItemsChanged:" + _itemsOnDisplayCount);
    }
}
