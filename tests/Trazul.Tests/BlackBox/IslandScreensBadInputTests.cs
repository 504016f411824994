using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// The authored island, started headless, asked for screens that do not exist, templates that are missing and popups
/// when every flow of its facade is taken: each is a logged error, the HUD stays, and the game goes on.
/// </summary>
public class IslandScreensBadInputTests
{
    static ScreenFacade StartIsland(HeadlessFixture host)
    {
        GameIsland.Start(host, settleSeconds: 1f);
        return Facades<ScreenFacade>.Instance ?? throw new InvalidOperationException("the island has no screen facade");
    }

    [Fact]
    public void Unknown_screens_missing_templates_and_popups_beyond_the_flows_are_logged_and_the_island_goes_on()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var facade = StartIsland(host);
        var hud = ScreenGame._pInstance;
        Assert.NotNull(hud);
        Assert.True(hud!._pIsShowing, "the HUD is not up after start-up");
        var before = facade._pCurrentScreen;

        facade.ShowScreen("NoSuchScreen", false, true, null);
        Assert.True(log.Has("Error", "Failed to find screen: NoSuchScreen"));
        Assert.Null(facade.LoadScreenPrefab(null));
        Assert.True(log.Has("Error", "LoadScreenPrefab: missing screen template"));
        Assert.Same(before, facade._pCurrentScreen);

        // Every flow of the pool taken: the level-up popup is refused, but the level still rises.
        var taken = new List<ScreenFlow>();
        for (var f = facade.CreateScreenFlow(null); f != null; f = facade.CreateScreenFlow(null)) taken.Add(f);
        Assert.NotEmpty(taken);
        var data = GameManager._pSaveData._data;
        int level = data._currentLvl;
        data._currentXP = GameManager._pXPtoLvl;
        ScreenGame.OnXPChanged();
        Assert.True(log.Has("Error", "ShowScreenInNewFlow: Failed to create new flow"));
        Assert.Equal(level + 1, data._currentLvl);
        Assert.Equal(0, data._currentXP);
        var overlay = ScreenOverlayLevelUp._pInstance;
        Assert.NotNull(overlay);
        Assert.False(overlay!._pIsShowing);

        host.StepSeconds(2f);
        Assert.True(GameManager._pIsInitialised);
        Assert.True(hud._pIsShowing);
        Assert.DoesNotContain(log.Messages, m => m.Level == "Exception");

        // Flows back: the next level-up shows its popup, which gives its flow back when its banner has played.
        foreach (var f in taken) facade.DestroyScreenFlow(f);
        int flows = facade._pActiveScreenFlows.Count;
        data._currentXP = GameManager._pXPtoLvl;
        ScreenGame.OnXPChanged();
        Assert.Equal(level + 2, data._currentLvl);
        Assert.True(overlay._pIsShowing, "the level-up popup did not show once a flow was free");
        Assert.Equal(flows + 1, facade._pActiveScreenFlows.Count);
        Assert.True(host.StepUntil(() => !overlay._pIsShowing, 600), "the level-up popup never ended");
        Assert.Equal(flows, facade._pActiveScreenFlows.Count);
        Assert.True(hud._pIsShowing);
    }
}
