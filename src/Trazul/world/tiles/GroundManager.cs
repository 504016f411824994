using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The sand corner pieces of a cell: each corner is rounded where the coast turns (neither of its two neighbours
/// is open land) and square where land goes on.
/// </summary>
public class GroundManager : Behaviour
{
    public const string LOG_TAG = "[GroundManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public GameObject? _northEastCorner;
    public GameObject? _southEastCorner;
    public GameObject? _southWestCorner;
    public GameObject? _northWestCorner;
    public GameObject? _northEastFull;
    public GameObject? _southEastFull;
    public GameObject? _southWestFull;
    public GameObject? _northWestFull;

    /// <summary>Neighbours in the order north, east, south, west; missing entries count as no land.</summary>
    public virtual void UpdatePerimeter(Tile?[]? neighbours)
    {
        bool n = Counts(neighbours, Tile.NORTH);
        bool e = Counts(neighbours, Tile.EAST);
        bool s = Counts(neighbours, Tile.SOUTH);
        bool w = Counts(neighbours, Tile.WEST);
        Corner(_northEastCorner, _northEastFull, n, e);
        Corner(_southEastCorner, _southEastFull, e, s);
        Corner(_southWestCorner, _southWestFull, s, w);
        Corner(_northWestCorner, _northWestFull, w, n);
    }

    static bool Counts(Tile?[]? neighbours, int index)
    {
        if (neighbours is null || index >= neighbours.Length) return false;
        var t = neighbours[index];
        return t != null && t._pIsUnlocked && t._unlocked != null && t._unlocked.activeInHierarchy;
    }

    static void Corner(GameObject? rounded, GameObject? full, bool a, bool b)
    {
        if (rounded == null) return;
        bool round = !a && !b;
        if (rounded.activeSelf != round) rounded.SetActive(round);
        if (full != null && full.activeSelf == round) full.SetActive(!round);
    }
}
