/*
 * Starts the island, requires a clean validation, then spoils fields of the live shop components
 * and validates the same build again. The clean first pass is what shows that the later issues
 * come from the edits made in between.
 */
using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Content.Island;

/// <summary>The validator's checks of the shops, their stations and the exchange stand.</summary>
public class ShopChecksTests
{
    [Fact]
    public void A_station_out_of_its_place_a_table_asking_nothing_a_shared_shop_id_and_a_free_exchange_are_reported()
    {
        using var host = new HeadlessFixture();
        var build = GameIsland.Start(host);
        Assert.Empty(ContentValidator.Validate(build));

        var manager = EngineObject.FindObjectOfType<ShopManager>()!;
        var second = manager._upgraders[1]!;
        var sports = manager._sportsShopObj!.GetComponent<Shop>()!;
        var stand = EngineObject.FindObjectOfType<SimpleShop>(true)!;
        // The station at index 1 now claims base level 3, and the V13 text quotes both numbers.
        // The zeroed price table gives a separate V13 issue at that same level 3.
        second._baseLvl = 3;
        second._resourceRequiredForLvl = [0, 0, 0, 0];
        sports.ID = 1;
        // The 15 in the expected text is the stand's other side, left as the island built it.
        stand._resourcePerExchange = 0;

        var issues = ContentValidator.Validate(build).Select(i => i.ToString()).ToList();
        Assert.Contains(issues, i => i.Contains("V13") && i.Contains("stands at entry 1 with base level 3"));
        Assert.Contains(issues, i => i.Contains("V13") && i.Contains("asks 0 at level 3"));
        Assert.Contains(issues, i => i.Contains("V13") && i.Contains("shares its ID 1"));
        Assert.Contains(issues, i => i.Contains("V18") && i.Contains("exchanges 0 for 15"));
    }
}
