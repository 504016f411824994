/*
 * Runs the screen facade, the screen loader, the start-screen job and the back-button handler in a
 * headless engine whose frames are advanced with host.Step. A typical test creates the fixture,
 * parents screens under a facade, activates the facade and steps once so that the screens
 * register; showing a screen by name before that step would find nothing. Requests then go through
 * ShowScreen, ShowPopupOverlay, a loader or a simulated key, and the asserts read the facade's
 * state and the captured log. Several of these types keep a static instance or static holds, so
 * the order in which objects are created, activated and destroyed decides which one wins.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using static Trazul.Tests.Screens.ScreenTestKit;

namespace Trazul.Tests.Screens.Framework;

public class ScreenFacadeTests
{
    [Fact]
    public void Child_screens_register_on_the_first_frame_sorted_by_depth_and_each_hears_one_batch()
    {
        // The fixture comes before any game object in these tests, because the objects need a
        // running engine; the using declaration tears it down when the test ends.
        using var host = new HeadlessFixture();
        var facade = Facade();
        var deep = Screen<HudScreen>("Deep", facade.transform, depth: 10);
        var shallow = Screen<ShopScreen>("Shallow", facade.transform, depth: -5);
        var mid = Screen<MapScreen>("Mid", facade.transform, depth: 0);
        // Activation publishes the facade as the instance within the call, but its children are
        // only collected on the next frame, so the screen list is still empty here.
        facade.gameObject.SetActive(true);
        Assert.Same(facade, Facades<ScreenFacade>.Instance);
        Assert.Empty(facade._pScreens);

        host.Step();
        // The list keeps the order in which the children were created (depths 10, -5, 0), while
        // the sibling order is sorted by depth: -5, 0, 10 become indices 0, 1, 2. Code that walks
        // _pScreens must not expect depth order.
        Assert.Equal(new ScreenBase[] { deep, shallow, mid }, facade._pScreens);
        Assert.Equal(0, shallow.transform.GetSiblingIndex());
        Assert.Equal(1, mid.transform.GetSiblingIndex());
        Assert.Equal(2, deep.transform.GetSiblingIndex());
        // Three screens registered but the count is 1, so the notice is sent once per batch and
        // not once per screen.
        Assert.Equal(1, deep.BatchesSeen);
        Assert.Same(deep, HudScreen._pInstance);
        Assert.Same(mid, facade.GetScreenInstance<MapScreen>());

        // A later batch (a loader run) reaches every registered screen again.
        facade.BeginRegisteringScreens();
        // Nothing was registered between begin and end, yet the count goes from 1 to 2: closing a
        // batch notifies the screens even when it added none.
        facade.EndRegisteringScreens();
        Assert.Equal(2, deep.BatchesSeen);
    }

    [Fact]
    public void Screens_of_equal_depth_keep_their_registration_order_and_a_depth_change_reorders_at_once()
    {
        using var host = new HeadlessFixture();
        var facade = Facade();
        var names = new[] { "S0", "S1", "S2", "S3", "S4", "S5" };
        // Each screen needs its own class, because a second screen of one class logs an error and
        // is left out of the facade's class map.
        var screens = new List<ScreenBase>
        {
            Screen<HudScreen>(names[0], facade.transform), Screen<ShopScreen>(names[1], facade.transform),
            Screen<MapScreen>(names[2], facade.transform), Screen<PopupScreen>(names[3], facade.transform),
            Screen<PopupScreen2>(names[4], facade.transform), Screen<PopupScreen3>(names[5], facade.transform),
        };
        facade.gameObject.SetActive(true);
        host.Step();
        for (int i = 0; i < screens.Count; i++) Assert.Equal(i, screens[i].transform.GetSiblingIndex());

        // Raising S0 above the depth shared by the others moves it to index 5 and lets S1 slide
        // down to 0. No Step runs in between, so the depth setter itself has to trigger the sort.
        screens[0]._pDepth = 1;
        Assert.Equal(5, screens[0].transform.GetSiblingIndex());
        Assert.Equal(0, screens[1].transform.GetSiblingIndex());
        // The extreme values rule out comparing depths by subtraction: int.MinValue - int.MaxValue
        // wraps round to 1, which would place S0 after S5.
        screens[0]._pDepth = int.MinValue;
        screens[5]._pDepth = int.MaxValue;
        Assert.Equal(0, screens[0].transform.GetSiblingIndex());
        Assert.Equal(5, screens[5].transform.GetSiblingIndex());
    }

    [Fact]
    public void Two_screens_of_one_class_log_an_error_and_the_map_keeps_the_first()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var facade = Facade();
        var first = Screen<HudScreen>("HudA", facade.transform);
        var second = Screen<HudScreen>("HudB", facade.transform);
        facade.gameObject.SetActive(true);
        host.Step();
        // The error does not stop the registration. Both screens end up in _pScreens, the class
        // map answers with HudA, and the static _pInstance points at HudB, so the two ways of
        // finding a screen disagree after a duplicate.
        Assert.True(log.Has("Error", "[ScreenFacade] Different Trazul.Tests.Screens.HudScreen singleton already registered!"));
        Assert.Same(first, facade.GetScreenInstance<HudScreen>());
        Assert.Same(second, HudScreen._pInstance);
        Assert.Equal(2, facade._pScreens.Count);
    }

    [Fact]
    public void Popups_take_flows_from_the_pool_until_it_is_empty_and_give_them_back_when_they_end()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // Four flows are just enough for Hud, P1, P2 and P3, which leaves none for P4.
        var facade = Facade(flows: 4);
        var hud = Screen<HudScreen>("Hud", facade.transform, depth: 0);
        var p1 = Screen<PopupScreen>("P1", facade.transform, depth: 10);
        var p2 = Screen<PopupScreen2>("P2", facade.transform, depth: 11);
        var p3 = Screen<PopupScreen3>("P3", facade.transform, depth: 12);
        var p4 = Screen<PopupScreen4>("P4", facade.transform, depth: 13);
        facade.gameObject.SetActive(true);
        host.Step();

        facade.ShowScreen("Hud", false, true, null);
        Assert.Same(hud, facade._pCurrentScreen);
        Assert.Equal("Hud", facade._pCurrentLocation);

        int ended = 0;
        facade.ShowPopupOverlay(p1, null, () => ended++);
        // The location joins the names of the screens in the active flows with a dot, from the
        // main screen up to the newest popup.
        Assert.Equal("Hud.P1", facade._pCurrentLocation);
        Assert.Same(p1, facade._pCurrentScreen);
        facade.ShowPopupOverlay(p2, null, null);
        facade.ShowPopupOverlay(p3, null, null);
        int shown4 = 0;
        facade.ShowPopupOverlay(p4, () => shown4++, null);
        Assert.True(log.Has("Error", "ScreenFacade: ShowScreenInNewFlow: Failed to create new flow"));
        // A failed request neither shows the popup nor runs its shown callback, so a caller
        // waiting on that callback hears nothing; the log entry is the sign of failure.
        Assert.Equal(0, shown4);
        Assert.False(p4._pIsShowing);
        Assert.True(hud._pIsShowing);

        // Ending P1's flow runs the end callback given when it was opened and returns the flow to
        // the pool. The active count falls from 4 to 3 (Hud, P2, P3), so the same request for P4
        // now succeeds.
        p1.EndFlow(null);
        Assert.Equal(1, ended);
        Assert.Equal(3, facade._pActiveScreenFlows.Count);
        facade.ShowPopupOverlay(p4, () => shown4++, null);
        Assert.Equal(1, shown4);
        Assert.Same(p4, facade._pCurrentScreen);
    }

    [Fact]
    public void A_popup_that_has_closed_cannot_end_its_old_flow_once_another_popup_took_it_from_the_pool()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // Hud holds one of the two flows, so P1 and P2 must take turns with the other. That forces
        // the reuse this test depends on.
        var facade = Facade(flows: 2);
        Screen<HudScreen>("Hud", facade.transform, depth: 0);
        var p1 = Screen<PopupScreen>("P1", facade.transform, depth: 10);
        var p2 = Screen<PopupScreen2>("P2", facade.transform, depth: 11);
        facade.gameObject.SetActive(true);
        host.Step();
        facade.ShowScreen("Hud", false, true, null);

        facade.ShowPopupOverlay(p1, null, null);
        // The flow is read before EndFlow, because a screen drops its reference to the flow when
        // it exits.
        var pooled = p1._pScreenFlow;
        p1.EndFlow(null);
        int p2Ended = 0;
        facade.ShowPopupOverlay(p2, null, () => p2Ended++);
        Assert.Same(pooled, p2._pScreenFlow);

        // A late close from the first popup is refused; the second popup keeps its flow.
        p1.EndFlow(null);
        // P1 lost its link to the flow when it closed, so its second EndFlow only logs an error.
        // Had it kept the link, the call would have closed P2 and raised p2Ended to 1.
        Assert.True(p2._pIsShowing);
        Assert.Equal(0, p2Ended);
        Assert.True(log.Has("Error", "P1: EndFlow: Null _screenFlowForNavigateEndFlow"));
    }

    [Fact]
    public void A_layer_popup_is_never_the_current_screen()
    {
        using var host = new HeadlessFixture();
        var facade = Facade();
        var hud = Screen<HudScreen>("Hud", facade.transform, depth: 0);
        var layer = Screen<LayerScreen>("Layer", facade.transform, depth: 20);
        layer._isLayer = true;
        facade.gameObject.SetActive(true);
        host.Step();
        facade.ShowScreen(hud, false, true, null);
        // The layer has the greater depth (20 against 0) and the newer flow, yet Hud stays the
        // current screen. Only the location string shows that the layer is open.
        facade.ShowPopupOverlay(layer, null, null);
        Assert.Same(hud, facade._pCurrentScreen);
        Assert.Equal("Hud.Layer", facade._pCurrentLocation);
    }

    [Fact]
    public void Unknown_names_missing_templates_and_a_refused_popup_are_logged_and_the_game_goes_on()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var facade = Facade();
        var hud = Screen<HudScreen>("Hud", facade.transform);
        facade.gameObject.SetActive(true);
        host.Step();

        facade.ShowScreen("NoSuchScreen", false, true, null);
        Assert.True(log.Has("Error", "ScreenFacade: Failed to find screen: NoSuchScreen"));
        // For an empty name the test only requires that the call returns without throwing; no log
        // text is checked.
        facade.ShowScreen("", false, true, null);
        Assert.Null(facade.LoadScreenPrefab(null));
        Assert.True(log.Has("Error", "LoadScreenPrefab: missing screen template"));

        facade.ShowScreen(hud, false, true, null);
        // Hud already sits in the main flow, so it cannot also be a popup. The refusal must not
        // leave a second flow in use, which the count of one active flow checks.
        facade.ShowPopupOverlay(hud, null, null);
        Assert.True(log.Has("Error", "is already shown in a flow"));
        Assert.Single(facade._pActiveScreenFlows);
        // One more frame makes sure that the refused request has no delayed effect on the screen
        // that was already showing.
        host.Step();
        Assert.True(hud._pIsShowing);
    }

    [Fact]
    public void A_template_becomes_an_inactive_registered_screen_under_the_main_canvas()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var facade = Facade();
        var canvas = new GameObject("MainCanvas").AddComponent<Trazul.Engine.UI.Canvas>();
        canvas.transform.SetParent(facade.transform, false);
        facade._uguiMainCanvas = canvas;
        facade.gameObject.SetActive(true);
        host.Step();

        var template = Screen<ShopScreen>("ShopTemplate");
        // The template is active on purpose: the clone's inactive state must then come from
        // LoadScreenPrefab and not from the template, and the template itself must still be active
        // afterwards.
        template.gameObject.SetActive(true);
        var secondaryTemplate = Screen<MapScreen>("Secondary");
        secondaryTemplate._isUseSecondaryRootCanvas = true;
        var clone = facade.LoadScreenPrefab(template)!;
        // The clone has to carry the template's exact name, since screens are looked up by name.
        Assert.Equal("ShopTemplate", clone.gameObject.name);
        Assert.False(clone.gameObject.activeSelf);
        Assert.True(template.gameObject.activeSelf);
        Assert.Same(canvas.transform, clone.transform.parent);
        Assert.Contains(clone, facade._pScreens);

        // No secondary canvas was set on the facade, so a template that asks for one logs an error
        // and falls back to the main canvas instead of being rejected.
        var second = facade.LoadScreenPrefab(secondaryTemplate)!;
        Assert.True(log.Has("Error", "[ScreenFacade] No secondary canvas"));
        Assert.Same(canvas.transform, second.transform.parent);
    }

    [Fact]
    public void A_second_facade_removes_itself_and_the_first_keeps_its_screens()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var first = Facade("First");
        var hud = Screen<HudScreen>("Hud", first.transform);
        first.gameObject.SetActive(true);
        host.Step();
        first.ShowScreen(hud, false, true, null);

        var second = Facade("Second");
        // The duplicate has the same class and name as the first facade's screen, so it would take
        // over HudScreen._pInstance if it were allowed to start.
        var duplicate = Screen<HudScreen>("Hud", second.transform);
        second.gameObject.SetActive(true);
        host.Step();

        // The second facade takes its child screens with it, and the first keeps its instance, its
        // shown screen and its current screen. This case is logged as a warning, not an error.
        Assert.False(EngineObject.IsAlive(second));
        Assert.False(EngineObject.IsAlive(duplicate));
        Assert.Same(first, Facades<ScreenFacade>.Instance);
        Assert.Same(hud, HudScreen._pInstance);
        Assert.True(hud._pIsShowing);
        Assert.Same(hud, first._pCurrentScreen);
        Assert.True(log.Has("Warning", "a screen facade is already registered"));
    }

    [Fact]
    public void Screen_points_map_onto_the_canvas_plane_only_with_a_canvas_and_an_interface_camera()
    {
        using var host = new HeadlessFixture();
        var facade = Facade();
        facade.gameObject.SetActive(true);
        // With neither canvas nor camera the call returns false and sets the out value to zero, so
        // callers must check the result before using the point.
        Assert.False(facade.ScreenToCanvasWorldPoint(new Vector2(10, 10), out var none));
        Assert.Equal(Vector3.Zero, none);

        var canvas = new GameObject("MainCanvas").AddComponent<Trazul.Engine.UI.Canvas>();
        facade._uguiMainCanvas = canvas;
        facade._uguiUICamera = new GameObject("UICamera").AddComponent<Trazul.Engine.Rendering.Camera>();
        host.Step();
        // With both in place, the point (100, 50) comes back with the same x and y to two
        // decimals, so in this setup one canvas unit equals one pixel.
        Assert.True(facade.ScreenToCanvasWorldPoint(new Vector2(100, 50), out var p));
        Assert.Equal(100f, p.X, 2);
        Assert.Equal(50f, p.Y, 2);
    }
}

/// <summary>
/// The loader and the start-screen job are both begun with startInitialising and report through
/// _pInitialisationState. The loader needs frames to finish, while the start-screen job finishes
/// inside the call.
/// </summary>
public class ScreenLoaderTests
{
    /// <summary>
    /// Builds the loader on an inactive object, so that its list and flags are filled in before it
    /// wakes. The caller must activate it and then call startInitialising. A null template becomes
    /// a null entry, and its show flag is lost.
    /// </summary>
    static ScreenLoader Loader(params (ScreenBase? template, bool show)[] entries)
    {
        var go = new GameObject("ScreenLoader");
        go.SetActive(false);
        var loader = go.AddComponent<ScreenLoader>();
        loader.dontDestroyOnLoad = false;
        foreach (var (template, show) in entries)
            loader.screensToLoad.Add(template == null ? null : new ScreenLoaderInfo(template) { immediatelyShowOnLoad = show });
        return loader;
    }

    [Fact]
    public void The_loader_creates_one_template_a_frame_closes_the_batch_after_the_last_and_shows_the_marked_screen()
    {
        using var host = new HeadlessFixture();
        var facade = Facade();
        var hud = Screen<HudScreen>("Hud", facade.transform);
        facade.gameObject.SetActive(true);
        host.Step();
        // Baseline for the check further down: Hud has heard its own batch, so the loader's batch
        // must bring the count to exactly 2.
        Assert.Equal(1, hud.BatchesSeen);

        var tA = Screen<ShopScreen>("Shop");
        var tB = Screen<MapScreen>("Map");
        var tC = Screen<PopupScreen>("Popup");
        var loader = Loader((tA, false), (tB, true), (tC, true));
        loader.gameObject.SetActive(true);
        loader.startInitialising();

        var counts = new List<int>();
        // Hud makes the count start at 1. Three templates need three frames plus one to close the
        // batch, and the fifth frame shows that nothing is added after that.
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            counts.Add(facade._pScreens.Count);
        }
        // Frames 1-3 add one screen each; the batch closes in frame 4 (one more batch for the screens already there).
        Assert.Equal(new[] { 2, 3, 4, 4, 4 }, counts);
        Assert.Equal(2, hud.BatchesSeen);
        Assert.Equal(InitialisationState.FINISHED, loader._pInitialisationState);
        // Map and Popup are both marked to show, but only the earlier entry is showing in the end.
        Assert.Same(MapScreen._pInstance, facade._pCurrentScreen);
        Assert.False(PopupScreen._pInstance!._pIsShowing);
    }

    [Fact]
    public void Empty_entries_are_skipped_and_an_empty_list_opens_and_closes_one_batch_in_its_first_frame()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var facade = Facade();
        var hud = Screen<HudScreen>("Hud", facade.transform);
        facade.gameObject.SetActive(true);
        host.Step();

        // The null entry is the one marked to show and Shop is not, so the loader logs the gap,
        // still loads Shop and finishes with no current screen.
        var loader = Loader((null, true), (Screen<ShopScreen>("Shop"), false));
        loader.gameObject.SetActive(true);
        loader.startInitialising();
        host.Step(3);
        Assert.True(log.Has("Error", "entry 0 has no screen template"));
        Assert.Equal(InitialisationState.FINISHED, loader._pInitialisationState);
        Assert.Null(facade._pCurrentScreen);

        var empty = Loader();
        // A loader removes itself if another one is alive when it wakes, so the finished loader
        // has to be gone at once, before the empty one is activated.
        EngineObject.DestroyImmediate(loader.gameObject);
        empty.gameObject.SetActive(true);
        empty.startInitialising();
        // The count is read after startInitialising, so the increase must come from the single
        // Step below and not from the start call.
        int before = hud.BatchesSeen;
        host.Step();
        Assert.Equal(before + 1, hud.BatchesSeen);
        Assert.Equal(InitialisationState.FINISHED, empty._pInitialisationState);
    }

    [Fact]
    public void A_second_loader_removes_itself_and_the_first_keeps_loading()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var facade = Facade();
        facade.gameObject.SetActive(true);
        host.Step();
        var first = Loader((Screen<ShopScreen>("Shop"), true));
        first.gameObject.SetActive(true);
        var second = Loader((Screen<MapScreen>("Map"), true));
        second.gameObject.SetActive(true);
        // The second loader is already gone when SetActive returns, without a Step, and so never
        // gets to load Map.
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(first, ScreenLoader._pInstance);
        first.startInitialising();
        // One template needs two frames: the first creates Shop, the second closes the batch and
        // shows it.
        host.Step(2);
        Assert.Same(ShopScreen._pInstance, facade._pCurrentScreen);
        Assert.Null(facade.FindScreen("Map"));
    }

    [Fact]
    public void The_start_screen_job_shows_its_screen_unless_start_screens_are_switched_off()
    {
        using var host = new HeadlessFixture();
        var facade = Facade();
        var hud = Screen<HudScreen>("ScreenGame", facade.transform);
        facade.gameObject.SetActive(true);
        host.Step();

        object a = new(), b = new();
        ScreenFlowInit.DisableAll(a);
        ScreenFlowInit.DisableAll(b);
        // Start screens are switched off per requester. Two objects asked for it and only one has
        // let go, so the job below must still leave Hud hidden.
        ScreenFlowInit.ReenableAll(a);
        var held = new GameObject("FlowInit").AddComponent<ScreenFlowInit>();
        held._screenName = "ScreenGame";
        held.startInitialising();
        // A job that is switched off still reports FINISHED, so whatever waits for its state does
        // not hang.
        Assert.Equal(InitialisationState.FINISHED, held._pInitialisationState);
        Assert.False(hud._pIsShowing);

        // With the last requester gone, a new job shows Hud inside startInitialising, without a
        // Step.
        ScreenFlowInit.ReenableAll(b);
        var init = new GameObject("FlowInit2").AddComponent<ScreenFlowInit>();
        init._screenName = "ScreenGame";
        init._doClearHistory = true;
        init.startInitialising();
        Assert.True(hud._pIsShowing);
        Assert.Equal(InitialisationState.FINISHED, init._pInitialisationState);
    }
}

/// <summary>
/// Presses go in through host.Keys and reach the screens on the next Step, where Hud counts them in
/// BackPresses. A key must be released, and a frame run, before the next press counts as a new one.
/// </summary>
public class BackButtonTests
{
    [Fact]
    public void Escape_reaches_the_current_screen_once_per_press_and_a_second_handler_removes_itself()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var facade = Facade();
        var hud = Screen<HudScreen>("Hud", facade.transform);
        facade.gameObject.SetActive(true);
        var handler = new GameObject("Back").AddComponent<BackButtonHandler>();
        var extra = new GameObject("Back2").AddComponent<BackButtonHandler>();
        Assert.False(EngineObject.IsAlive(extra));
        Assert.True(log.Has("Error", "[BackButtonHandler] Instance already exists"));
        host.Step();
        facade.ShowScreen(hud, false, true, null);

        host.Keys.Press(KeyCode.Escape);
        host.Step();
        // The key stays down for three more frames, and the count must still be 1: the handler
        // reacts to the press, not to the key being held.
        host.Step(3);
        host.Keys.Release(KeyCode.Escape);
        host.Step();
        Assert.Equal(1, hud.BackPresses);

        // The object identifies who asked for the block, and the same object must be passed again
        // to lift it.
        var blocker = new object();
        BackButtonHandler.BlockBackButton(true, blocker);
        host.Keys.Press(KeyCode.Escape);
        host.Step();
        host.Keys.Release(KeyCode.Escape);
        host.Step();
        // A press made during the block is dropped, not kept for later: after the unblock, one new
        // press brings the count to 2, not 3.
        Assert.Equal(1, hud.BackPresses);
        BackButtonHandler.BlockBackButton(false, blocker);
        host.Keys.Press(KeyCode.Escape);
        host.Step();
        Assert.Equal(2, hud.BackPresses);
    }

    [Fact]
    public void A_block_asked_for_before_any_handler_holds_once_one_starts_and_an_unblock_then_takes_it_back()
    {
        using var host = new HeadlessFixture();
        var facade = Facade();
        var hud = Screen<HudScreen>("Hud", facade.transform);
        facade.gameObject.SetActive(true);
        object early = new(), dropped = new();
        // No handler exists yet, so the static call has to remember the blocks until one starts.
        // Of the two, only the one from early is left by then.
        BackButtonHandler.BlockBackButton(true, early);
        BackButtonHandler.BlockBackButton(true, dropped);
        BackButtonHandler.BlockBackButton(false, dropped);
        var handler = new GameObject("Back").AddComponent<BackButtonHandler>();
        host.Step();
        facade.ShowScreen(hud, false, true, null);
        Assert.True(handler._pIsBackButtonDisabled);

        host.Keys.Press(KeyCode.Escape);
        host.Step();
        host.Keys.Release(KeyCode.Escape);
        host.Step();
        Assert.Equal(0, hud.BackPresses);
        BackButtonHandler.BlockBackButton(false, early);
        // The handler is enabled again as soon as the last block goes, without a Step. If the
        // block from dropped had survived, this would still be true.
        Assert.False(handler._pIsBackButtonDisabled);
        host.Keys.Press(KeyCode.Escape);
        host.Step();
        Assert.Equal(1, hud.BackPresses);
    }

    [Fact]
    public void A_showing_layer_that_handles_the_press_is_asked_after_its_screen()
    {
        using var host = new HeadlessFixture();
        var hud = Screen<HudScreen>("Hud");
        var layer = Screen<LayerScreen>("Layer");
        var other = Screen<PopupScreen>("Other");
        hud.AddLayer(layer);
        hud.AddLayer(other);
        // Showing Hud in a bare flow also shows its layers; no facade or handler is needed, since
        // the test passes the press to the screen directly.
        new ScreenFlow().ShowScreen(hud, false, true, null);
        Assert.True(layer._pIsShowing);
        bool handled = false;
        hud.NotifyDeviceBackButtonPressed(ref handled);
        Assert.True(handled);
        Assert.Equal(1, hud.BackPresses);

        // A press that arrives already handled is not passed on, so Hud's count stays at 1.
        bool already = true;
        hud.NotifyDeviceBackButtonPressed(ref already);
        Assert.Equal(1, hud.BackPresses);
    }
}
