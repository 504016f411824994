using System.Text.RegularExpressions;
using Trazul.Desktop;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// From a save with the bear display, its stocker and the toy cashier hired, the program runs a minute headless with
/// nobody at the controls: the stocker fills the display from its room again and again, customers pay at the cashier's
/// till, and their coins, collected on their own, reach the save in whole bear prices.
/// </summary>
public class HelpersRunTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Hired_helpers_stock_and_sell_for_a_minute_while_the_player_stands_at_the_start()
    {
        string data = Path.Combine(_data.Path, "data");
        SavedGame.In(data).Unlock("SOUTH_ISLAND_UNLOCK", "STAND_BEAR", "HIRE_STOCKER_BEAR", "HIRE_CASHIER_TOYS").Coins(0).Save();
        Assert.Equal(0, Program.Run(["--headless", "--frames", (60 * 60).ToString(), "--data-dir", data], new StringWriter(), new StringWriter()));
        var log = File.ReadAllText(Path.Combine(data, Program.LogFileName));

        Assert.True(Regex.Matches(log, @"Stocker_BEAR state WAITING_FOR_STOCK_OUT -> MOVING_TO_STOCK_ROOM").Count >= 2, "the stocker did not go round twice");
        Assert.Contains("Cashier_Toys state MOVING_TO_TILL -> TAKE_MONEY_AT_TILL", log);
        var paid = Regex.Matches(log, @"PayAtTill: \S+ paid (\d+) for BEAR").Select(m => int.Parse(m.Groups[1].Value)).ToList();
        Assert.NotEmpty(paid);
        int bear = KelvoEngine.GameSceneRoots.SellPrices[(int)KelvoEngine.StockItem.EStockItemSubType.BEAR - 1];
        Assert.All(paid, p => Assert.Equal(bear, p));
        int coins = new SavedState(data).Int(KelvoEngine.GlobalDefines.SK_COINS);
        Assert.InRange(coins, bear, paid.Sum());
        Assert.Equal(0, coins % bear);
        Assert.DoesNotContain("[Error]", log);
    }
}
