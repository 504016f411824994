using System.Text.RegularExpressions;
using Trazul.Desktop;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// From a save with the market gate and the bear display bought, a script takes the bears the stock room drops,
/// puts them on the display and stands at the toy stall's till; customers pay there, one log line per payment at the
/// bear's sell price, never more payments than bears were stocked; the player then picks up every coin they paid,
/// and the save holds exactly what they paid.
/// </summary>
public class ShopFloorRunTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    string Data => Path.Combine(_data.Path, "data");
    string Log => File.ReadAllText(Path.Combine(Data, Program.LogFileName));

    /// <summary>
    /// West off the gate's pillar, south through the gate, east against the stock room's west wall (facing it), round
    /// to the display's south edge, a nudge north to face it, then west and north into the till's trigger behind the
    /// counter.
    /// </summary>
    const string WALK = """
        # (movement is held under the splash, about 2 s: the walk starts as it ends)
        2 axis -1 0
        2.25 axis 0 -1
        3.9 axis 1 0
        4.6 axis 0 0
        5.6 axis -1 0
        5.85 axis 0 -1
        7.5 axis 1 0
        8.2 axis 0 0.15
        8.5 axis 0 0
        9.5 axis -1 0
        11.8 axis 0 1
        12.6 axis 0 0
        # off the till round the counter's south end and up through the queue, where the paid coins lie
        40.0 axis 0 -1
        40.5 axis 1 0
        41.4 axis 0 1
        41.9 axis -1 0
        42.2 axis 0 1
        42.5 axis 1 0
        42.9 axis 0 0
        """;

    static int Run(string data, string script, int frames)
    {
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, "..", "shop.txt");
        File.WriteAllText(path, script);
        // Seeded, the customers come and choose the same way every run, so the walk meets every coin they drop.
        return Program.Run(["--headless", "--frames", frames.ToString(), "--seed", "7", "--data-dir", data, "--input", path], new StringWriter(), new StringWriter());
    }

    [Fact]
    public void Goods_taken_from_the_room_and_stocked_are_sold_at_the_worked_till()
    {
        SavedGame.In(Data).Unlock("SOUTH_ISLAND_UNLOCK", "STAND_BEAR", "ANIMAL_TOY_STOCK_9").Coins(0).Save();
        Assert.Equal(0, Run(Data, WALK, 60 * 60));
        var log = Log;
        Assert.Contains("Batch of BEAR in stock:", log);
        Assert.Contains("Batch of ANIMAL_TOY to go in pen:", log);
        var paid = Regex.Matches(log, @"PayAtTill: \S+ paid (\d+) for BEAR").Select(m => int.Parse(m.Groups[1].Value)).ToList();
        Assert.NotEmpty(paid);
        Assert.True(paid.Count <= 6, paid.Count + " payments for six bears");
        int bear = KelvoEngine.GameSceneRoots.SellPrices[(int)KelvoEngine.StockItem.EStockItemSubType.BEAR - 1];
        Assert.All(paid, p => Assert.Equal(bear, p));
        // Every customer's coin is picked up on the walk, once: the saved coins are what the customers paid.
        int coins = new SavedState(Data).Int(KelvoEngine.GlobalDefines.SK_COINS);
        Assert.Equal(paid.Sum(), coins);
        Assert.DoesNotContain("[Error]", log);
    }
}
