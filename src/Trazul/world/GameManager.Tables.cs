using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

// The authored tables of the game manager and their row types.
public partial class GameManager
{
    /// <summary>A row with a template pool.</summary>
    [Serializable]
    public class ParamBase
    {
        public PrefabPool? _prefabPool;

        /// <summary>Initialises the row's pool once; shuffling is off when bypassAnyShuffling.</summary>
        public void InitialisePool(bool bypassAnyShuffling)
        {
            if (_prefabPool == null || _prefabPool._pIsInitialised) return;
            _prefabPool._isShuffleInstances = !bypassAnyShuffling;
            _prefabPool.Initialize();
        }

        /// <summary>An instance from the row's pool; null without a pool.</summary>
        public GameObject? AllocateFromPool() => _prefabPool != null ? _prefabPool.AllocateFromPool() : null;

        public void ReturnToPool(GameObject? instance)
        {
            if (_prefabPool != null && instance != null) _prefabPool.ReturnToPool(instance);
        }
    }

    /// <summary>The icon (and pickup pool) of one resource type.</summary>
    [Serializable]
    public class ResourceParams : ParamBase
    {
        public GlobalDefines.EResourceType _resourceType;
        public Sprite? _icon;
    }

    /// <summary>Sell price of one kind of goods.</summary>
    [Serializable]
    public class ItemCost
    {
        public ProducedItem.EProducedItemType _itemGroupType;
        public ProducedItem.EProducedItemSubType _itemVisualType;
        public int _sellPrice;

        [NonSerialized] string? _priceLabel;
        [NonSerialized] int _labelledPrice;

        /// <summary>
        /// The "+N" that rises over a till when goods of this row are paid for; made once per price (the island's
        /// build makes every row's), so a payment builds no text.
        /// </summary>
        public string _pPriceLabel
        {
            get
            {
                if (_priceLabel == null || _labelledPrice != _sellPrice)
                {
                    _priceLabel = "+" + _sellPrice;
                    _labelledPrice = _sellPrice;
                }
                return _priceLabel;
            }
        }
    }

    /// <summary>A blueprint row for the tile spawner: what a spawned tile is made from and what it costs.</summary>
    [Serializable]
    public class BlueprintParams
    {
        public GameObject? _prefab;
        public Tile.BlueprintAttributes? _workbenchAttributes;
        public TileSpawner.TileType _tileType;
        public Sprite? _icon;
        public Tile.ResourceRequirement[]? _resources;

        public Tile.BlueprintAttributes? _pWorkbenchAttributes => _workbenchAttributes;
        public TileSpawner.TileType _pTileType => _tileType;

        /// <summary>Blueprint rows need no set-up.</summary>
        public void Initialise() { }
    }

    /// <summary>Class-wide values kept for tools; only the tile cost factors are read.</summary>
    public static class NTestMapping
    {
        public const int TILE_COST_LEVELS = 3;
        public static int resource_chest_reward_amount { get => Run._chestReward; set => Run._chestReward = value; }
        public static int coin_reward_at_wood_shop { get => Run._woodShopReward; set => Run._woodShopReward = value; }
        public static int coin_reward_at_rope_shop { get => Run._ropeShopReward; set => Run._ropeShopReward = value; }
        public static int coin_reward_at_scrap_shop { get => Run._scrapShopReward; set => Run._scrapShopReward = value; }
        /// <summary>The tile cost factors by player level, copied at the island's start-up; null before.</summary>
        public static float[]? tile_cost_by_lvl_multiplier { get => Isle._tileCostByLevel; set => Isle._tileCostByLevel = value; }
    }

    public ResourceParams[]? _resourceParams;
    public ItemCost[]? _itemSellPrice;

    /// <summary>The sell-price table.</summary>
    public static ItemCost[]? _pItemCost { get { var gm = _pInstance; return gm != null ? gm._itemSellPrice : null; } }
}
