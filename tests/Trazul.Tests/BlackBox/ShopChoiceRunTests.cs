using Trazul.Desktop;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// From a save built with the market open, coins in hand and the player at level 1, a script walks into the first
/// shop station, presses the sports card of the shop choice and stays to pay (the first level's 250 coins and more); the quit saves the chosen shop and the
/// experience it gave, and a restart shows the shop standing at the station.
/// </summary>
public class ShopChoiceRunTests : IDisposable
{
    readonly RunFolder _run = new();

    public void Dispose() => _run.Dispose();

    string Data => _run.Data;
    string Log => _run.Log;

    string Script(string name, string text) => _run.Script(name, text);

    [Fact]
    public void Choosing_a_shop_at_the_first_station_saves_it_with_the_experience_and_a_restart_shows_it_standing()
    {
        SavedGame.In(Data).Unlock("SOUTH_ISLAND_UNLOCK").Coins(300).PlayerLevel(1).Save();

        // Once the splash is gone: west onto the walk, south through the market gate to the plazas, west into the
        // station; the card is pressed where it stands on the screen, then the player stays on the station to pay.
        var walk = Script("station.txt",
            "2.5 axis -1 0\n2.74 axis 0 -1\n6.5 axis -1 0\n8.15 axis 0 0\n" +
            "10.0 pointer down 660 350\n10.1 pointer up\n");
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "1500", "--data-dir", Data, "--input", walk], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        var log = Log;
        Assert.Contains("[ScreenOverlayShopChoice] Choose: SPORTS_EQIPMENT at ShopStation_1", log);
        var saved = new SavedState(Data);
        var shops = saved.Member("_shops");
        Assert.Equal(1, shops.GetArrayLength());
        Assert.Equal(2, shops[0].GetProperty("_type").GetInt32());
        Assert.Equal(1, shops[0].GetProperty("_lvl").GetInt32());
        Assert.Equal(2, saved.Member("_currentXP").GetInt32());
        // The sports shop stands at the station (x -24): the 250 coins of its first level rose it one level, and
        // what was paid since went toward the next level's 500; not a coin was lost or paid twice.
        Assert.Equal(2, saved.Int("T--24_-120_shop2"));
        Assert.True(saved.Has("T--24_-120_shop2_purchased"));
        int owed = saved.Int("T--24_-80_Untaggedshopupg");
        Assert.InRange(owed, 450, 499);
        Assert.Equal(300 - 250 - (500 - owed), saved.Int(KelvoEngine.GlobalDefines.SK_COINS));

        code = Program.Run(["--headless", "--frames", "150", "--data-dir", Data], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        var second = Log;
        Assert.Contains("ShopManager: ShowShop :: type SPORTS_EQIPMENT", second);
        Assert.Contains("ShopUpgrader: transform.gameObject:SportsShop _pPurchased:True _lvl:2", second);
        Assert.DoesNotContain("UPGRADER NOT FOUND", second);
        Assert.Equal(owed, new SavedState(Data).Int("T--24_-80_Untaggedshopupg"));
    }
}
