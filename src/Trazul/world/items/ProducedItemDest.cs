using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The intake slots of an ammunition consumer: plain target points authored in the scene.</summary>
public class ProducedItemDest : Behaviour
{
    public const string LOG_TAG = "[ProducedItemDest] ";

    /// <summary>One slot: the kind it takes, its look, its point and the turn an item takes on it.</summary>
    public class ItemDisplayFormat
    {
        public ProducedItem.EProducedItemSubType _type;
        public bool _folded;
        public Transform? _pos;
        /// <summary>Degrees; an item placed here turns to the negated offset when it is not zero.</summary>
        public Vector3 _localEularOffset;
    }

    public ItemDisplayFormat[] _items = Array.Empty<ItemDisplayFormat>();
}
