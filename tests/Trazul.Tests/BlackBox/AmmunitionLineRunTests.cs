using System.Text.RegularExpressions;
using Trazul.Desktop;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// The first income loop played from outside: from a fresh data folder a script buys the assembler, meets the truck
/// at the bay, faces the feed, collects the thrown packs, carries them to the first turret's intake and stands in its
/// cash pile while the first wave comes. After a normal quit the store holds the turret's bullets still unfired, the
/// coins the pile paid and every pack of the feed accounted for; a restart makes the saved orders. (The first turret
/// alone does not finish the first wave within minutes, so the wave's raise is played from a save with a full load in
/// the defence's own runs.)
/// </summary>
public class AmmunitionLineRunTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    string Data => Path.Combine(_data.Path, "data");
    string Log => File.ReadAllText(Path.Combine(Data, Program.LogFileName));

    // Headless frames are 1/60 s, so the walk is the same every run; each line says where the player is going.
    const string Route = """
        # (movement is held under the splash, about 2 s: the route starts as it ends)
        # north from the plaza until the assembler's lock stops the walk; facing it pays its 50 coins
        2.0 axis 0 1
        # south of the locked tool shed, then east into the truck's loading zone at the bay
        5.2 axis 0 -1
        5.7 axis 1 0
        7.8 axis 0 0
        # the hand-over holds the player for 2.5 s; then west along the hub and north into the feed, facing the machine
        10.3 axis -1 0
        12.6 axis 0 1
        # round the machine to the collection side of the packs' landing ground (the walk beside the conveyor)
        20.0 axis -1 0
        20.7 axis 0 1
        22.0 axis 0 0
        # north into the first turret's yard and west to its intake, facing the hopper
        36.0 axis 0 1
        37.0 axis -1 0
        37.6 axis 0 1
        # east and south into the turret's cash pile, and stand there while its notes fly over
        43.0 axis 1 0
        43.57 axis 0 -1
        44.07 axis 0 0
        """;

    string Script()
    {
        var path = Path.Combine(_data.Path, "ammunition-line.txt");
        File.WriteAllText(path, Route + "\n");
        return path;
    }

    [Fact]
    public void Truck_feed_producer_intake_and_cash_pile_load_the_first_turret_pay_coins_and_a_restart_makes_the_saved_orders()
    {
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--no-flyover", "--frames", "2790", "--seed", "7", "--data-dir", Data, "--input", Script()], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        var first = Log;
        Assert.Contains("[Tile] OnCoinLanded: FTUE_ASSEMBLER T-0_0_ paid and unlocked", first);
        Assert.Contains("[ItemDelivery]  _stackItemsVisible 8 ON_LOADING_BAY", first);
        Assert.Contains("[GameManager] ReleaseMovement: DeliveryTruck", first);
        Assert.Contains("GIVE ITEM: AMMO", first);
        Assert.Contains("Batch of WEAPONS to go in consumer:", first);
        int loaded = 0;
        foreach (Match m in Regex.Matches(first, @"\[Turret\] ReloadAmmo done (\d+)")) loaded = Math.Max(loaded, int.Parse(m.Groups[1].Value));
        Assert.True(loaded >= 32, "the first turret took " + loaded + " bullets");
        Assert.DoesNotContain("[Error]", first);

        var saved = new SavedState(Data);
        // Two and a half seconds of fire have not used the load; the turret's own store keeps the rest.
        Assert.InRange(saved.Int("sk_turret0_ammo"), 1, loaded - 1);
        Assert.True(saved.Int(KelvoEngine.GlobalDefines.SK_COINS) > 0, "no coin came from the pile (the assembler took all 50)");
        // 30 dynamite fed = 24 packs: each is in the turret, on the player's stack (the packs still thrown out reach
        // the player beside the pile) or owed by the producer, belt and ground included; none twice, none lost.
        int carried = saved.Int(KelvoEngine.GlobalDefines.SK_AMMO);
        int owed = saved.Int("T-0_0_itemProdOrders");
        Assert.Equal(0, carried % 8);
        Assert.True(owed >= 1, "nothing owed");
        Assert.Equal(24, loaded / 8 + carried / 8 + owed);

        code = Program.Run(["--headless", "--frames", "600", "--seed", "7", "--data-dir", Data], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        var second = Log;
        Assert.Contains("EjectProducedItem:", second);
        Assert.DoesNotContain("[Error]", second);
    }
}
