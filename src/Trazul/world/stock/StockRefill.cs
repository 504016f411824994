using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The stock room of a display; for now it records when its refill was asked for and when it began.</summary>
public class StockRefill : Behaviour
{
    public const string LOG_TAG = "[StockRefill] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>Items of handed-out batches still flying to a character (shared by all rooms).</summary>
    public static int ITEMS_BEING_GIVEN_COUNT { get => Isle._itemsBeingGiven; set => Isle._itemsBeingGiven = value; }

    // The island's count of goods on their way; a new island starts from none.
    sealed class IslandState
    {
        public int _itemsBeingGiven;
    }

    static IslandState Isle => IslandScope.Get<IslandState>();

    [NonSerialized] public bool _restockStarted;

    /// <summary>Begins the refill after the delay (scaled time; 0 runs next frame).</summary>
    public void StartStockRefill(float Delay) => Invoke(nameof(Restock), Delay);

    /// <summary>Begins the refill.</summary>
    public void Restock()
    {
        if (_restockStarted) return;
        _restockStarted = true;
        Debug.Log(LOG_TAG + "Restock: " + name);
    }
}
