/*
 * Checks the debug pages that the game registers while an island is running. The constructor
 * starts the island anew for each test; a test then finds a page by name in the static menu
 * registry, presses a button and compares the page's answer with the state of the game. A bare
 * Press runs no frame, so tests that wait for deferred effects step the host themselves. The long
 * walk over the island pages is left to IslandPage.PressEveryButton, here run once on a fresh
 * island and once on a busy one.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Scenes;
using Trazul.Engine.UI;
using Trazul.Tests.Characters.Helpers;
using Trazul.Tests.Debug.Game;

namespace Trazul.Tests.Debug;

/// <summary>The game's own debug pages on the started island.</summary>
public class GameDebugHooksTests : IDisposable
{
    const string POND = "POND";
    const string REPLAY_FLYOVER = IslandPage.REPLAY_FLYOVER;
    /// <summary>
    /// The last eight are the pages of IslandPage.NAMES, whose buttons are all visited by
    /// PressEveryButton; the first six are covered only by the tests here.
    /// </summary>
    static readonly string[] GAME_PAGES = ["Coins", "Resources", "Colors", "Joystick", "FPS", "Cheats", "World", "Economy", "Characters", "Helpers", "Combat", "Screens", "Camera", "Tutorial"];

    readonly HeadlessFixture _host = new();

    /// <summary>
    /// Runs before each test, so every one begins on a newly started island that has had a quarter
    /// of a second to settle.
    /// </summary>
    public GameDebugHooksTests() => GameIsland.Start(_host, settleSeconds: 0.25f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Throws unless exactly one root page has the name, so a page registered twice fails any test
    /// that asks for it.
    /// </summary>
    static KelvoDebugMenu Page(string name) => KelvoDebugMenuManager._pRootMenus.Single(p => p._debugMenuName == name);

    /// <summary>
    /// Unlike Page it does not throw on none or several, which lets the registration test check for
    /// exactly 1 and later for 0.
    /// </summary>
    static int Count(string name) => KelvoDebugMenuManager._pRootMenus.Count(p => p._debugMenuName == name);

    [Fact]
    public void The_game_pages_are_registered_once_per_island_and_leave_with_the_game_manager()
    {
        foreach (var name in GAME_PAGES) Assert.Equal(1, Count(name));
        var first = Page("Coins");
        // Started twice more: pages left over from the earlier islands would raise the counts to 2
        // or 3.
        GameIsland.StartScene(_host, GameScenes.GAME);
        GameIsland.StartScene(_host, GameScenes.GAME);
        foreach (var name in GAME_PAGES) Assert.Equal(1, Count(name));
        // A count of one could also mean that the old page stayed; a different object shows that
        // it was built again for the new island.
        Assert.NotSame(first, Page("Coins"));

        // A scene with one empty object has no game manager, so the game's pages have to be gone
        // once it is loaded.
        SceneRegistry.Register("Bare", _ => new GameObject("Nothing"));
        SceneManager.LoadScene("Bare");
        _host.Step(3);
        foreach (var name in GAME_PAGES) Assert.Equal(0, Count(name));
        // The menu itself lives on with the framework's pages.
        Assert.NotNull(KelvoDebugMenuManager._pInstance);
        Assert.True(KelvoDebugMenuManager.HasRootDebugMenu("SCENE HIERARCHY"));
    }

    [Fact]
    public void Add_50_flies_fifty_coins_of_one_each()
    {
        var changes = new List<int>();
        void Heard(int change) => changes.Add(change);
        // The event is static and outlives this test, so the handler is taken off in the finally
        // block even when a check fails.
        CurrencyManager._OnCoinValueChanged += Heard;
        try
        {
            int before = CurrencyManager._coins;
            Page("Coins").FindButtonByText("Add 50")!.Press();
            Assert.True(_host.StepUntil(() => changes.Count >= 50, 1200), "only " + changes.Count + " coins landed");
            // One more second lets a surplus coin land, which the exact count of fifty below would
            // then catch.
            _host.StepSeconds(1f);
            Assert.Equal(50, changes.Count);
            // Together with the count this tells fifty coins of 1 from, say, one change of 50,
            // which would give the same total.
            Assert.All(changes, c => Assert.Equal(1, c));
            Assert.Equal(before + 50, CurrencyManager._coins);
        }
        finally
        {
            CurrencyManager._OnCoinValueChanged -= Heard;
        }
    }

    [Fact]
    public void Toggle_FPS_twice_restores_the_saved_flag_and_the_display()
    {
        var display = GameManager._pInstance!.GetComponentInChildren<DebugFPSDisplay>(true)!;
        bool flag = GameManager._pSaveData._data._showFPS;
        // Kept apart from the flag because the two may differ at the start: after one press the
        // display follows the flag, after two it must be back at its own first state.
        bool shown = display.gameObject.activeSelf;
        var toggle = Page("FPS").FindButtonByText("Toggle FPS")!;
        toggle.Press();
        Assert.Equal(!flag, GameManager._pSaveData._data._showFPS);
        Assert.Equal(!flag, display.gameObject.activeSelf);
        toggle.Press();
        Assert.Equal(flag, GameManager._pSaveData._data._showFPS);
        Assert.Equal(shown, display.gameObject.activeSelf);
    }

    [Fact]
    public void The_joystick_button_names_what_a_press_will_do()
    {
        var page = Page("Joystick");
        // Button 0 of a page is its Back button, so the page's own buttons start at index 1.
        var button = page._pButtons[1];
        // The label is refreshed by hand only before the first read; after a press it must already
        // name the next action without another refresh.
        button.RefreshButtonText();
        Assert.Equal("Hide Joystick", button._buttonText);
        button.Press();
        Assert.Equal("Show Joystick", button._buttonText);
        Assert.True(GameObject.Find(GameManager.JOYSTICK_NAME)!.GetComponent<Joystick>()!.visualsDisabled);
        button.Press();
        Assert.Equal("Hide Joystick", button._buttonText);
    }

    [Fact]
    public void A_colour_button_shows_its_layer_and_closes_the_menu()
    {
        var menu = KelvoDebugMenuManager._pInstance!;
        menu.OnShow();
        menu.NavigateTo(Page("Colors"));
        var colours = MaterialColorManager._pInstance!;
        var layer = colours._playerColorLayer!._canvasGroup!;
        Assert.Equal(0f, layer.alpha);
        Page("Colors").FindButtonByText("Player")!.Press();
        Assert.False(menu._pIsShowing);
        // Gives the layer time to fade in; its alpha is then compared to three decimals.
        _host.StepSeconds(1.2f);
        Assert.Equal(1f, layer.alpha, 3);
        Assert.True(layer.interactable);
        // Only the chosen layer may appear, so the zombie layer has to stay fully transparent.
        Assert.Equal(0f, colours._zombieColorLayer!._canvasGroup!.alpha);
        Assert.NotNull(colours._playerColorModifier!._material);
    }

    [Fact]
    public void Every_island_page_opens_each_button_answers_in_the_information_area_and_Back_returns() => IslandPage.PressEveryButton(_host);

    [Fact]
    public void Every_island_button_answers_on_an_open_market_with_customers_a_hired_stocker_and_a_bought_pond()
    {
        // The market is opened and the stocker hired before the pages are walked, so that buttons
        // acting on customers, helpers or fish find live ones.
        HiredHelpers.OpenWithPlayerAway(_host);
        HiredHelpers.Hire(_host, HiredHelpers.BEAR_STOCKER_TILE);
        GameIsland.Tile(POND).Unlock(true, false);
        // Customers arrive in their own time after the opening, so up to 1200 frames are allowed
        // for the first.
        Assert.True(_host.StepUntil(() => EngineObject.FindObjectOfType<Customer>() != null, 1200), "no customer came");
        IslandPage.PressEveryButton(_host);
        // The helpers page ran on the live stocker, not on its absence.
        Assert.Matches(@"^Helper DestroySelf:\tStocker_\w+ goes at the frame.s end$", Page("Helpers")._pDebugText);
    }

    [Fact]
    public void The_world_page_shows_the_start_values_of_the_game_data_the_game_manager_holds()
    {
        // German formatting would write 0,05, so the expected 0.05 shows that the page does not
        // format by the current culture.
        using var culture = new CultureScope("de-DE");
        var page = Page("World");
        page.FindButtonByText("GameData")!.Press();
        // No frame is run in between: the answer has to stand on the page as soon as the press
        // returns.
        Assert.Equal("GameData:\t_pStartMoney 50, _pStartGems 0, _pChunkBuyInterval 0.05", page._pDebugText);
    }

    [Fact]
    public void The_debug_lists_screen_opens_from_the_screens_page_and_the_menu_steps_aside()
    {
        var menu = KelvoDebugMenuManager._pInstance!;
        menu.OnShow();
        menu.NavigateTo(Page("Screens"));
        Page("Screens").FindButtonByText("ScreenDebugLists")!.Press();
        Assert.False(menu._pIsShowing);
        Assert.True(_host.StepUntil(() => ScreenDebugLists._pInstance!._pIsShowing, 120));
    }

    [Fact]
    public void The_fish_buttons_lure_hook_and_remove_the_fish_of_a_bought_pond()
    {
        var page = Page("Characters");
        // Presses on the Characters page and runs one frame, so effects due at the frame's end
        // have happened before the answer is read.
        string Press(string label)
        {
            page.FindButtonByText(label)!.Press();
            _host.Step();
            return page._pDebugText;
        }
        Assert.EndsWith("no fish (the pond is not bought)", Press("Fish Bite"));
        GameIsland.Tile(POND).Unlock(true, false);
        // The fish are there only some time after the unlock; counting them at once could give
        // zero.
        _host.StepSeconds(1f);
        var area = GameIsland.Tile(POND).GetComponentInChildren<FishArea>()!;
        int fish = area.Count;
        Assert.True(fish > 0);
        Assert.EndsWith("lured", Press("Fish SetLure (pond edge)"));
        Press("Fish Bite");
        Press("Fish SetHooked");
        _host.StepSeconds(0.5f);
        // The pattern admits digits and points only, so a minus sign, a decimal comma or a refusal
        // in words fails.
        Assert.Matches(@"^Fish GetHookedVel:\t[\d.]+$", Press("Fish GetHookedVel"));
        Press("Fish SetUnHooked");
        // The button adds one fish to those counted before: with 3 in the pond it answers 4, and
        // the removal below must then report 4 as well.
        Assert.EndsWith(":\t" + (fish + 1), Press("FishArea Count + 1"));
        Assert.EndsWith(":\t" + (fish + 1) + " fish removed at the frame's end", Press("FishArea RemoveAllFish"));
        // Inactive fish are searched too, so fish that were merely hidden instead of removed would
        // be found.
        Assert.Empty(area.GetComponentsInChildren<Fish>(true));
        Assert.False(_host.Logged(LogType.Exception, ""), _host.Log.ToString());
    }

    [Fact]
    public void Replaying_the_flyover_plays_it_from_the_cut_scene_camera_and_returns_to_the_player_and_an_off_rig_keeps_the_view()
    {
        var menu = KelvoDebugMenuManager._pInstance!;
        var page = Page("Camera");
        var replay = page.FindButtonByText(REPLAY_FLYOVER)!;
        var cut = GameManager.GetVirtualCamera(GameManager.ECamera.CUTSCENE_AIM_AT)!;
        var rig = cut.GetComponent<CamrigCreatives>()!;
        var follow = GameManager.GetActiveCamera();
        Assert.NotSame(cut, follow);

        // Tests start the island with the flyover switched off.
        menu.OnShow();
        menu.NavigateTo(page);
        // With the rig switched off the press must only say so and leave the live camera alone;
        // the same button is pressed again once the rig is enabled.
        replay.Press();
        _host.Step(5);
        Assert.EndsWith("switched off in this run", page._pDebugText);
        Assert.Same(follow, GameManager.GetActiveCamera());

        rig.enabled = true;
        replay.Press();
        Assert.False(menu._pIsShowing);
        Assert.EndsWith("replaying", page._pDebugText);
        // The camera may go live some frames after the press, so 60 frames are allowed; the replay
        // itself gets up to 3000.
        Assert.True(_host.StepUntil(() => ReferenceEquals(GameManager.GetActiveCamera(), cut), 60), "the cut-scene camera never went live");
        Assert.True(rig._pIsPlaying);
        Assert.True(_host.StepUntil(() => rig._pIsOver, 3000), "the replay never ended");
        // The return to the player's camera is given a second after the rig reports its end.
        _host.StepSeconds(1f);
        Assert.Same(follow, GameManager.GetActiveCamera());
        Assert.False(_host.Logged(LogType.Exception, ""), _host.Log.ToString());
        Assert.False(_host.Logged(LogType.Error, ""), _host.Log.ToString());
    }

    [Fact]
    public void Asking_the_player_for_an_activity_it_lacks_answers_false_and_keeps_its_walk()
    {
        var player = (Player)GameManager._pPlayer!;
        var before = player.GetBehaviour();
        var page = Page("Characters");
        page.FindButtonByText(IslandDebugPages.MISSING_BEHAVIOUR)!.Press();
        _host.Step(3);
        Assert.Equal(IslandDebugPages.MISSING_BEHAVIOUR + ":\tFalse, running " + before, page._pDebugText);
        Assert.Equal(before, player.GetBehaviour());
        // Names the activity outright, since the comparison before it would also hold if the
        // player had been doing something else all along.
        Assert.Equal(BehaviourBase.EBehaviour.PLAYER_MOVE_ON_WORLD, before);
        Assert.False(_host.Logged(LogType.Error, ""), _host.Log.ToString());
    }

    [Fact]
    public void A_customer_with_empty_hands_is_not_charged_at_the_till_from_the_menu()
    {
        HiredHelpers.OpenWithPlayerAway(_host);
        Assert.True(_host.StepUntil(() => EngineObject.FindObjectOfType<Customer>() != null, 1200), "no customer came");
        // Taken once and used for both emptying the hands and checking payment, so a customer
        // arriving in between does not enter the check.
        var customers = EngineObject.FindObjectsOfType<Customer>();
        foreach (var c in customers) c.SetItemHolding(null);
        var page = Page("Characters");
        page.FindButtonByText(IslandDebugPages.CUSTOMER_PAY)!.Press();
        _host.Step();
        Assert.EndsWith("no customer carrying goods", page._pDebugText);
        // The answer alone would not show a charge made by mistake, so each customer's paid state
        // is checked as well.
        Assert.All(customers, c => Assert.False(c._pHasPaid));
        Assert.False(_host.Logged(LogType.Error, ""), _host.Log.ToString());
    }
}
