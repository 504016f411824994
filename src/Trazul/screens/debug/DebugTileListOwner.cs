using System.Text;
using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>The entries of the debug tile list: every tile of the island with its id, its state and what is left to pay.</summary>
public class DebugTileListOwner : Behaviour, ScrollingPooledListBase.IOwner
{
    public const string LOG_TAG = "[DebugTileListOwner] ";

    [NonSerialized] readonly StringBuilder _sb = new();

    public int _pElementCount => GameManager._pTiles?.Length ?? 0;

    public void InitialiseElementUI(GameObject elementUI, int elementIdx)
    {
        var text = elementUI.GetComponentInChildren<Text>(true);
        if (text == null) return;
        var tiles = GameManager._pTiles;
        var tile = tiles != null && elementIdx >= 0 && elementIdx < tiles.Length ? tiles[elementIdx] : null;
        text.text = tile != null ? Describe(tile) : "";
    }

    public void UninitialiseElementUI(GameObject elementUI, int elementIdx)
    {
        var text = elementUI.GetComponentInChildren<Text>(true);
        if (text != null) text.text = "";
    }

    /// <summary>"id  state  cost": the cost is what is still to be paid, "-" once nothing is.</summary>
    public string Describe(Tile tile)
    {
        var sb = _sb;
        sb.Clear();
        sb.Append(tile._pId).Append("   ").Append(StateOf(tile)).Append("   ");
        int before = sb.Length;
        if (!tile._pIsUnlocked)
        {
            var costs = tile._pRuntimeResourceRequirements;
            for (int i = 0; costs != null && i < costs.Length; i++)
            {
                var c = costs[i];
                if (c == null || c._amount <= 0) continue;
                if (sb.Length > before) sb.Append(", ");
                sb.Append(c._amount).Append(' ').Append(c._resourceType);
            }
        }
        if (sb.Length == before) sb.Append('-');
        return sb.ToString();
    }

    static string StateOf(Tile tile)
    {
        if (tile._pIsUnlocked) return "UNLOCKED";
        return tile._pIsPurchasingDisabled ? "LOCKED" : "FOR SALE";
    }
}
