using KelvoEngine;
using Trazul.Desktop;
using Trazul.Engine;
using Trazul.Tests.BlackBox;
using Trazul.Tests.Characters.Helpers;

namespace Trazul.Tests.Debug.Game;

/// <summary>
/// Whatever the island's debug buttons did (customers, enemies and a helper destroyed, the saved tile lists cleared,
/// fish removed, the world reset), the game saved after them starts again from its data folder.
/// </summary>
public class DebugRestartTests : IDisposable
{
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_game_saved_after_every_island_button_on_an_open_market_starts_again_headless_without_an_error()
    {
        string data = Path.Combine(_data.Path, "data");
        using (var host = new HeadlessFixture(dataPath: data))
        {
            HiredHelpers.OpenWithPlayerAway(host);
            HiredHelpers.Hire(host, HiredHelpers.BEAR_STOCKER_TILE);
            GameIsland.Tile("POND").Unlock(true, false);
            Assert.True(host.StepUntil(() => EngineObject.FindObjectOfType<Customer>() != null, 1200), "no customer came");
            IslandPage.PressEveryButton(host);
            SaveData.SaveNow("after the debug buttons");
            host.Step();
        }

        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--headless", "--no-flyover", "--frames", "300", "--data-dir", data], output, new StringWriter()));
        var log = File.ReadAllText(Path.Combine(data, Program.LogFileName));
        Assert.Contains(DesktopProcess.STARTED, log);
        Assert.DoesNotContain("[Error]", log);
        Assert.DoesNotContain("[Exception]", log);
    }
}
