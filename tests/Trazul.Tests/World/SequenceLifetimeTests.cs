/*
 * Loads the game scene, starts a timed sequence, reloads the level at a chosen moment and looks at
 * the state of the island that follows. StartIsland brings up the first island and AwaitNextIsland
 * sees the switch through, so a test calls ReloadCurrentLevel between the two. What could leak
 * across is static or shared: the game state event, the movement factor and the HUD.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Tests.Core;

namespace Trazul.Tests.World;

/// <summary>The game manager's timed sequences end with their island: a stage switch cuts them short.</summary>
public class SequenceLifetimeTests
{
    static void StartIsland(HeadlessFixture host)
    {
        // The scenes have to be registered before one can be loaded by name.
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 600), "the island did not start");
    }

    static void AwaitNextIsland(HeadlessFixture host)
    {
        // Waits for the empty scene in between first. _pIsInitialised can still be true for the
        // old island just after the reload, and waiting for it alone could end before the switch
        // began.
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == GameScenes.EMPTY, 120));
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 900), "the next island did not start");
        host.StepSeconds(3.5f);
    }

    [Fact]
    public void A_stage_switch_inside_the_resume_wait_raises_the_resume_only_for_the_next_island()
    {
        using var host = new HeadlessFixture();
        var states = new List<GameManager.EGameState>();
        // Subscribed before the island starts, so a resume raised too early would be in the list.
        GameManager._OnGameStateChanged += states.Add;
        StartIsland(host);
        Assert.Empty(states);                                   // the first island's resume still waits its 125 ms

        GameManager.ReloadCurrentLevel();
        AwaitNextIsland(host);

        // The exact list matters: a resume wait that outlived the first island would add another
        // RESUME_LEVEL.
        Assert.Equal(new[] { GameManager.EGameState.LOAD_NEXT_LEVEL, GameManager.EGameState.RESUME_LEVEL }, states);
        Assert.Equal(GameManager.ECamera.FOLLOW_AIM_AT, GameManager._pCurrentCameraType);
    }

    [Theory]
    [InlineData(0.5f)]                                          // during the fade before the panel opens
    [InlineData(1.5f)]                                          // with the panel open
    public void A_stage_switch_during_the_new_stock_reveal_leaves_the_next_islands_hud_shown(float after)
    {
        using var host = new HeadlessFixture();
        StartIsland(host);
        host.StepSeconds(0.5f);
        GameManager.ShowXPLevelUpSequence(StockItem.EStockItemSubType.BEAR, StockItem.EStockItemType.ANIMAL_TOY);
        host.StepSeconds(after);

        GameManager.ReloadCurrentLevel();
        AwaitNextIsland(host);

        var hud = ScreenGame._pInstance!;
        // The reveal was never closed, so nothing in the old sequence gave back the HUD or the
        // movement; the next island must start with both restored.
        Assert.True(hud._pIsShowing);
        Assert.True(hud._pContentVisible);
        Assert.Equal(1f, GameManager.inputMoveFrac);
    }

    [Fact]
    public void The_reveal_close_cut_short_by_a_stage_switch_leaves_the_next_island_free_to_walk()
    {
        using var host = new HeadlessFixture();
        StartIsland(host);
        host.StepSeconds(0.5f);
        GameManager.ShowXPLevelUpSequence(StockItem.EStockItemSubType.BEAR, StockItem.EStockItemType.ANIMAL_TOY);
        host.StepSeconds(1.5f);
        GameManager.HideLevelUpSequence(null, false);
        // Half a second lets the close begin, and the reload then interrupts it before it can
        // finish its own clean-up.
        host.StepSeconds(0.5f);

        GameManager.ReloadCurrentLevel();
        AwaitNextIsland(host);

        Assert.Equal(1f, GameManager.inputMoveFrac);
        Assert.True(ScreenGame._pInstance!._pContentVisible);
    }
}
