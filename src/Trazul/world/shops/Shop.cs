using Trazul.Engine;

namespace KelvoEngine;

/// <summary>A shop of the market that the player chooses and upgrades; its kind and level.</summary>
public class Shop : Behaviour
{
    public const string LOG_TAG = "[Shop] ";

    /// <summary>The kinds of shop (the older lower-case name is kept).</summary>
    public enum eShopType
    {
        UNKNOWN = 0,
        CLOTHES = 1,
        SPORTS_EQIPMENT = 2,
        PLUSHY_TOY = 3,
    }

    public eShopType _shopType;
    /// <summary>The shop's current level.</summary>
    public int _lvl;
    /// <summary>The till its customers pay at and the point they queue at.</summary>
    public Transform? _tillObj;
    public Transform? _queuePoint;

    /// <summary>The goods class a shop of the type sells.</summary>
    public static StockItem.EStockItemType ClassOf(eShopType type) => type switch
    {
        eShopType.CLOTHES => StockItem.EStockItemType.CLOTHES,
        eShopType.SPORTS_EQIPMENT => StockItem.EStockItemType.SPORTS,
        eShopType.PLUSHY_TOY => StockItem.EStockItemType.ANIMAL_TOY,
        _ => StockItem.EStockItemType.UNKNOWN,
    };

    /// <summary>True for the three kinds a shop record may name.</summary>
    public static bool IsChoosableType(eShopType type) => type >= eShopType.CLOTHES && type <= eShopType.PLUSHY_TOY;
}
