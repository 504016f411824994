/*
 * Covers the coin and ammo store and the resource store: how they start, count, raise change
 * events, save and load. The counters are static, while start-up belongs to components on a
 * "Stores" object, so the host has to be stepped until both are initialised before the counters
 * can be relied on. Start-up takes the saved values or, when there are none, the seed of 50 coins;
 * SaveDataFacade.Save writes the counters back.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using R = KelvoEngine.GlobalDefines.EResourceType;

namespace Trazul.Tests.World.Economy;

public class StoreTests
{
    /// <summary>The "Stores" root of the game scene: both stores as start-up jobs, the coin store seeded with 50.</summary>
    static (CurrencyManager coins, ResourceManager resources) BuildStores()
    {
        var go = new GameObject("Stores");
        // The object is off while it is put together, so that the seed of 50 is in place before
        // the stores wake up.
        go.SetActive(false);
        var coins = go.AddComponent<CurrencyManager>();
        coins._playerStartCoins = 50;
        var resources = go.AddComponent<ResourceManager>();
        go.SetActive(true);
        return (coins, resources);
    }

    static void StartStores(HeadlessFixture host)
    {
        var (coins, resources) = BuildStores();
        host.StepUntil(() => coins._pInitialisationState == InitialisationState.FINISHED
                          && resources._pInitialisationState == InitialisationState.FINISHED, 10);
    }

    [Fact]
    public void A_first_start_seeds_both_stores_and_writes_them_only_at_the_next_save()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        StartStores(host);
        Assert.Equal(50, CurrencyManager._pCoins);
        Assert.Equal(0, CurrencyManager._pAmmo);
        // The saved text uses the enum's numbers, in this order: 0 is WOOD, 1 SCRAP, 2 ROPE, 3
        // COIN and 4 DYNAMITE.
        Assert.Equal(new[] { R.WOOD, R.SCRAP, R.ROPE, R.COIN, R.DYNAMITE }, ResourceManager._pResources.Keys);
        Assert.All(ResourceManager._pResources.Values, v => Assert.Equal(0, v));
        Assert.True(log.Has("Info", "AddResource: startInitialising."));
        // Start-up fills memory only; the save data has no entry until a save runs.
        Assert.False(SaveDataFacade.HasKey(GlobalDefines.SK_COINS));
        Assert.False(SaveDataFacade.HasKey(GlobalDefines.SK_RESOURCES));

        SaveDataFacade.Save();
        Assert.Equal(50, SaveDataFacade.GetInt(GlobalDefines.SK_COINS, -1));
        Assert.Equal(0, SaveDataFacade.GetInt(GlobalDefines.SK_AMMO, -1));
        Assert.Equal("0-0|1-0|2-0|3-0|4-0", SaveDataFacade.GetString(GlobalDefines.SK_RESOURCES, null));
    }

    [Fact]
    public void Counters_survive_a_restart_and_a_save_before_the_stores_start_keeps_them()
    {
        using var data = new TestDataFolder();
        string dir = data.Path;
        // Both hosts use one data folder. 50 - 20 coins, 16 ammo and 3 - 1 scrap must come back in
        // the second as 30, 16 and 2, though no Save is called by name here.
        using (var first = new HeadlessFixture(dataPath: dir))
        {
            StartStores(first);
            CurrencyManager.DeductCoins(20);
            CurrencyManager.AddAmmo(16);
            _ = ResourceManager.AddResource(R.SCRAP, 3, Vector3.Zero, false);
            Assert.True(ResourceManager.TryGetResource(R.SCRAP, 1));
            first.Step();
        }
        using (var second = new HeadlessFixture(dataPath: dir))
        {
            // A scene without the stores saves: the stored counters must not become the empty class defaults.
            second.Step();
            SaveDataFacade.Save();
            Assert.Equal(30, SaveDataFacade.GetInt(GlobalDefines.SK_COINS, -1));
            StartStores(second);
            Assert.Equal(30, CurrencyManager._pCoins);
            Assert.Equal(16, CurrencyManager._pAmmo);
            Assert.Equal(2, ResourceManager._pResources[R.SCRAP]);
            Assert.Equal("0-0|1-2|2-0|3-0|4-0", SaveDataFacade.GetString(GlobalDefines.SK_RESOURCES, null));
        }
    }

    [Fact]
    public void The_next_game_scene_restarts_the_stores_from_the_store_and_its_saves_still_write_them()
    {
        using var host = new HeadlessFixture();
        SceneRegistry.Register("StoresScene", _ => BuildStores());
        SceneManager.LoadScene("StoresScene");
        host.Step(3);
        CurrencyManager.DeductCoins(5);
        SaveDataFacade.Save(); // the stage switch saves before it leaves the scene
        // The second load builds fresh stores. They must read the saved 45; seeding again would
        // give 50.
        SceneManager.LoadScene("StoresScene");
        host.Step(3);
        Assert.Equal(45, CurrencyManager._pCoins);
        // A change followed by a save shows that the new stores are hooked to saving after the old
        // ones went with their scene.
        CurrencyManager.AddAmmo(1);
        SaveDataFacade.Save();
        Assert.Equal(1, SaveDataFacade.GetInt(GlobalDefines.SK_AMMO, 0));
        Assert.Equal(45, SaveDataFacade.GetInt(GlobalDefines.SK_COINS, 0));
    }

    [Fact]
    public void Deductions_and_additions_report_the_change_that_happened()
    {
        using var host = new HeadlessFixture();
        StartStores(host);
        var coinEvents = new List<int>();
        var ammoEvents = new List<int>();
        CurrencyManager._OnCoinValueChanged += coinEvents.Add;
        CurrencyManager._OnAmmoValueChanged += ammoEvents.Add;

        CurrencyManager.AddAmmo(4);
        // Ammo stops at zero and the event carries what was really taken: 10 asked with 4 held
        // reports -4, and 3 asked with none held still raises an event, with 0.
        CurrencyManager.DeductAmmo(10); // only 4 were there
        Assert.Equal(0, CurrencyManager._pAmmo);
        CurrencyManager.DeductAmmo(3); // none there
        CurrencyManager.AddAmmo(8);
        CurrencyManager.DeductAmmo(5);
        Assert.Equal(new[] { 4, -4, 0, 8, -5 }, ammoEvents);
        Assert.Equal(3, CurrencyManager._pAmmo);

        CurrencyManager.DeductCoins(47);
        // 50 - 47 leaves 3, and 3 - 5 gives -2: coins, unlike ammo, may go below zero and report
        // the full amount.
        CurrencyManager.DeductCoins(5); // 3 held: callers check the balance, the store does not
        Assert.Equal(-2, CurrencyManager._pCoins);
        Assert.Equal(new[] { -47, -5 }, coinEvents);

        // This makes a new delegate, but one with the same list and method counts as equal, so the
        // earlier subscription is removed.
        CurrencyManager._OnAmmoValueChanged -= ammoEvents.Add;
        CurrencyManager.AddAmmo(1);
        Assert.Equal(5, ammoEvents.Count);
    }

    [Fact]
    public void Coins_without_an_effects_layer_count_at_once_and_resources_take_only_what_is_there()
    {
        using var host = new HeadlessFixture();
        StartStores(host);
        var coinEvents = new List<int>();
        var resEvents = new List<(R, int)>();
        CurrencyManager._OnCoinValueChanged += coinEvents.Add;
        ResourceManager._OnResourceChanged += (t, d) => resEvents.Add((t, d));

        // 50 + 12 + 1 + 2 = 65. With no effects layer to fly through, the calls count before they
        // return, so their results can be dropped.
        _ = CurrencyManager.AddCoin(Vector3.Zero, 12);
        _ = CurrencyManager.AddCash(Vector3.Zero, 1);
        _ = CurrencyManager.AddCoinUI(Vector3.Zero, 2);
        Assert.Equal(65, CurrencyManager._pCoins);
        Assert.Equal(new[] { 12, 1, 2 }, coinEvents);

        _ = ResourceManager.AddResource(R.WOOD, 4, Vector3.Zero, true);
        // A take of 10 with 4 held succeeds with the 4; with nothing held it returns false and
        // raises no event.
        Assert.True(ResourceManager.TryGetResource(R.WOOD, 10));
        Assert.Equal(0, ResourceManager._pResources[R.WOOD]);
        Assert.False(ResourceManager.TryGetResource(R.WOOD, 10));
        // Adding 0 still raises an event, unlike a refused take.
        _ = ResourceManager.AddResource(R.ROPE, 0, Vector3.Zero, false);
        Assert.False(ResourceManager.TryGetResource(R.ROPE, 1));
        _ = ResourceManager.AddResource(R.ROPE, 3, Vector3.Zero, false);
        Assert.False(ResourceManager.TryGetResource(R.ROPE, -2)); // a negative take would add
        Assert.Equal(3, ResourceManager._pResources[R.ROPE]);
        Assert.Equal(new[] { (R.WOOD, 4), (R.WOOD, -4), (R.ROPE, 0), (R.ROPE, 3) }, resEvents);
    }

    /// <summary>
    /// Entries are type-amount, split by |, with the type as its number or exact name. Good entries
    /// keep their order in the text written back, and the missing types follow in enum order with
    /// 0. In the fourth row only 2-5 survives: x and 1,5 are not whole numbers, 9 and 5 are not
    /// types, 2-6 repeats a type, -3 is negative and scrap is in the wrong case. In the last row
    /// 99999999999 does not fit an int, yet 0-4 is kept.
    /// </summary>
    [Theory]
    // stored text, expected table (WOOD, SCRAP, ROPE, COIN, DYNAMITE), text written back, warns, kept aside
    [InlineData("1-7|4-2", new[] { 0, 7, 0, 0, 2 }, "1-7|4-2|0-0|2-0|3-0", false, false)]
    [InlineData("SCRAP-3|DYNAMITE-1", new[] { 0, 3, 0, 0, 1 }, "1-3|4-1|0-0|2-0|3-0", false, false)]
    [InlineData("garbage", new[] { 0, 0, 0, 0, 0 }, "0-0|1-0|2-0|3-0|4-0", true, true)]
    [InlineData("1-x|9-4|5-1|2-5|2-6|1--3|scrap-2|0-1,5", new[] { 0, 0, 5, 0, 0 }, "2-5|0-0|1-0|3-0|4-0", true, true)]
    [InlineData("0-4|1-99999999999", new[] { 4, 0, 0, 0, 0 }, "0-4|1-0|2-0|3-0|4-0", true, true)]
    public void The_stored_resource_text_is_read_entry_by_entry_and_a_missing_type_reads_0(string stored, int[] expected, string written, bool warns, bool keptAside)
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        SaveDataFacade.SetString(GlobalDefines.SK_RESOURCES, stored);
        StartStores(host);
        for (var t = R.WOOD; t < R.NUM_RESOURCES; t++)
        {
            Assert.Equal(expected[(int)t], ResourceManager.GetResource(t));
            Assert.True(ResourceManager._pResources.ContainsKey(t));
        }
        Assert.Equal(warns, log.Messages.Any(m => m.Level == "Warning" && m.Text.StartsWith(ResourceManager.LOG_TAG + "Load: ", StringComparison.Ordinal)));
        // The next save replaces the text with the cleaned one, so when an entry is dropped the
        // text as found is kept under a second key.
        Assert.Equal(keptAside ? stored : null, SaveDataFacade.GetString(ResourceManager.UNREADABLE_COPY_KEY, null));
        SaveDataFacade.Save();
        Assert.Equal(written, SaveDataFacade.GetString(GlobalDefines.SK_RESOURCES, null));
    }

    [Fact]
    public void Stored_bullets_below_zero_read_as_zero()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        SaveDataFacade.SetInt(GlobalDefines.SK_AMMO, -40);
        StartStores(host);
        Assert.Equal(0, CurrencyManager._pAmmo);
        Assert.True(log.Has("Warning", "[CurrencyManager] Load: "));
    }

    /// <summary>
    /// COIN shares the icon of WOOD, and SCRAP flies as METAL.
    /// </summary>
    [Theory]
    [InlineData(R.SCRAP, ScreenLayerEffects.EMoverType.METAL)]
    [InlineData(R.ROPE, ScreenLayerEffects.EMoverType.ROPE)]
    [InlineData(R.DYNAMITE, ScreenLayerEffects.EMoverType.DYNAMITE)]
    [InlineData(R.WOOD, ScreenLayerEffects.EMoverType.WOOD)]
    [InlineData(R.COIN, ScreenLayerEffects.EMoverType.WOOD)]
    public void Each_resource_flies_as_its_icon(R type, ScreenLayerEffects.EMoverType icon) =>
        Assert.Equal(icon, ResourceManager.ResourceToMoverType(type));
}
