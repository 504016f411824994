/*
 * Checks how SaveData turns the stored JSON text into a record and back: fresh installs, restarts,
 * tile lookups, damaged text and sound volumes. Constructing a SaveData reads the text under
 * SAVE_KEY at once, so a test plants its text first and then builds the record.
 * SaveDataFacade.Save writes the live record back, and a second SaveData shows what was really
 * stored. The store is static and belongs to the running HeadlessFixture, which is why the host is
 * created first.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using RR = KelvoEngine.Tile.ResourceRequirement;

namespace Trazul.Tests.World.Save;

public class SaveRecordTests
{
    /// <summary>
    /// Keeps the given costs array itself, without copying it. Called with no costs it stores an
    /// empty array, which is different from the null that a stored entry without _resources loads
    /// as.
    /// </summary>
    static SaveData.TileSaveData Entry(string key, bool unlocked, params RR?[] costs) =>
        new() { _saveKey = key, _isUnlocked = unlocked, _resources = costs };

    [Fact]
    public void A_fresh_install_gives_an_empty_record_and_writes_nothing_until_the_store_saves()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var sd = new SaveData();
        Assert.Empty(sd._data._levelTileSaveData);
        Assert.Empty(sd._data._safeAreaTileSaveData);
        Assert.Empty(sd._data._shops);
        Assert.Equal(0, sd._data._currentLvl);
        Assert.False(sd._data._showFPS);
        // Building the record must not create the key; it appears with the save below.
        Assert.False(SaveDataFacade.HasKey(SaveData.SAVE_KEY));
        Assert.DoesNotContain(log.Messages, m => m.Level != "Info");

        // sd.Save() is not called here: the store's own save has to fetch the record and write it.
        SaveDataFacade.Save();
        string json = SaveDataFacade.GetString(SaveData.SAVE_KEY, "")!;
        // The two ends of the text pin the member names, their order and the defaults there, while
        // the middle is left open.
        Assert.StartsWith("{\"_levelTileSaveData\":[],\"_safeAreaTileSaveData\":[],\"_isFtueComplete\":false,", json);
        Assert.EndsWith("\"_volumeSet\":false,\"_langMenuActiveIndex\":0}", json);
    }

    [Fact]
    public void The_record_round_trips_across_a_restart_on_the_same_data_folder()
    {
        using var data = new TestDataFolder();
        string dir = data.Path;
        using (var first = new HeadlessFixture(dataPath: dir))
        {
            first.Step();
            var sd = new SaveData();
            var d = sd._data;
            var costs = new RR?[] { new(GlobalDefines.EResourceType.COIN, 40), new(GlobalDefines.EResourceType.SCRAP, 3) };
            d._levelTileSaveData.Add(new SaveData.TileSaveData { _saveKey = "T-16_-32_", _isUnlocked = false, _resources = costs, _spawnedFromBluePrint = true });
            d._levelTileSaveData.Add(Entry("T-0_0_", true));
            d._shops.Add(new SaveData.ShopData { _type = Shop.eShopType.PLUSHY_TOY, _lvl = 1 });
            d._currentLvl = 2;
            d._currentXP = 7;
            d._currentWave = 4;
            d._wasteCleanupSpeed = 1.5f;
            d._showFPS = true;
            d._playerCarryLimit = 15;
            // A payment after the record was built still reaches the store: the entry shares the tile's costs.
            costs[0]!._amount = 25;
            first.Step(2);
        } // the close saves the store

        using var second = new HeadlessFixture(dataPath: dir);
        // Built on the second host, so its content can come only from the folder that the first
        // host left behind.
        var again = new SaveData();
        var r = again._data;
        Assert.Equal(2, r._levelTileSaveData.Count);
        Assert.True(again.TryGetLevelTileData("T-16_-32_", out bool unlocked, out var res));
        Assert.False(unlocked);
        Assert.Equal(2, res!.Length);
        Assert.Equal(GlobalDefines.EResourceType.COIN, res[0]!._resourceType);
        Assert.Equal(25, res[0]!._amount);
        Assert.Equal(3, res[1]!._amount);
        Assert.True(r._levelTileSaveData[0]!._spawnedFromBluePrint);
        Assert.True(again.TryGetLevelTileData("T-0_0_", out unlocked, out _));
        Assert.True(unlocked);
        Assert.Single(r._shops);
        Assert.Equal(Shop.eShopType.PLUSHY_TOY, r._shops[0]!._type);
        Assert.Equal(1, r._shops[0]!._lvl);
        Assert.Equal((2, 7, 4, 1.5f, true, 15), (r._currentLvl, r._currentXP, r._currentWave, r._wasteCleanupSpeed, r._showFPS, r._playerCarryLimit));
    }

    [Fact]
    public void The_tile_list_is_rebuilt_from_live_tiles_and_the_lookup_takes_the_first_match()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var sd = new SaveData();
        // Makes a live tile with its own requirements array, so the Assert.Same checks below can
        // tell two tiles apart even when they share a position and therefore a key.
        Tile MakeTile(int x, int z, bool unlocked)
        {
            var t = new GameObject("Tile" + x + "_" + z).AddComponent<Tile>();
            t._xPos = x;
            t._zPos = z;
            t._isUnlocked = unlocked;
            t._runtimeResourceRequirements = new RR[] { new(GlobalDefines.EResourceType.WOOD, x + 1) };
            return t;
        }
        var a = MakeTile(16, 0, true);
        var gone = MakeTile(32, 0, false);
        var dup = MakeTile(16, 0, false);
        // The variable still holds a reference after this, so the list passed below contains a
        // destroyed tile as well as a plain null, and the rebuild has to drop both.
        EngineObject.DestroyImmediate(gone.gameObject);
        sd.SetLevelTileData(new Tile?[] { a, gone, null, dup });

        Assert.True(log.Has("Info", "[SaveData]  SAVEDUMP: SetTileData START "));
        // Four items went in and two came out. The duplicate position is kept as a second entry,
        // because the rebuild does not merge equal keys.
        Assert.Equal(2, sd._data._levelTileSaveData.Count);
        // The entry shares the tile's array, so a payment that lowers an amount later is part of
        // the next save without another rebuild.
        Assert.Same(a._runtimeResourceRequirements, sd._data._levelTileSaveData[0]!._resources);
        Assert.True(SaveDataFacade.HasKey(SaveData.SAVE_KEY)); // the rebuild writes the record

        // The key is "T-" followed by x, "_", z and "_", so x 16 and z 0 give T-16_0_. The first
        // hyphen belongs to the prefix and is not a minus sign.
        Assert.True(sd.TryGetLevelTileData("T-16_0_", out bool unlocked, out var res));
        Assert.True(unlocked); // the first of the two entries with this key
        Assert.Same(a._runtimeResourceRequirements, res);
        Assert.True(log.Has("Info", "[SaveData] T-16_0_ LOADDUMP: pIsUnlocked:True resources:1"));

        // Both out variables still hold the values of the hit above, so the next two checks prove
        // that a miss resets them to false and null.
        Assert.False(sd.TryGetLevelTileData("T-99_0_", out unlocked, out res));
        Assert.False(unlocked);
        Assert.Null(res);
        log.Clear();
        // Level tiles and safe area tiles are separate lists: a key present in the first is not
        // found through the second, and the miss logs nothing.
        Assert.False(sd.TryGetSafeAreaTileData("T-16_0_", out _, out _));
        Assert.Empty(log.Messages);

        // No store save follows, yet the stored text must already show the empty list, so clearing
        // has to write the record itself.
        sd.ClearLevelTileData();
        Assert.Empty(sd._data._levelTileSaveData);
        Assert.Contains("\"_levelTileSaveData\":[]", SaveDataFacade.GetString(SaveData.SAVE_KEY, ""));
    }

    /// <summary>
    /// A complete record that loads without a warning. The cases below cut it at member names found
    /// by search, so the order matters: the tile lists come first, the plain numbers next and
    /// _shops after them. Moving a member changes what a cut leaves readable.
    /// </summary>
    const string GoodRecord =
        "{\"_levelTileSaveData\":[{\"_saveKey\":\"T-0_0_\",\"_isUnlocked\":true,\"_resources\":[],\"_spawnedFromBluePrint\":false}," +
        "{\"_saveKey\":\"T-16_0_\",\"_isUnlocked\":false,\"_resources\":[{\"_resourceType\":3,\"_amount\":12}],\"_spawnedFromBluePrint\":false}]," +
        "\"_safeAreaTileSaveData\":[],\"_isFtueComplete\":false,\"_armoryBatLevel\":1,\"_showFPS\":false,\"_playerCarryLimit\":15," +
        "\"_ftueLoops\":0,\"_animalsDroppedInCage\":0,\"_pondUnlocked\":true,\"_firstShopRevealed\":false,\"_wasteCleanupSpeed\":1," +
        "\"_currentWave\":3,\"_currentIterationOfWave\":1,\"_loopsAroundWavePresetCount\":0,\"_currentLvl\":2,\"_currentXP\":4," +
        "\"_shops\":[{\"_type\":1,\"_lvl\":1}],\"_rateMyAppLevel\":0,\"_rateMyAppInterstitalSecondsGap\":0,\"_useFailsafeRateMyApp\":false," +
        "\"_hasCancelledRateMyApp\":false,\"_hasRatedApp\":false,\"_musicVolFrac\":1,\"_soundfxVolFrac\":1,\"_volumeSet\":false,\"_langMenuActiveIndex\":0}";

    /// <summary>
    /// Yields a case name, the stored text, whether that text must be kept under
    /// UNREADABLE_COPY_KEY, and a check of the loaded data. The flag is false for the older record
    /// and for one whose values are merely out of range, and true where the text is broken or a
    /// member has the wrong kind.
    /// </summary>
    public static IEnumerable<object[]> BadRecords()
    {
        // Not JSON: defaults, and the text is kept aside.
        yield return new object[] { "garbage", "not json {", true, (Action<SaveData.Data>)(d =>
        {
            Assert.Empty(d._levelTileSaveData);
            Assert.Equal(0, d._currentLvl);
        }) };
        // Cut inside the second tile entry: the first entry stays, the half entry and everything after it go.
        string cut = GoodRecord[..(GoodRecord.IndexOf("\"_resourceType\":3", StringComparison.Ordinal))];
        // The text stops just after the opening brace of the second tile's first cost. That tile's
        // key and unlocked flag are complete by then, but the entry is dropped whole, since a
        // locked tile without its costs would be misleading.
        yield return new object[] { "truncated", cut, true, (Action<SaveData.Data>)(d =>
        {
            Assert.Single(d._levelTileSaveData);
            Assert.Equal("T-0_0_", d._levelTileSaveData[0]!._saveKey);
            Assert.True(d._levelTileSaveData[0]!._isUnlocked);
            Assert.Equal(0, d._currentLvl);
            Assert.Empty(d._shops);
        }) };
        // Cut after the lists: every complete member before the cut is read.
        string late = GoodRecord[..(GoodRecord.IndexOf("\"_shops\"", StringComparison.Ordinal) + 12)];
        // Twelve characters from the start of the _shops name leave its colon, the opening bracket
        // and brace, and one quote. The shop record is therefore begun but holds nothing, and the
        // list loads empty.
        yield return new object[] { "truncated late", late, true, (Action<SaveData.Data>)(d =>
        {
            Assert.Equal(2, d._levelTileSaveData.Count);
            Assert.Equal((2, 4, 3, 1, 15), (d._currentLvl, d._currentXP, d._currentWave, d._armoryBatLevel, d._playerCarryLimit));
            Assert.True(d._pondUnlocked);
            Assert.Empty(d._shops);
        }) };
        // An older record without the later members: what it has is read, the rest keeps its defaults, no warning.
        yield return new object[] { "older shape", "{\"_levelTileSaveData\":[{\"_saveKey\":\"T-0_0_\",\"_isUnlocked\":true}],\"_currentLvl\":1}", false,
            (Action<SaveData.Data>)(d =>
        {
            Assert.Single(d._levelTileSaveData);
            // A missing _resources stays null and is not replaced by an empty array, so code that
            // reads the costs of a loaded entry has to allow for null.
            Assert.Null(d._levelTileSaveData[0]!._resources);
            Assert.Equal(1, d._currentLvl);
            Assert.Empty(d._shops);
            Assert.Empty(d._safeAreaTileSaveData);
        }) };
        // A member of the wrong kind is skipped alone.
        yield return new object[] { "wrong kinds", "{\"_currentLvl\":\"two\",\"_currentXP\":5,\"_shops\":[{\"_type\":\"x\"},{\"_type\":2,\"_lvl\":2}],\"_showFPS\":7}", true,
            (Action<SaveData.Data>)(d =>
        {
            Assert.Equal(0, d._currentLvl);
            Assert.Equal(5, d._currentXP);
            Assert.False(d._showFPS);
            // The shop whose _type is text is dropped as a whole record, while the one after it is
            // still read: skipping one element does not end the list.
            Assert.Single(d._shops);
            Assert.Equal(Shop.eShopType.SPORTS_EQIPMENT, d._shops[0]!._type);
        }) };
        // Out-of-range values and records: bad shop records and tile entries are skipped, numbers set back.
        yield return new object[] { "out of range",
            "{\"_levelTileSaveData\":[null,{\"_saveKey\":\"\",\"_isUnlocked\":true}," +
            "{\"_saveKey\":\"T-16_0_\",\"_isUnlocked\":false,\"_resources\":[{\"_resourceType\":7,\"_amount\":5}]}," +
            "{\"_saveKey\":\"T-32_0_\",\"_isUnlocked\":false,\"_resources\":[{\"_resourceType\":0,\"_amount\":-4}]}," +
            "{\"_saveKey\":\"T-48_0_\",\"_isUnlocked\":true,\"_resources\":[{\"_resourceType\":5,\"_amount\":1},{\"_resourceType\":1,\"_amount\":2}]}," +
            "{\"_saveKey\":\"T-64_0_\",\"_isUnlocked\":false,\"_resources\":[{\"_resourceType\":4,\"_amount\":9}]}]," +
            "\"_shops\":[{\"_type\":9,\"_lvl\":1},{\"_type\":0,\"_lvl\":1},{\"_type\":3,\"_lvl\":-1},{\"_type\":3,\"_lvl\":2},{\"_type\":3,\"_lvl\":3},null]," +
            "\"_currentWave\":-3,\"_currentIterationOfWave\":-1,\"_currentLvl\":-2,\"_wasteCleanupSpeed\":\"NaN\",\"_musicVolFrac\":4,\"_soundfxVolFrac\":\"-Infinity\"}",
            false, (Action<SaveData.Data>)(d =>
        {
            // The null, the empty key, the locked tile with resource type 7 and the locked tile
            // with amount -4 are dropped. A locked tile needs believable costs, whereas an
            // unlocked one loses just the bad cost. T-64 shows that type 4 is still accepted, and
            // T-48 that type 5 is not.
            Assert.Equal(new[] { "T-48_0_", "T-64_0_" }, d._levelTileSaveData.Select(e => e!._saveKey));
            Assert.Single(d._levelTileSaveData[0]!._resources!); // the unlocked tile keeps its readable cost
            Assert.Equal(GlobalDefines.EResourceType.SCRAP, d._levelTileSaveData[0]!._resources![0]!._resourceType);
            // Six shop records shrink to one: types 9 and 0, level -1 and the null go, and of the
            // two remaining records of type 3 the earlier one, with level 2, is kept.
            Assert.Single(d._shops);
            Assert.Equal((Shop.eShopType.PLUSHY_TOY, 2), (d._shops[0]!._type, d._shops[0]!._lvl));
            // Wave -3, iteration -1 and level -2 are set to 0 and the record itself stands.
            Assert.Equal((0, 0, 0), (d._currentWave, d._currentIterationOfWave, d._currentLvl));
            // A speed of NaN becomes 0, but a volume of negative infinity becomes 1, not the
            // nearest bound, so a broken volume does not leave the game silent. The volume of 4 is
            // brought down to 1.
            Assert.Equal(0f, d._wasteCleanupSpeed);
            Assert.Equal(1f, d._musicVolFrac);
            Assert.Equal(1f, d._soundfxVolFrac);
        }) };
        // The text is valid JSON of the wrong shape, so it must be treated like unreadable text:
        // defaults are used and a copy is kept.
        yield return new object[] { "not an object", "[1,2,3]", true, (Action<SaveData.Data>)(d => Assert.Empty(d._levelTileSaveData)) };
    }

    /// <summary>
    /// Runs each case through the same path: store the text, load it, check the result, the
    /// messages and the kept copy, then save and load again.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_damaged_record_is_read_as_far_as_it_goes_and_never_stops_the_load(string name, string stored, bool keptAside, Action<SaveData.Data> check)
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // A key that has nothing to do with the record, read again at the end to show that neither
        // the bad text nor the save disturbed it.
        SaveDataFacade.SetInt(GlobalDefines.SK_COINS, 321);
        SaveDataFacade.SetString(SaveData.SAVE_KEY, stored);
        var sd = new SaveData();
        check(sd._data);
        // An older record is no fault: it reads silently; every other case says what it skipped.
        bool warned = log.Messages.Any(m => m.Level == "Warning" && m.Text.StartsWith(SaveData.LOG_TAG + "Load: ", StringComparison.Ordinal));
        // The case name is passed as the failure message, because the comparison alone would not
        // say which text misbehaved.
        Assert.True(warned == (name != "older shape"), name);
        Assert.DoesNotContain(log.Messages, m => m.Level == "Error");
        // With null as the fallback, one line covers both outcomes: the exact stored text where a
        // copy is due, and no key at all where it is not.
        Assert.Equal(keptAside ? stored : null, SaveDataFacade.GetString(SaveData.UNREADABLE_COPY_KEY, null));

        // The next save writes a readable record and leaves the other keys alone.
        SaveDataFacade.Save();
        // Entries dropped by the first load must stay dropped and the kept ones must survive, so
        // the counts agree.
        var reread = new SaveData();
        Assert.Equal(sd._data._levelTileSaveData.Count, reread._data._levelTileSaveData.Count);
        Assert.Equal(321, SaveDataFacade.GetInt(GlobalDefines.SK_COINS, 0));
    }

    [Fact]
    public void A_well_formed_record_loads_without_a_message()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        SaveDataFacade.SetString(SaveData.SAVE_KEY, GoodRecord);
        var sd = new SaveData();
        Assert.Equal(2, sd._data._levelTileSaveData.Count);
        Assert.Equal(Shop.eShopType.CLOTHES, sd._data._shops[0]!._type);
        Assert.DoesNotContain(log.Messages, m => m.Level != "Info");
        // A copy under this key marks a record that could not be read in full, so a good one must
        // not leave it behind.
        Assert.False(SaveDataFacade.HasKey(SaveData.UNREADABLE_COPY_KEY));
    }

    /// <summary>
    /// With no sound facade there is no live volume to collect during a save. The loaded 0.25 and
    /// 0.5 have to be written back, where falling back to full volume would lose the player's
    /// setting.
    /// </summary>
    [Fact]
    public void Without_a_sound_facade_a_save_keeps_the_stored_volumes()
    {
        using var host = new HeadlessFixture();
        SaveDataFacade.SetString(SaveData.SAVE_KEY, "{\"_musicVolFrac\":0.25,\"_soundfxVolFrac\":0.5,\"_volumeSet\":false}");
        var sd = new SaveData();
        SaveDataFacade.Save();
        var again = new SaveData();
        Assert.Equal(0.25f, again._data._musicVolFrac);
        Assert.Equal(0.5f, again._data._soundfxVolFrac);
    }

    /// <summary>
    /// Both ways of handing over the waiting volumes have to end in the same state, whichever
    /// happens first.
    /// </summary>
    [Theory]
    [InlineData(false)]  // the game's start hands the volumes over
    [InlineData(true)]   // a save comes first
    public void Volumes_read_before_the_sound_facade_started_reach_it_and_a_save_keeps_them(bool saveFirst)
    {
        using var host = new HeadlessFixture();
        SaveDataFacade.SetString(SaveData.SAVE_KEY, "{\"_musicVolFrac\":0.25,\"_soundfxVolFrac\":0.5,\"_volumeSet\":true}");
        var sd = new SaveData();
        // Created after the record was read, so the loaded volumes had nowhere to go and are still
        // waiting. The check that follows shows the facade starting at 1.
        var facade = Trazul.Tests.Framework.Sound.SoundFixture.Create();
        Assert.Equal(1f, SoundFacade.GetVolumeLevel(SoundFacade.eVolumeChannels.SFX_MASTER));

        // A save has to hand the waiting volumes to the facade before it collects the current
        // ones. In the other order it would store the facade's initial 1 over the loaded 0.5 and
        // 0.25.
        if (saveFirst) SaveDataFacade.Save();
        else sd.ApplyWaitingVolumes();

        Assert.Equal(0.5f, SoundFacade.GetVolumeLevel(SoundFacade.eVolumeChannels.SFX_MASTER));
        Assert.Equal(0.25f, SoundFacade.GetVolumeLevel(SoundFacade.eVolumeChannels.MUSIC_MASTER));
        // By now the facade holds the volumes and nothing is waiting, so this save shows that the
        // ordinary path keeps them too.
        SaveDataFacade.Save();
        var again = new SaveData();
        Assert.Equal(0.5f, again._data._soundfxVolFrac);
        Assert.Equal(0.25f, again._data._musicVolFrac);
        // The test made this object itself, so it also removes it and leaves no sound facade to a
        // test that expects none.
        EngineObject.DestroyImmediate(facade.gameObject);
    }
}
