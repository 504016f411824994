namespace KelvoEngine;

/// <summary>How a tile row hangs in the hierarchy.</summary>
public enum IslandNesting
{
    /// <summary>A direct child of the tile world, keyed by its world cell.</summary>
    TopLevel = 0,
    /// <summary>A stock room under its display's anchor: no cost, no panel, unlocks with the display.</summary>
    StockRoom = 1,
    /// <summary>A stocker tile under its display's anchor: its own cost, a nested panel shown when the display unlocks.</summary>
    Stocker = 2,
    /// <summary>A second display under another display's anchor, priced, shown when that display unlocks.</summary>
    NestedDisplay = 3,
}
