using KelvoEngine;
using Trazul.Engine;
using Trazul.Tests.Play;

namespace Trazul.Tests.World.Shops;

/// <summary>
/// Paying into a shop upgrade station on the authored market: the growing steps, one level per completed payment
/// with the new level's amount owed, a last step that takes only what is owed, flights cut short, the finished
/// station, and the station's own shop raised after a restart.
/// </summary>
public class ShopStationPaymentTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    static List<int> RecordCoinSteps()
    {
        var steps = new List<int>();
        CurrencyManager._OnCoinValueChanged += d => { if (d < 0) steps.Add(-d); };
        return steps;
    }

    [Fact]
    public void Steps_grow_to_eleven_and_a_completed_payment_raises_the_shop_one_level_owing_the_next_levels_amount()
    {
        using var host = new HeadlessFixture();
        var player = Market.Open(host, playerLevel: 1);
        var station = Market.Station(1);
        var shop = Market.Choose(host, player, station, Shop.eShopType.PLUSHY_TOY);
        Assert.Equal(1, shop._pLvl);
        Assert.Equal(250, station._resourceRequirements);
        // An earlier save holds the first level's amount under the station's key; the next level must not read it.
        SaveDataFacade.Save();
        IslandPlay.SetCoins(1000);
        var steps = RecordCoinSteps();

        Market.Enter(host, player, station);
        Assert.True(host.StepUntil(() => shop._pLvl == 2, 60 * 30), "the first level was never paid");

        Assert.Equal(new[] { 2, 2, 3, 3, 4, 5, 6, 7, 9, 11 }, steps.Take(10));
        Assert.All(steps.Skip(10).Take(steps.Count - 11), s => Assert.Equal(11, s));
        // The last step took only what was still owed: exactly the level's 250 left the purse.
        Assert.Equal(250, steps.Sum());
        Assert.Equal(750, CurrencyManager._coins);
        Market.Leave(host, player);
        Assert.Equal(2, shop._pLvl);
        Assert.Equal(500, station._resourceRequirements);
        Assert.Equal("0/500", station._progressText!.text);

        // Leaving and coming back starts the steps small again.
        Market.Leave(host, player);
        steps.Clear();
        Market.Enter(host, player, station);
        Assert.True(host.StepUntil(() => steps.Count >= 2, 60 * 3));
        Assert.Equal(new[] { 2, 2 }, steps.Take(2));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_last_level_finishes_the_station_and_it_takes_back_only_its_own_flights()
    {
        using var host = new HeadlessFixture();
        var player = Market.Open(host, playerLevel: 1);
        var station = Market.Station(1);
        var shop = Market.Choose(host, player, station, Shop.eShopType.CLOTHES);
        IslandPlay.SetCoins(5000);

        Market.Enter(host, player, station);
        Assert.True(host.StepUntil(() => station.SHOP_UPGRADING_IN_PROGRESS, 60));
        // A coin of someone else's in the air, and the station's own payment: taking back the station's flights
        // lands its payment (counted, the station free again) and leaves the other coin flying.
        int owedBefore = station._resourceRequirements;
        _ = CurrencyManager.AddCoin(player.transform.position, 1);
        host.Step();
        int flying = UIFromToMover._pActiveCount;
        Assert.True(flying >= 2, "expected the station's and the other coin in the air, found " + flying);
        station.ReturnOwnFlights();
        Assert.False(station.SHOP_UPGRADING_IN_PROGRESS);
        Assert.Equal(flying - 1, UIFromToMover._pActiveCount);
        Assert.Equal(owedBefore, station._resourceRequirements);

        // Cut by the effects layer (as a camera switch does), a payment still counts and frees the station.
        Assert.True(host.StepUntil(() => station.SHOP_UPGRADING_IN_PROGRESS, 60));
        ScreenLayerEffects.ReturnAllFlights();
        Assert.False(station.SHOP_UPGRADING_IN_PROGRESS);

        Assert.True(host.StepUntil(() => station.MaxLevelReached(), 60 * 60), "the station never finished");
        host.Step(3);
        Assert.Equal(3, shop._pLvl);
        Assert.Equal(-1, station._resourceRequirements);
        Assert.False(station.gameObject.activeSelf);
        // 250 for level 2, 500 for level 3, not a coin more.
        Assert.Equal(5000 - 750 + 1, CurrencyManager._coins);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void After_a_restart_the_chosen_shop_stands_open_and_the_station_raises_that_shop_keeping_the_owed_amount()
    {
        using (var first = new HeadlessFixture(1f / 60f, _data.Path))
        {
            var player = Market.Open(first, playerLevel: 1);
            var station = Market.Station(1);
            Market.Choose(first, player, station, Shop.eShopType.PLUSHY_TOY);
            IslandPlay.SetCoins(100);
            Market.Enter(first, player, station);
            Assert.True(first.StepUntil(() => CurrencyManager._coins == 0 && !station.SHOP_UPGRADING_IN_PROGRESS, 60 * 20));
            Assert.Equal(150, station._resourceRequirements);
            Market.Leave(first, player);
            SaveDataFacade.Save();
            Assert.Empty(first.Log.Errors);
        }

        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        var again = IslandPlay.Start(host);
        host.StepSeconds(0.5f);
        var toys = Market.ShopOf(Shop.eShopType.PLUSHY_TOY);
        var clothes = Market.ShopOf(Shop.eShopType.CLOTHES);
        var st = Market.Station(1);
        Assert.True(toys._pVisualObj!.activeSelf);
        Assert.False(toys._pIsDropping);
        Assert.Equal(new Vector3(-24f, 0f, -56f), toys.transform.position);
        Assert.Equal(1, toys._pLvl);
        Assert.Same(toys, st._pShop);
        Assert.Equal(Shop.eShopType.PLUSHY_TOY, st._unlockedShopType);
        Assert.Equal(150, st._resourceRequirements);
        host.StepSeconds(1.2f);
        Assert.Equal(Shop.DOOR_OPEN_X, toys._leftDoor!.localPosition.X, 3);
        Assert.True(st._openCircle!.activeSelf);
        Assert.False(clothes._pVisualObj!.activeSelf);

        // The station opens no choice any more; its payment raises the toy shop, not the clothes shop.
        GameManager._pSaveData._data._currentLvl = 1;
        IslandPlay.SetCoins(400);
        Market.Enter(host, again, st);
        Assert.False(ScreenOverlayShopChoice._pInstance!._pIsShowing);
        Assert.True(host.StepUntil(() => toys._pLvl == 2, 60 * 30), "the toy shop never rose");
        Assert.Equal(0, clothes._pLvl);
        Assert.Equal(250, 400 - CurrencyManager._coins + 100);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_bought_shop_set_up_at_every_start_keeps_what_was_paid_into_its_stocker_tiles()
    {
        const string STOCKER = "HIRE_STOCKER_BEAR";
        using (var first = new HeadlessFixture(1f / 60f, _data.Path))
        {
            var player = Market.Open(first, playerLevel: 1);
            IslandPlay.Tile("STAND_BEAR").Unlock(true, false);
            first.Step(2);
            Market.Choose(first, player, Market.Station(1), Shop.eShopType.PLUSHY_TOY);
            var tile = IslandPlay.Tile(STOCKER);
            int authored = IslandPlay.Owed(tile);
            Assert.True(authored > 50);
            // Part of the hire paid: 50 coins of it.
            tile._runtimeResourceRequirements[0]!._amount -= 50;
            SaveDataFacade.Save();
        }

        for (int start = 0; start < 2; start++)
        {
            using var host = new HeadlessFixture(1f / 60f, _data.Path);
            IslandPlay.Start(host);
            var tile = IslandPlay.Tile(STOCKER);
            Assert.True(Market.ShopOf(Shop.eShopType.PLUSHY_TOY)._pPurchased);
            Assert.Equal(120 - 50, IslandPlay.Owed(tile));
            SaveDataFacade.Save();
            Assert.Empty(host.Log.Errors);
        }
    }

    [Fact]
    public void A_saved_shop_naming_a_station_level_no_station_has_is_dropped_and_the_shop_can_be_chosen_again()
    {
        using (var first = new HeadlessFixture(1f / 60f, _data.Path))
        {
            IslandPlay.Start(first);
            GameManager._pSaveData._data._shops.Add(new SaveData.ShopData { _type = Shop.eShopType.SPORTS_EQIPMENT, _lvl = 9 });
            SaveDataFacade.Save();
        }

        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        var player = Market.Open(host, playerLevel: 1);
        Assert.True(host.Logged(LogType.Error, "names station level 9, which no station has"));
        Assert.Empty(GameManager._pSaveData._data._shops);
        var sports = Market.ShopOf(Shop.eShopType.SPORTS_EQIPMENT);
        Assert.False(sports._pVisualObj!.activeSelf);
        Market.Choose(host, player, Market.Station(1), Shop.eShopType.SPORTS_EQIPMENT);
        var record = Assert.Single(GameManager._pSaveData._data._shops);
        Assert.Equal((Shop.eShopType.SPORTS_EQIPMENT, 1), (record!._type, record._lvl));
        Assert.True(sports._pVisualObj.activeSelf);
    }
}
