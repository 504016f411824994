using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>The entries of the debug price list: the sell price of each kind of goods, in the table's row order.</summary>
public class DebugSellPriceListOwner : Behaviour, ScrollingPooledListBase.IOwner
{
    public const string LOG_TAG = "[DebugSellPriceListOwner] ";

    public int _pElementCount => GameManager._pItemCost?.Length ?? 0;

    public void InitialiseElementUI(GameObject elementUI, int elementIdx)
    {
        var text = elementUI.GetComponentInChildren<Text>(true);
        if (text == null) return;
        var prices = GameManager._pItemCost;
        var row = prices != null && elementIdx >= 0 && elementIdx < prices.Length ? prices[elementIdx] : null;
        text.text = row != null ? Describe(elementIdx, row._sellPrice) : "";
    }

    public void UninitialiseElementUI(GameObject elementUI, int elementIdx)
    {
        var text = elementUI.GetComponentInChildren<Text>(true);
        if (text != null) text.text = "";
    }

    /// <summary>The kind (row = kind - 1) over its price.</summary>
    public static string Describe(int row, int price) => (StockItem.EStockItemSubType)(row + 1) + "\n" + price;
}
