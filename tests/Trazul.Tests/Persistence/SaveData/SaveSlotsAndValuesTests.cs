/*
 * Checks how save slots, cached save values and the first-launch flag behave on top of the player
 * prefs. A HeadlessFixture is created before the static facades are touched, the facades are
 * driven, and the raw prefs keys are then read back. Key names and list formats such as
 * "slot2:coins" and "4|7" are therefore part of what the tests pin down. Where flushing matters, a
 * CountingBackend is installed as the default and its save and load counts are compared with the
 * events raised.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Persistence;

namespace Trazul.Tests.Persistence.SaveData;

public class SaveSlotsAndValuesTests
{
    [Fact]
    public void Without_a_current_slot_nothing_is_read_or_written()
    {
        using var host = new HeadlessFixture();
        Assert.Equal(-1, SaveSlotFacade._pCurrentSlot);
        // The write is dropped without an exception: the read below returns its own fallback 5
        // rather than 1, and not even a bookkeeping key reaches the prefs.
        SaveSlotFacade.SetInt("a", 1);
        Assert.Equal(5, SaveSlotFacade.GetInt("a", 5));
        Assert.False(SaveSlotFacade.HasKey("a"));
        Assert.Empty(PlayerPrefs.Current.Keys);
    }

    [Fact]
    public void Switching_to_a_slot_saves_loads_and_the_slot_group_appears_on_first_use()
    {
        using var host = new HeadlessFixture();
        var backend = new CountingBackend();
        // Installed before the first slot switch, so the counters start at zero and include the
        // save and load that the switch itself causes.
        SaveDataFacade.SetDefaultBackend(backend);
        int changed = 0;
        SaveSlotFacade._OnCurrentSlotChanged += () => changed++;

        SaveSlotFacade.SetCurrentSlot(2);
        Assert.Equal((1, 1, 1), (backend.Saves, backend.Loads, changed));
        Assert.Equal(2, PlayerPrefs.GetInt("SDF_CSI"));
        // Selecting a slot stores its index but creates no group; the group and its entry in the
        // used-slot list come with the first write.
        Assert.Null(SaveDataFacade.FindSaveDataGroup("slot2"));

        SaveSlotFacade.SetInt("coins", 9);
        Assert.Equal("2", PlayerPrefs.GetString("SDF_SIL"));
        Assert.Equal(9, PlayerPrefs.GetInt("slot2:coins"));
        Assert.True(SaveSlotFacade.HasSlotData(2));

        SaveSlotFacade.SetCurrentSlot(2); // the same slot: nothing at all
        Assert.Equal(1, changed);
        // Leaving slot 2 takes Saves from 1 to 3 and loads nothing, because a negative index has
        // no slot to load. The step from -1 to -5 still raises the change event and stores the new
        // index.
        SaveSlotFacade.SetCurrentSlot(-1);
        SaveSlotFacade.SetCurrentSlot(-5); // between negative indices: no save or load
        Assert.Equal((3, 1, 3), (backend.Saves, backend.Loads, changed)); // the second save flushes "slot2" too
        Assert.Equal(-5, PlayerPrefs.GetInt("SDF_CSI"));
    }

    [Fact]
    public void A_damaged_slot_list_keeps_its_good_entries()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // The list is split at the bars and judged entry by entry: "x" is no number and -1 is
        // negative, so both are skipped with an error, while 0 is a valid index and the stored
        // order is kept.
        PlayerPrefs.SetString("SDF_SIL", "3|x|-1|0");
        Assert.Equal(new[] { 3, 0 }, SaveSlotFacade._pUsedSlots);
        Assert.True(log.Has("Error", "[SaveSlotFacade] get__pSlotIdxList: Unexpected idxStr: x"));
        Assert.True(log.Has("Error", "[SaveSlotFacade] get__pSlotIdxList: Unexpected idx: -1"));
        Assert.Equal("3|x|-1|0", PlayerPrefs.GetString("SDF_SIL")); // not rewritten until the next change
    }

    [Fact]
    public void Deleting_slot_data_deletes_a_used_group_and_forgets_the_index()
    {
        using var host = new HeadlessFixture();
        SaveSlotFacade.SetCurrentSlot(1);
        SaveSlotFacade.SetInt("a", 1);
        // Slot 4 is made current first, so slot 1 is deleted while it is not the selected slot.
        SaveSlotFacade.SetCurrentSlot(4);
        SaveSlotFacade.SetInt("b", 2);
        SaveSlotFacade.DeleteSlotData(1);
        Assert.False(PlayerPrefs.HasKey("slot1:a"));
        Assert.False(SaveSlotFacade.HasSlotData(1));
        Assert.Equal("4", PlayerPrefs.GetString("SDF_SIL"));

        PlayerPrefs.SetInt("slot7_old", 1);
        PlayerPrefs.SetString("SDF_SIL", "4|7");
        // Starting a second fixture on the same data folder plays the part of a restart. The prefs
        // are set again afterwards so that the deletion starts from known values.
        using var restarted = new HeadlessFixture(dataPath: host.Runtime.DataPath);
        PlayerPrefs.SetInt("slot7_old", 1);
        PlayerPrefs.SetString("SDF_SIL", "4|7");
        SaveSlotFacade.DeleteSlotData(7); // never touched in this run: only the index goes
        Assert.True(PlayerPrefs.HasKey("slot7_old"));
        Assert.Equal("4", PlayerPrefs.GetString("SDF_SIL"));
    }

    [Fact]
    public void A_save_data_value_caches_and_saves_on_set()
    {
        using var host = new HeadlessFixture();
        var backend = new CountingBackend();
        SaveDataFacade.SetDefaultBackend(backend);
        int saveEvents = 0;
        SaveDataFacade._pOnSave += () => saveEvents++;

        // The constructor registers the group "wallet" at once, unlike a slot, whose group waits
        // for its first write. The getter and setter are passed in, so the value type depends on
        // the pair supplied.
        var coins = new SaveDataValue<int>("c", SaveDataFacade.GetInt, SaveDataFacade.SetInt, 10, "wallet", saveOnSet: true);
        Assert.NotNull(SaveDataFacade.FindSaveDataGroup("wallet"));
        Assert.Equal(10, coins._pValue);
        coins._pValue = 10; // equal to the cached default: no write, no save
        Assert.Equal((0, 0), (saveEvents, backend.Saves));
        coins._pValue = 11;
        Assert.Equal(11, PlayerPrefs.GetInt("wallet:c"));
        Assert.Equal((1, 2), (saveEvents, backend.Saves)); // the global group and "wallet"
        // With saveOnSet, Delete saves as well, which takes the event count from 1 to 2.
        coins.Delete();
        Assert.False(PlayerPrefs.HasKey("wallet:c"));
        Assert.Equal(2, saveEvents);

        int asked = 0;
        // The default comes from a function here. It is asked on the first read, giving "d1", and
        // again once Delete has dropped the cached value, giving "d2"; a default kept across
        // Delete would still read "d1".
        var name = new SaveDataValue<string?>("n", SaveDataFacade.GetString, (k, v, g) => SaveDataFacade.SetString(k, v!, g), () => "d" + ++asked);
        Assert.Equal("d1", name._pValue);
        name.Delete();
        Assert.Equal("d2", name._pValue);
    }

    [Fact]
    public void The_first_launch_is_recognised_once_and_remembered()
    {
        // Declared outside both blocks so that the folder outlives the two fixtures. The first
        // fixture is disposed before the second opens the folder, as one launch follows another.
        using var scratch = new TestDataFolder();
        string dir = scratch.Path;
        using (var first = new HeadlessFixture(dataPath: dir))
        {
            new GameObject("FLC").AddComponent<FirstLaunchChecker>();
            Assert.True(FirstLaunchChecker._pIsFirstLaunch);
            Assert.Equal(1, PlayerPrefs.GetInt("FLC_HDFL"));
            // The stored flag is already 1 here, so the answer must be the one remembered for this
            // run and not a fresh look at the prefs.
            Assert.True(FirstLaunchChecker._pIsFirstLaunch);
        }
        using (var second = new HeadlessFixture(dataPath: dir))
        {
            using var log = new LogCapture();
            var a = new GameObject("FLC").AddComponent<FirstLaunchChecker>();
            new GameObject("FLC2").AddComponent<FirstLaunchChecker>();
            // A frame has to pass before the instances are counted, as the rejected duplicate need
            // not be gone until then.
            second.Step();
            Assert.False(FirstLaunchChecker._pIsFirstLaunch);
            Assert.True(log.Has("Error", "[FirstLaunchChecker] Instance already exists"));
            Assert.Single(EngineObject.FindObjectsOfType<FirstLaunchChecker>());
        }
    }

    [Fact]
    public void An_alternative_key_proves_an_earlier_launch_and_a_query_without_instance_decides_alone()
    {
        using (var host = new HeadlessFixture())
        {
            PlayerPrefs.SetInt("legacy", 1);
            var go = new GameObject("FLC");
            // The object is inactive while the component is added, so the alternative key is in
            // place before the checker wakes and decides.
            go.SetActive(false);
            go.AddComponent<FirstLaunchChecker>()._altCheckPlayerPrefsKey = "legacy";
            go.SetActive(true);
            Assert.False(FirstLaunchChecker._pIsFirstLaunch);
            Assert.False(PlayerPrefs.HasKey("FLC_HDFL"));
        }
        using (var host = new HeadlessFixture())
        {
            using var log = new LogCapture();
            PlayerPrefs.SetInt("legacy", 1);
            Assert.True(FirstLaunchChecker._pIsFirstLaunch); // no instance: the alternative key is not known
            Assert.True(log.Has("Error", "[FirstLaunchChecker] Missing singleton instance.  Please ensure placement in Main scene."));
            // An answer given without an instance stands for the rest of the run: a checker that
            // knows the "legacy" key does not turn it to false.
            new GameObject("FLC").AddComponent<FirstLaunchChecker>()._altCheckPlayerPrefsKey = "legacy";
            Assert.True(FirstLaunchChecker._pIsFirstLaunch);
        }
    }
}
