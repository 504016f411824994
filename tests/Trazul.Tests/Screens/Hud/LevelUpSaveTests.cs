/*
 * Starts the game on a data folder of the test's own, triggers a level-up and reads the saved
 * state back from that folder.
 */
using KelvoEngine;
using Trazul.Tests.BlackBox;

namespace Trazul.Tests.Screens.Hud;

/// <summary>A level-up is on disk the moment it happens, before any pause or quit.</summary>
public class LevelUpSaveTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Reaching_the_threshold_raises_the_level_and_writes_it_to_the_preference_file_at_once()
    {
        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        GameIsland.Start(host);
        var data = GameManager._pSaveData._data;
        int before = data._currentLvl;
        // Three above the threshold gives one level and a remainder of 3.
        data._currentXP = GameManager._pXPtoLvl + 3;
        ScreenGame.OnXPChanged();

        // No frame is stepped after OnXPChanged, so that call itself must have written the file.
        var saved = new SavedState(host.DataPath);
        Assert.Equal(before + 1, saved.Member("_currentLvl").GetInt32());
        Assert.Equal(3, saved.Member("_currentXP").GetInt32());
    }
}
