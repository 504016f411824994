using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Engine.Tweening;
using Trazul.Tests.Core;

namespace Trazul.Tests.World.Tiles;

/// <summary>A cell whose unlock opens many others (the market gate and its 29 cells) on the authored island.</summary>
public class UnlockCascadeTests
{
    const string GATE = "SOUTH_ISLAND_UNLOCK";

    static Tile StartIslandPastGrace(HeadlessFixture host)
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 600));
        host.StepSeconds(Tile.INIT_UNLOCK_EFFECT_DELAY + 1f);
        return GameManager.GetTileById(GATE)!;
    }

    static List<Tile> Cascade(Tile gate)
    {
        var opened = new List<Tile>();
        foreach (var t in GameManager._pTiles!)
            if (t != gate && ReferenceEquals(t._masterTile, gate)) opened.Add(t);
        return opened;
    }

    [Fact]
    public void The_market_gate_opens_its_cells_with_one_refresh_of_the_board()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var gate = StartIslandPastGrace(host);
        var cascade = Cascade(gate);
        Assert.True(cascade.Count >= 29, cascade.Count + " cells open with the gate");
        // The offers already shown before the unlock, fully faded in and still.
        var shown = new List<Tile>();
        foreach (var t in GameManager._pTiles!)
        {
            var group = t._tileLocked != null ? t._tileLocked._canvasGroup : null;
            if (!t._pIsUnlocked && t != gate && !cascade.Contains(t) && group != null && group.alpha == 1f && !Tweens.IsTweening(group))
                shown.Add(t);
        }
        Assert.NotEmpty(shown);
        int refreshes = GameManager._pBoardRefreshCount;

        gate.Unlock(true, false);

        Assert.All(cascade, t => Assert.True(t._pIsUnlocked, t._id));
        Assert.Equal(1, GameManager._pBoardRefreshCount - refreshes);
        // An offer that was shown stays shown, and its panel is not faded in again from where it already is.
        Assert.All(shown, t =>
        {
            Assert.Equal(1f, t._tileLocked!._canvasGroup!.alpha);
            Assert.False(Tweens.IsTweening(t._tileLocked._canvasGroup), t._id + "'s panel fades again");
        });
        Assert.False(logs.Has("Warning", "tweens at once"));
    }

    [Fact]
    public void A_cascade_bought_in_play_is_written_to_disk_once_with_every_cell_it_opened()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var gate = StartIslandPastGrace(host);
        var cascade = Cascade(gate);
        logs.Clear();

        gate.Unlock(true, false);

        Assert.Equal(1, logs.Count(LogType.Log, "[SaveData] SaveNow:"));
        Assert.True(logs.Has(LogType.Log, "[SaveData] SaveNow: unlocked " + GATE), logs.ToString());
        // The one write came after the whole cascade: the file on disk holds the gate and every cell it opened.
        var onDisk = new Trazul.Tests.BlackBox.SavedState(host.DataPath);
        Assert.True(onDisk.Tile(gate._pSaveKey).unlocked, GATE);
        Assert.All(cascade, t => Assert.True(onDisk.Tile(t._pSaveKey).unlocked, t._id));
    }
}
