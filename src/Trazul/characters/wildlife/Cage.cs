using Trazul.Engine;

namespace KelvoEngine;

/// <summary>A crab pot by the pond: where a caught item would sit, and the item. Nothing in the game fills it yet.</summary>
public class Cage : Behaviour
{
    public const string LOG_TAG = "[Cage] ";

    /// <summary>Where an item kept in the cage sits (the pot's lid).</summary>
    public Transform? _cageHomeTransform;

    /// <summary>Where an item kept in the cage sits.</summary>
    public Transform? _pItemHome => _cageHomeTransform != null ? _cageHomeTransform : null;

    /// <summary>The item kept in the cage, or null.</summary>
    [NonSerialized] ProducedItem? _item;

    /// <summary>The item kept in the cage, or null.</summary>
    public ProducedItem? _pItem
    {
        get => _item != null ? _item : null;
        set => _item = value;
    }
}
