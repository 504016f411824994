using KelvoEngine;
using static Trazul.Tests.BlackBox.DesktopProcess;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// A save built by the testing kit's saved-game builder is the save the game writes: the island loads it in process
/// with every tile, count and stage in place, and the desktop program started on the folder plays on from it.
/// </summary>
public class SeededSaveTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    void Seed() => SavedGame.In(_data)
        .Unlock("FTUE_ASSEMBLER", "STAND_BEAR")
        .Coins(500)
        .Resource(GlobalDefines.EResourceType.SCRAP, 10)
        .Packs(3)
        .TutorialStage(3)
        .Save();

    [Fact]
    public void The_island_loads_the_built_save_with_slaves_and_stock_rooms_open_and_nothing_left_to_pay()
    {
        Seed();

        using var host = new HeadlessFixture(1f / 60f, _data.Path);
        GameIsland.Start(host);
        foreach (var id in new[] { "FTUE_ASSEMBLER", "EAST_LANE", "ASSEMBLER_UPGRADE", "STAND_BEAR", "ANIMAL_TOY_STOCK_9" })
        {
            var tile = GameIsland.Tile(id);
            Assert.True(tile._pIsUnlocked, id + " is unlocked");
            Assert.All(tile._runtimeResourceRequirements, c => Assert.Equal(0, c?._amount ?? 0));
        }
        // The builder opens only what a purchase of the named tiles opens: the priced stocker and its neighbours stay locked.
        Assert.False(GameIsland.Tile("HIRE_STOCKER_BEAR")._pIsUnlocked);
        Assert.False(GameIsland.Tile("FTUE_AMMO")._pIsUnlocked);
        Assert.Equal(250, Owed(GameIsland.Tile("FTUE_AMMO")));
        Assert.Equal(500, CurrencyManager._coins);
        Assert.Equal(10, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP));
        Assert.Equal(3 * GameManager._pBulletsPerStackedAmmo, CurrencyManager._ammo);
        Assert.Equal(3, FtueController.GetFtueStage());
        Assert.Empty(host.Log.Errors);
    }

    static int Owed(Tile tile)
    {
        int owed = 0;
        foreach (var c in tile._runtimeResourceRequirements) owed += c?._amount ?? 0;
        return owed;
    }

    [Fact]
    public async Task The_desktop_program_started_on_a_built_save_loads_it_and_writes_it_back_unchanged()
    {
        Seed();

        var (code, output, log) = await RunAsync(_data.Path, 60);
        Assert.True(code == 0, output);
        Assert.Contains(STARTED, log);
        Assert.Contains("Level Tile data loaded: T-0_0_ True FTUE_ASSEMBLER", log);
        var saved = new SavedState(_data.Path);
        Assert.Equal((true, "3:0"), saved.Tile("T-0_0_"));
        Assert.Equal(500, saved.Int("sk_c"));
        Assert.Equal(24, saved.Int("sk_a"));
        Assert.Equal(3, saved.Int(FtueController.SAVE_KEY_STAGE));
        Assert.Contains((int)GlobalDefines.EResourceType.SCRAP + "-10", saved.Text("sk_res").Split('|'));
    }
}
