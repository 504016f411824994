using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;
using Trazul.Tests.Screens;
using static Trazul.Tests.Screens.ScreenTestKit;

namespace Trazul.Tests.World.Economy;

/// <summary>Coins and resources flying to the HUD through a showing effects layer.</summary>
public class StoreFlightTests
{
    static void BuildLayer()
    {
        Resources.RegisterTemplate("FlightIcon", () =>
        {
            var go = new GameObject("FlightIcon");
            go.AddComponent<RectTransform>();
            go.AddComponent<Image>();
            go.AddComponent<UIFromToMover>();
            return go;
        });
        var hud = Screen<HudScreen>("Hud");
        var layer = Screen<ScreenLayerEffects>("Effects");
        PrefabPool Pool(string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(layer.transform, false);
            var pool = go.AddComponent<PrefabPool>();
            pool._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = Resources.Load<GameObject>("FlightIcon"), _count = 4 } };
            return pool;
        }
        layer._coinPool = Pool("Coins");
        layer._cashPool = Pool("Cash");
        layer._ropePool = Pool("Ropes");
        layer.RegisterScreen();
        hud.AddLayer(layer);
        new ScreenFlow().ShowScreen(hud, false, true, null);
    }

    static void StartStores(HeadlessFixture host)
    {
        var go = new GameObject("Stores");
        go.SetActive(false);
        var coins = go.AddComponent<CurrencyManager>();
        coins._playerStartCoins = 50;
        var resources = go.AddComponent<ResourceManager>();
        go.SetActive(true);
        host.StepUntil(() => resources._pInitialisationState == InitialisationState.FINISHED && coins._pInitialisationState == InitialisationState.FINISHED, 10);
    }

    /// <summary>
    /// The stores and the effects layer in each order they can start in: the stores' save handler may run before
    /// or after the layer's, and either way a save taken mid-flight stores what the flights carry.
    /// </summary>
    [Theory]
    [InlineData("the stores as a start-up job, then the layer")]
    [InlineData("the store hooked at once, then the layer")]   // a game started without the front end
    [InlineData("the layer, then the store")]
    public void A_coin_counts_when_its_icon_lands_and_a_save_during_the_flight_lands_it_first(string order)
    {
        using var host = new HeadlessFixture();
        switch (order)
        {
            case "the stores as a start-up job, then the layer": StartStores(host); BuildLayer(); break;
            case "the store hooked at once, then the layer": new GameObject("Stores").AddComponent<CurrencyManager>().startInitialising(); BuildLayer(); break;
            case "the layer, then the store": BuildLayer(); new GameObject("Stores").AddComponent<CurrencyManager>().startInitialising(); break;
        }
        host.Step();
        int start = CurrencyManager._pCoins;
        var changes = new List<int>();
        CurrencyManager._OnCoinValueChanged += changes.Add;
        var first = CurrencyManager.AddCoin(new Vector3(10, 0, 0), 7);
        var second = CurrencyManager.AddCash(new Vector3(20, 0, 0), 3);
        host.Step();
        // The operations end when their flights are under way; the coins count only as each icon lands.
        Assert.True(first.IsCompleted && second.IsCompleted);
        Assert.Equal(2, UIFromToMover._pActiveCount);
        Assert.Equal(start, CurrencyManager._pCoins);
        Assert.Empty(changes);

        // A save in the middle (a pause, then perhaps a kill) lands the flights first, so what they carry is stored.
        SaveDataFacade.Save();
        Assert.Equal(start + 10, SaveDataFacade.GetInt(GlobalDefines.SK_COINS, -1));
        Assert.Equal(start + 10, CurrencyManager._pCoins);
        Assert.Equal(0, UIFromToMover._pActiveCount);
        Assert.Equal(2, changes.Count);
        Assert.Equal(10, changes.Sum());

        // Nothing lands twice afterwards.
        host.Step(120);
        Assert.Equal(start + 10, CurrencyManager._pCoins);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void An_animated_resource_counts_on_arrival_and_a_save_in_between_lands_it_first()
    {
        using var host = new HeadlessFixture();
        StartStores(host);
        BuildLayer();
        host.Step();
        var flight = ResourceManager.AddResource(GlobalDefines.EResourceType.ROPE, 2, new Vector3(5, 0, 5), true);
        host.Step();
        Assert.Equal(0, ResourceManager.GetResource(GlobalDefines.EResourceType.ROPE));
        SaveDataFacade.Save();
        Assert.Equal("0-0|1-0|2-2|3-0|4-0", SaveDataFacade.GetString(GlobalDefines.SK_RESOURCES, null));
        host.Step(120);
        Assert.Equal(2, ResourceManager.GetResource(GlobalDefines.EResourceType.ROPE));
    }
}
