using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The display slots of a stock display: plain target points authored in the scene.</summary>
public class ItemDest : Behaviour
{
    public const string LOG_TAG = "[ItemDest] ";

    /// <summary>One slot: the goods kind it takes, its look, its point and the turn an item takes on it.</summary>
    public class ItemDisplayFormat
    {
        public StockItem.EStockItemSubType _type;
        public bool _folded;
        public Transform? _pos;
        /// <summary>Degrees; an item placed here turns to the negated offset when it is not zero.</summary>
        public Vector3 _localEularOffset;
    }

    public ItemDisplayFormat[] _items = Array.Empty<ItemDisplayFormat>();
}
