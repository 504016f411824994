using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.World.Save;

public class LevelBoundsTests
{
    [Fact]
    public void A_saved_level_and_experience_of_int_max_are_capped_at_load_and_the_next_level_up_neither_wraps_nor_loses_them()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        SaveDataFacade.SetString(SaveData.SAVE_KEY, "{\"_currentLvl\":2147483647,\"_currentXP\":2147483647,\"_currentWave\":3}");
        var data = GameManager._pSaveData._data;
        Assert.Equal(SaveData.MAX_LEVEL, data._currentLvl);
        Assert.Equal(SaveData.MAX_XP, data._currentXP);
        Assert.Equal(3, data._currentWave);                                    // the rest of the record stands
        Assert.True(log.Has("Warning", "[SaveData] Load: _currentLvl 2147483647 is out of range; using " + SaveData.MAX_LEVEL));

        ScreenGame.OnXPChanged();
        Assert.Equal(SaveData.MAX_LEVEL + 1, data._currentLvl);
        Assert.Equal(SaveData.MAX_XP - GameManager._pXPtoLvl, data._currentXP);
    }

    [Fact]
    public void A_reveal_and_a_level_up_at_the_top_of_the_range_stay_there()
    {
        using var host = new HeadlessFixture();
        var data = GameManager._pSaveData._data;
        data._currentLvl = int.MaxValue;
        data._currentXP = int.MaxValue - 1;
        var panel = new GameObject("RevealPanel");
        panel.SetActive(false);
        var reveal = panel.AddComponent<LevelUpSequence>();

        reveal.Show(StockItem.EStockItemSubType.BEAR, StockItem.EStockItemType.ANIMAL_TOY);
        Assert.Equal(int.MaxValue, data._currentXP);
        Assert.True(reveal._didLvlUp);

        ScreenGame.OnXPChanged();
        Assert.Equal(int.MaxValue, data._currentLvl);
        Assert.Equal(int.MaxValue - GameManager._pXPtoLvl, data._currentXP);
        Assert.InRange(ScreenGame.GetXPFrac(), 0f, float.MaxValue);
    }
}
