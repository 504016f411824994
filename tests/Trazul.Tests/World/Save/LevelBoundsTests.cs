/*
 * Checks how a saved level and experience behave at the top of their range, both when a record is
 * loaded and when ScreenGame turns experience into levels. The tests share GameManager's static
 * record and the static store, so a HeadlessFixture is started before either is touched. One test
 * plants an oversized record, one levels up and restarts on the same data folder, and one sets
 * values in memory that a load would have cut back.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.World.Save;

public class LevelBoundsTests
{
    [Fact]
    public void A_saved_level_and_experience_of_int_max_are_capped_at_load_and_the_next_level_up_stays_at_the_cap()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // The text must be in the store before _pSaveData is read below, because the caps are
        // applied while the record is being loaded.
        SaveDataFacade.SetString(SaveData.SAVE_KEY, "{\"_currentLvl\":2147483647,\"_currentXP\":2147483647,\"_currentWave\":3}");
        var data = GameManager._pSaveData._data;
        Assert.Equal(SaveData.MAX_LEVEL, data._currentLvl);
        Assert.Equal(SaveData.MAX_XP, data._currentXP);
        Assert.Equal(3, data._currentWave);                                    // the rest of the record stands
        Assert.True(log.Has("Warning", "[SaveData] Load: _currentLvl 2147483647 is out of range; using " + SaveData.MAX_LEVEL));

        // At the cap there is no level to gain: the level stays, no experience is spent on nothing, the bar is full.
        ScreenGame.OnXPChanged();
        Assert.Equal(SaveData.MAX_LEVEL, data._currentLvl);
        Assert.Equal(SaveData.MAX_XP, data._currentXP);
        Assert.Equal(1f, ScreenGame.GetXPFrac());
    }

    /// <summary>
    /// A row gives level and experience before, then after. At 10 experience a level, 25 pays one
    /// step and leaves 15 at the cap, or two steps from three below it and leaves 5.
    /// </summary>
    [Theory]
    [InlineData(SaveData.MAX_LEVEL - 1, 25, SaveData.MAX_LEVEL, 15)]      // one level to the cap, not two
    [InlineData(SaveData.MAX_LEVEL - 3, 25, SaveData.MAX_LEVEL - 1, 5)]   // below the cap every threshold counts
    [InlineData(SaveData.MAX_LEVEL - 1, SaveData.MAX_XP, SaveData.MAX_LEVEL, SaveData.MAX_XP - 10)]
    public void Level_ups_stop_at_the_cap_so_the_next_load_reads_the_saved_level_as_it_was(int level, int xp, int levelAfter, int xpAfter)
    {
        using var data = new TestDataFolder();
        // The first host closes before the second opens the same folder, so the values compared at
        // the end have been through a save and a load.
        using (var first = new HeadlessFixture(dataPath: data.Path))
        {
            var record = GameManager._pSaveData;
            record._data._currentLvl = level;
            record._data._currentXP = xp;
            ScreenGame.OnXPChanged();
            Assert.Equal(levelAfter, record._data._currentLvl);
            Assert.Equal(xpAfter, record._data._currentXP);
            Assert.InRange(ScreenGame.GetXPFrac(), 0f, 1f);
            record.Save();
            SaveDataFacade.Save();
        }

        using var second = new HeadlessFixture(dataPath: data.Path);
        var loaded = GameManager._pSaveData._data;
        Assert.Equal(levelAfter, loaded._currentLvl);
        Assert.Equal(xpAfter, loaded._currentXP);
        // A warning here would mean that levelling up had produced a value the load rejects, so
        // MAX_LEVEL itself has to count as in range.
        Assert.DoesNotContain(second.Logs, l => l.Text.Contains("out of range"));
    }

    [Fact]
    public void A_reveal_and_a_level_up_at_the_top_of_the_range_stay_there()
    {
        using var host = new HeadlessFixture();
        var data = GameManager._pSaveData._data;
        data._currentLvl = int.MaxValue;
        // One below the limit, so a reveal that adds more than 1 would wrap to a negative number
        // unless the sum is held at int.MaxValue.
        data._currentXP = int.MaxValue - 1;
        var panel = new GameObject("RevealPanel");
        panel.SetActive(false);
        var reveal = panel.AddComponent<LevelUpSequence>();

        reveal.Show(StockItem.EStockItemSubType.BEAR, StockItem.EStockItemType.ANIMAL_TOY);
        Assert.Equal(int.MaxValue, data._currentXP);
        Assert.True(reveal._didLvlUp);

        // A level above the cap (only ever in memory: a load cuts it back) gains nothing and keeps its experience.
        ScreenGame.OnXPChanged();
        Assert.Equal(int.MaxValue, data._currentLvl);
        Assert.Equal(int.MaxValue, data._currentXP);
        Assert.Equal(1f, ScreenGame.GetXPFrac());
    }
}
