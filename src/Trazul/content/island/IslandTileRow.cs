namespace KelvoEngine;

/// <summary>
/// One row of the island table: what the builder needs to make one tile and what the validator checks. Gates name
/// other rows by id (<see cref="Master"/>, <see cref="PathIds"/>); a row with neither shows its panel by adjacency.
/// Nested rows name their display (<see cref="AnchorOf"/>) and keep their world cell in <see cref="X"/>, <see cref="Z"/>.
/// <see cref="Logs"/> and <see cref="Coils"/> are the driftwood logs and rope coils lying on the tile's contents.
/// <see cref="Kind"/> is the goods kind (1 to 12, the sell-price row plus one) of a display, its stock room and its
/// stocker hire; 0 on every other row. <see cref="Piece"/> names the variant a kind of contents builds on this row
/// (a market site's stall, a garden's slide puzzle, a hub's bench, the battery's training dummy, a cashier's name).
/// </summary>
public sealed record IslandTileRow(
    string Code,
    string Id,
    int X,
    int Z,
    IslandCost[] Costs,
    string? Master,
    string[] PathIds,
    IslandTileFlags Flags,
    string Holds,
    IslandContents Contents,
    IslandNesting Nesting = IslandNesting.TopLevel,
    string? AnchorOf = null,
    int MinStage = 0,
    int Logs = 0,
    int Coils = 0,
    int Kind = 0,
    string? Piece = null)
{
    public const string LOG_TAG = "[IslandTileRow] ";

    public bool Has(IslandTileFlags flag) => (Flags & flag) != 0;
    public bool IsStart => Has(IslandTileFlags.Start);
    public bool IsSlave => Master is not null;
    public bool IsNested => Nesting != IslandNesting.TopLevel;
    /// <summary>Priced rows carry a panel with cost rows; start tiles carry one with an empty list; slaves and rooms none.</summary>
    public bool HasPanel => !IsSlave && Nesting != IslandNesting.StockRoom;
    public override string ToString() => Id + " (" + Code + ") at (" + X + ", " + Z + ")";
}
