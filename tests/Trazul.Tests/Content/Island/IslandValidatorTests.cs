/*
 * Runs the island's layout table through ContentValidator and IslandReachability as plain data,
 * without starting a game. The authored table must pass for stages 0 to 2, play through to the end
 * on the resources available, and give each row its own key. The remaining test works the other
 * way round: BrokenIslands lists faults, Break applies one to the stage 0 rows, and the validator
 * must report it under the expected rule and object. A new fault therefore needs both an entry in
 * BrokenIslands and a case in Break.
 */
using KelvoEngine;

namespace Trazul.Tests.Content.Island;

public class IslandValidatorTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_authored_island_passes_every_table_rule(int stage)
    {
        var issues = ContentValidator.ValidateLayout(IslandLayout.ForStage(stage), IslandLayout.PLAYER_START_COINS);
        // Joining the issues into the failure message shows every broken rule at once instead of
        // just a count.
        Assert.True(issues.Count == 0, string.Join("\n", issues));
    }

    [Fact]
    public void Playing_the_table_forward_offers_only_the_assembler_first_and_unlocks_every_tile_within_the_wood_and_rope_lying_on_the_island()
    {
        var rows = IslandLayout.ForStage(1);
        var sim = new IslandReachability(rows).Run();
        Assert.Equal(["FTUE_ASSEMBLER"], sim.FirstOffers);
        // Rows removed at the start are left out, since they are not there to be bought; each
        // other row must end up unlocked.
        foreach (var r in rows)
            if (!IslandReachability.IsRemovedAtStart(r)) Assert.Contains(r.Id, sim.Unlocked);
        // First island 24 logs / 12 coils, North Isle 16 / 12 more; costs 36 wood and 22 rope in all.
        Assert.Equal((40, 24), (sim.WoodSupply, sim.RopeSupply));
        // This leaves 4 wood and 2 rope over, so changing a wood or rope cost in the table means
        // updating these totals too.
        Assert.Equal((36, 22), (sim.WoodSpent, sim.RopeSpent));
        // After the assembler: its two slaves, then the nine tiles gated on it.
        int assembler = sim.Order.IndexOf("FTUE_ASSEMBLER");
        // IndexOf gives -1 for an id that is missing, and -1 is never greater than the assembler's
        // index, so a tile that was never unlocked fails here as well.
        Assert.True(sim.Order.IndexOf("ASSEMBLER_UPGRADE") > assembler && sim.Order.IndexOf("EAST_LANE") > assembler);
    }

    [Fact]
    public void Nested_keys_are_unique_and_land_on_their_world_cells()
    {
        var rows = IslandLayout.ForStage(0);
        var room = rows.Single(r => r.Id == "ANIMAL_TOY_STOCK_9");
        // A key is "T-", x, "_", z, "_": cell (1016, -48) gives T-1016_-48_, and a negative x
        // gives two hyphens, as for the pond below.
        Assert.Equal("T-1016_-48_", ContentValidator.KeyOf(room));
        Assert.Equal("T-1016_-96_", ContentValidator.KeyOf(rows.Single(r => r.Id == "STAND_BEAR_2")));
        Assert.Equal("T--48_0_", ContentValidator.KeyOf(rows.Single(r => r.Id == "POND")));
        Assert.Equal(rows.Count, rows.Select(ContentValidator.KeyOf).Distinct().Count());
    }

    /// <summary>A broken copy of the island: how it is broken, the rule that must catch it and the object it must name.</summary>
    public static TheoryData<string, string, string> BrokenIslands => new()
    {
        { "two tiles on one cell", "V3", "FTUE_RECYCLE" },
        { "an id used twice", "V3", "HE# at 16, -16" },
        { "a master with a master", "V4", "TURRET3" },
        { "a path entry that is no tile", "V8", "BATTERY_W" },
        { "a stock room with a cost", "V4", "SPORTS_STOCK_6" },
        { "a start tile with a cost", "V4", "HUB_W" },
        { "a second offer at the first start", "V5", "GARDEN_W" },
        { "a first offer dearer than the start coins", "V5", "FTUE_ASSEMBLER" },
        { "more wood than the island holds", "V9", "LOOKOUT_E" },
        { "a tile no panel ever offers", "V9", "POND" },
        { "a stock room named for another kind", "V10", "CLOTHES_STOCK_4" },
        { "a display without a goods kind", "V10", "STAND_DINO" },
        { "a stocker of another kind than its display", "V10", "HIRE_STOCKER_BEAR" },
        { "a cell off the grid", "V3", "TOOL_SHED" },
        { "a display that tilts", "V6", "STAND_GIRAFFE" },
        { "the second turret's yard paid in scrap first", "V7", "FTUE_UNLOCK_TURRET" },
        { "more costs than the panel has rows", "V4", "POLICE_STATION_UNLOCK" },
    };

    [Theory]
    [MemberData(nameof(BrokenIslands))]
    public void A_broken_island_fails_with_a_message_naming_the_object(string breakage, string rule, string culprit)
    {
        var rows = Break(IslandLayout.ForStage(0), breakage);
        var issues = ContentValidator.ValidateLayout(rows, IslandLayout.PLAYER_START_COINS);
        // Rule and object must match within the same issue. Further issues are allowed, because
        // one edit can break several rules.
        Assert.Contains(issues, i => i.Rule == rule && i.Object.Contains(culprit, StringComparison.Ordinal));
    }

    /// <summary>
    /// Edits the list it is given in place and returns that same list. Exactly one fault is applied
    /// per call.
    /// </summary>
    static List<IslandTileRow> Break(List<IslandTileRow> rows, string breakage)
    {
        IslandTileRow R(string id) => rows.Single(r => r.Id == id);
        // Single inside R throws when an id is missing or doubled, so renaming a tile in the table
        // stops the test here instead of leaving the island unbroken.
        void Replace(string id, Func<IslandTileRow, IslandTileRow> change) => rows[rows.IndexOf(R(id))] = change(R(id));
        switch (breakage)
        {
            case "two tiles on one cell": Replace("FTUE_RECYCLE", r => r with { X = -16, Z = -16 }); break;
            case "an id used twice": Replace("HUB_E", r => r with { Id = "HUB_W" }); break;
            // The expected culprit is TURRET3, not the row edited here: once POLICE_STATION_UNLOCK
            // has a master itself, it can no longer serve as one.
            case "a master with a master": Replace("POLICE_STATION_UNLOCK", r => r with { Master = "BATTERY_W", Costs = [], PathIds = [] }); break;
            // The id is misspelt on purpose, with one S, so that it matches no row.
            case "a path entry that is no tile": Replace("BATTERY_W", r => r with { PathIds = ["FTUE_ASEMBLER"] }); break;
            case "a stock room with a cost": Replace("SPORTS_STOCK_6", r => r with { Costs = [new(GlobalDefines.EResourceType.COIN, 10)] }); break;
            case "a start tile with a cost": Replace("HUB_W", r => r with { Costs = [new(GlobalDefines.EResourceType.COIN, 10)] }); break;
            // With no path ids nothing gates the tile, so it is offered at once beside
            // FTUE_ASSEMBLER, which must be the only first offer.
            case "a second offer at the first start": Replace("GARDEN_W", r => r with { PathIds = [] }); break;
            // The 60 has to stay above PLAYER_START_COINS for this case to remain broken.
            case "a first offer dearer than the start coins": Replace("FTUE_ASSEMBLER", r => r with { Costs = [new(GlobalDefines.EResourceType.COIN, 60)] }); break;
            // The first island has 24 logs, so a single price of 30 cannot be met.
            case "more wood than the island holds": Replace("LOOKOUT_E", r => r with { Costs = [new(GlobalDefines.EResourceType.WOOD, 30)] }); break;
            // The tile now waits for itself, so its own unlock can never come first.
            case "a tile no panel ever offers": Replace("POND", r => r with { PathIds = ["POND"] }); break;
            // Only the id changes. The row keeps its old kind, which then disagrees with the name,
            // and the issue is expected under the new id.
            case "a stock room named for another kind": Replace("CLOTHES_STOCK_3", r => r with { Id = "CLOTHES_STOCK_4" }); break;
            case "a display without a goods kind": Replace("STAND_DINO", r => r with { Kind = 0 }); break;
            case "a stocker of another kind than its display": Replace("HIRE_STOCKER_BEAR", r => r with { Kind = 10 }); break;
            case "a cell off the grid": Replace("TOOL_SHED", r => r with { X = 30 }); break;
            case "a display that tilts": Replace("STAND_GIRAFFE", r => r with { Flags = IslandTileFlags.Tilts }); break;
            case "the second turret's yard paid in scrap first": Replace("FTUE_UNLOCK_TURRET", r => r with { Costs = [new(GlobalDefines.EResourceType.SCRAP, 5)] }); break;
            case "more costs than the panel has rows":
                // The authored costs are kept and two are added, so the row breaks the rule by
                // their number.
                Replace("POLICE_STATION_UNLOCK", r => r with { Costs = [.. r.Costs, new(GlobalDefines.EResourceType.SCRAP, 5), new(GlobalDefines.EResourceType.ROPE, 1)] });
                break;
            // A name listed in BrokenIslands without a case here fails loudly instead of
            // validating an unbroken island.
            default: throw new ArgumentException(breakage);
        }
        return rows;
    }
}
