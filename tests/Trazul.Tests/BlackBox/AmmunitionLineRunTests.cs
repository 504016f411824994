using System.Text.RegularExpressions;
using Trazul.Desktop;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// The first income loop played from outside: from a fresh data folder a script buys the assembler, meets the truck
/// at the bay, faces the feed, collects the thrown packs and carries them to the first turret's intake. What the
/// turret took and what the producer still owes must show in the log and the store after a normal quit, and a
/// restart makes the saved orders.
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
        """;

    string Script()
    {
        var path = Path.Combine(_data.Path, "ammunition-line.txt");
        File.WriteAllText(path, Route + "\n");
        return path;
    }

    [Fact]
    public void Truck_feed_producer_and_intake_load_the_first_turret_and_a_restart_makes_the_saved_orders()
    {
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "2490", "--seed", "7", "--data-dir", Data, "--input", Script()], new StringWriter(), stderr);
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
        // Every pack carried went into the turret: the counter the player keeps is empty again.
        Assert.Equal(0, saved.Int(KelvoEngine.GlobalDefines.SK_AMMO));
        // 30 dynamite fed = 24 packs; those not yet collected are owed, belt and ground included.
        int owed = saved.Int("T-0_0_itemProdOrders");
        Assert.InRange(owed, 1, 24 - loaded / 8);

        code = Program.Run(["--headless", "--frames", "600", "--seed", "7", "--data-dir", Data], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        var second = Log;
        Assert.Contains("EjectProducedItem:", second);
        Assert.DoesNotContain("[Error]", second);
    }
}
