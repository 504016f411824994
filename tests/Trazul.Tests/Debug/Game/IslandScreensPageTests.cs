/*
 * Presses buttons of the debug menu's Screens page on a running island and checks both the answer
 * each press gives and the state the screens are left in. xUnit builds a new instance for each
 * test case, so each has its own headless host, torn down by Dispose. A test calls Start first,
 * because Page, Facade and Main are looked up in static state afresh at each use and need a loaded
 * game. Press then goes through IslandPage.Press, which runs one frame after the button; the
 * further steps in the tests come on top of that frame.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Debug.Game;

/// <summary>The Screens page's flows, overlays and splash on the started island: each comes back to the game as it was.</summary>
public class IslandScreensPageTests : IDisposable
{
    readonly HeadlessFixture _host = new();

    public void Dispose() => _host.Dispose();

    static KelvoDebugMenu Page => IslandPage.Find(IslandDebugPages.SCREENS);

    static ScreenFacade Facade => Facades<ScreenFacade>.Instance!;

    static ScreenFlow Main => Facade._pMainScreenFlow!;

    /// <summary>
    /// Fails the test when the page has no button of that label, so a renamed button cannot pass
    /// unnoticed; the text returned is the page's answer one frame after the press.
    /// </summary>
    string Press(string label) => IslandPage.Press(_host, Page, label);

    void Start(string scene)
    {
        GameScenes.Register();
        GameIsland.StartScene(_host, scene);
    }

    [Theory]
    [InlineData(GameScenes.GAME)]
    [InlineData(GameScenes.FRONT_END)]
    public void The_splash_again_plays_over_the_game_and_the_game_comes_back_as_it_was(string scene)
    {
        // The wait that follows is met at once when there is no loading screen or it is not
        // showing; otherwise it allows 600 frames.
        Start(scene);
        // The front end's own splash plays out over the game first.
        Assert.True(_host.StepUntil(() => ScreenLoading._pInstance is not { } first || !first._pIsShowing, 600));
        var menu = KelvoDebugMenuManager._pInstance!;
        menu.OnShow();
        menu.NavigateTo(Page);
        // Coins, position and flow count are taken before the press, so that what the splash
        // leaves behind can be compared with them.
        int coins = CurrencyManager._coins;
        var player = GameManager._pPlayer!.transform.position;
        int flows = Facade._pActiveScreenFlows.Count;

        // A walk key already down when the splash begins does not walk the player under it.
        _host.Keys.Press(KeyCode.W);
        Assert.EndsWith("playing; the game comes back when it ends", Press(IslandDebugPages.SPLASH_AGAIN));
        Assert.False(menu._pIsShowing);
        var loading = ScreenLoading._pInstance!;
        Assert.True(loading._pIsShowing);
        Assert.True(ScreenLoading._pIsSplashShowing);
        _host.StepSeconds(1f);
        // The key has been down for the whole second, so an exactly equal position shows that the
        // splash kept the input from the player.
        Assert.Equal(player, GameManager._pPlayer!.transform.position);
        // Released before the wait for the end, so that no walk key is held when the game takes
        // input again.
        _host.Keys.Release(KeyCode.W);

        Assert.True(_host.StepUntil(() => !loading._pIsShowing, 600), "the splash never closed");
        _host.Step(2);
        Assert.False(ScreenLoading._pIsSplashShowing);
        // A splash that kept its screen flow would leave this count one higher than before the
        // press.
        Assert.Equal(flows, Facade._pActiveScreenFlows.Count);
        Assert.Same(ScreenGame._pInstance, Main._pCurrentScreen);
        Assert.True(ScreenGame._pInstance!._pIsShowing);
        Assert.Equal(coins, CurrencyManager._coins);
        Assert.Equal(1f, GameManager.inputMoveFrac);
        Assert.False(_host.Logged(LogType.Error, ""), _host.Log.ToString());

        // Once more: the same loading screen plays it again.
        Press(IslandDebugPages.SPLASH_AGAIN);
        // The second play must reuse the instance of the first instead of building another loading
        // screen.
        Assert.Same(loading, ScreenLoading._pInstance);
        Assert.True(ScreenLoading._pIsSplashShowing);
    }

    [Fact]
    public void Showing_no_screen_takes_the_HUD_away_for_a_moment_only()
    {
        Start(GameScenes.GAME);
        var hud = ScreenGame._pInstance!;
        Assert.EndsWith("then ScreenGame again", Press("ShowNoScreen (for a moment)"));
        _host.Step(2);
        Assert.Null(Main._pCurrentScreen);
        Assert.False(hud._pIsShowing);
        // Pressed while the first press is still in its moment without a screen, so it is answered
        // with a refusal; the HUD must still come back afterwards.
        Assert.EndsWith("showing nothing already", Press("ShowNoScreen (for a moment)"));
        // The limit turns seconds into frames at 60 a second, with one second to spare: a preview
        // of 2 seconds would allow 180 frames.
        Assert.True(_host.StepUntil(() => hud._pIsShowing, (int)((IslandDebugPages.PREVIEW_SECONDS + 1f) * 60f)), "the HUD never came back");
        Assert.Same(hud, Main._pCurrentScreen);
        // The HUD's return must not leave an entry behind that a later NavigateBack could step to.
        Assert.Empty(Main._pHistory);
        Assert.False(_host.Logged(LogType.Error, ""), _host.Log.ToString());
    }

    [Fact]
    public void The_HUD_navigates_to_the_debug_lists_and_back_and_their_Close_in_the_main_flow_goes_back_too()
    {
        Start(GameScenes.GAME);
        var hud = ScreenGame._pInstance!;
        var lists = ScreenDebugLists._pInstance!;
        // Going back is tried before any navigation, when the HUD is the main flow's screen, and
        // must only explain what to press first.
        Assert.EndsWith("Navigate first)", Press("NavigateBack (the debug lists to the HUD)"));
        Assert.Contains("shows ScreenDebugLists", Press("Navigate (the HUD to the debug lists)"));
        _host.Step(2);
        Assert.Same(lists, Main._pCurrentScreen);
        Assert.False(hud._pIsShowing);
        // The lists are the main flow's screen by now, so a second Navigate from the HUD is turned
        // down and the flow stays as it is.
        Assert.EndsWith("the HUD is not the main flow's screen", Press("Navigate (the HUD to the debug lists)"));
        Assert.EndsWith("shows ScreenGame", Press("NavigateBack (the debug lists to the HUD)"));
        _host.Step(2);
        Assert.Same(hud, Main._pCurrentScreen);

        // Closed with its own button (or Escape) in the main flow, the screen goes back rather than ending the flow.
        Press("Navigate (the HUD to the debug lists)");
        _host.Step(2);
        // Called on the screen itself, not through the page's NavigateBack button, so this covers
        // the other way back to the HUD.
        lists.Close();
        _host.Step(2);
        Assert.Same(hud, Main._pCurrentScreen);
        Assert.True(hud._pIsShowing);
        Assert.False(lists._pIsShowing);
        Assert.Equal(1f, GameManager.inputMoveFrac);
        Assert.False(_host.Logged(LogType.Error, ""), _host.Log.ToString());
    }

    /// <summary>
    /// Pairs of button label and expected answer; the test joins them with a colon and a tab and
    /// compares the whole text, so each True, False and count matters.
    /// </summary>
    public static TheoryData<string, string> OverlayAnswers => new()
    {
        { "ScreenOverlayRequests (the fade overlay)", "showing: asked True, outranked False, again True, withdrawn False" },
        { "CancelShowScreen (the fade overlay)", "shown True, its show completed True, hidden at once True, popup flows 1" },
    };

    [Theory]
    [MemberData(nameof(OverlayAnswers))]
    public void The_fade_overlay_operations_answer_and_give_their_popup_flow_back(string label, string answer)
    {
        Start(GameScenes.GAME);
        var fade = ScreenOverlayFadeToBlack._pInstance!;
        // Pressed more often than there are popup flows: a flow kept by a press would run the pool dry.
        for (int i = 0; i < Facade._screenFlowCountMax + 1; i++)
        {
            Assert.Equal(label + ":\t" + answer, Press(label));
            _host.Step(2);
            Assert.False(fade._pIsShowing);
            // The overlay must let go of its flow as well as hide; the next check then finds a
            // single active flow, as the popup's has been given back.
            Assert.Null(fade._pScreenFlow);
            Assert.Single(Facade._pActiveScreenFlows);
        }
        Assert.Equal(0f, fade._canvasGroup!.alpha);
        Assert.Equal(1f, GameManager.inputMoveFrac);
        Assert.False(_host.Logged(LogType.Error, ""), _host.Log.ToString());
    }

    [Fact]
    public void Localise_hands_the_key_back_with_its_one_not_supported_error()
    {
        Start(GameScenes.GAME);
        Assert.Equal(IslandDebugPages.LOCALISE + ":\t'SCREEN_GAME_COINS' (the key itself)", Press(IslandDebugPages.LOCALISE));
        // The complete list of errors is compared, so a second error or a different one fails the
        // test too.
        Assert.Equal(["[ScreenBase] Localisation not supported!"], _host.Logs.Where(l => l.IsError).Select(l => l.Text));
    }

    [Fact]
    public void The_end_cap_of_the_station_bars_shows_at_the_fill_end_with_a_sprite_and_goes_without_one()
    {
        Start(GameScenes.GAME);
        // The argument true takes in inactive bars as well, which is why one has to be switched on
        // before its layout is measured.
        var bars = EngineObject.FindObjectsOfType<ColorChangingProgressBar>(true);
        Assert.NotEmpty(bars);
        // One station's bar on screen, as while it is paid.
        var shown = bars[0];
        // Climbs from the bar to its ancestors, activating each, and stops as soon as the bar
        // counts as active: an inactive parent would keep it off however active its own object is.
        for (var t = shown.transform; t != null && !shown.isActiveAndEnabled; t = t.parent) t.gameObject.SetActive(true);
        Assert.All(bars, b => Assert.False(b._terminatorImage!.enabled));
        Press("ColorChangingProgressBar SetProgress 0.5");
        // The same button toggles: this press gives the bars a sprite, and the second one below
        // takes it away again.
        Assert.EndsWith("a round end cap on " + bars.Length + " bars", Press("ColorChangingProgressBar SetTerminatorSprite"));
        _host.Step(2);
        var corners = new Vector3[4];
        Assert.All(bars, b => Assert.True(b._terminatorImage!.enabled && b._terminatorImage.sprite != null));
        shown._fillBarRectTransform!.GetWorldCorners(corners);
        var cap = shown._terminatorImage!.transform.position;
        // World corners run bottom left, top left, top right, bottom right, so corner 2 holds the
        // right edge and the top. With a right edge at 300 and a padding of 4 the cap belongs at
        // 296; with a bottom of 100 and a top of 120 its height is 110.
        Assert.Equal(corners[2].X - shown._terminatorImagePadding.X, cap.X, 2);
        Assert.Equal((corners[0].Y + corners[2].Y) * 0.5f, cap.Y, 2);
        Assert.EndsWith("no end cap on " + bars.Length + " bars", Press("ColorChangingProgressBar SetTerminatorSprite"));
        Assert.All(bars, b => Assert.False(b._terminatorImage!.enabled));
    }
}
