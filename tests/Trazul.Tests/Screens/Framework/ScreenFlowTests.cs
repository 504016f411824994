/*
 * Checks how one screen shows and exits, and how a flow moves between screens, in a headless
 * engine without a facade. Without tweeners, shows, exits and whole transitions finish inside the
 * call that asks for them. With a tweener, the test decides when it stops by calling Finish, and
 * the following host.Step lets the screen or flow notice and carry on. That makes each
 * intermediate stage stand still long enough to be inspected or interrupted by another request.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using static Trazul.Tests.Screens.ScreenTestKit;

namespace Trazul.Tests.Screens.Framework;

/// <summary>
/// These tests call ShowScreen and ExitScreen on the screen itself. The flow passed in mainly acts
/// as the owner: a screen belongs to one flow at a time and lets go of it when its exit completes.
/// </summary>
public class ScreenShowAndExitTests
{
    [Fact]
    public void A_screen_without_tweeners_shows_and_exits_inside_the_calls()
    {
        using var host = new HeadlessFixture();
        var s = Screen<HudScreen>("Hud");
        var flow = new ScreenFlow();
        var events = new List<string>();
        s._pOnShowComplete += () => events.Add("showComplete");
        s._pOnExitComplete += () => events.Add("exitComplete");

        s.ShowScreen(flow, false, () => events.Add("callback"));
        // The callback of this one call runs before the show-complete event, and both run before
        // ShowScreen returns, as there is no tween to wait for.
        Assert.Equal(new[] { "callback", "showComplete" }, events);
        Assert.True(s._pIsShowing);
        Assert.True(s.gameObject.activeSelf);

        s.ExitScreen(false, false);
        Assert.Equal("exitComplete", events[^1]);
        Assert.False(s._pIsShowing);
        Assert.False(s.gameObject.activeSelf);
        // Exiting clears the owner, which is what lets another flow show the screen later.
        Assert.Null(s._pScreenFlow);
    }

    [Fact]
    public void A_blocking_show_tween_completes_in_the_first_step_after_it_stops()
    {
        using var host = new HeadlessFixture();
        var s = Screen<HudScreen>("Hud");
        var tween = Tweener(s, autoIn: true);
        int done = 0;
        s.ShowScreen(new ScreenFlow(), false, () => done++);
        // _pIsShowing is true from the start of the show, even while the tween runs, so it does
        // not tell that the show has finished; the callback does.
        Assert.True(s._pIsShowing);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, s._pCurrentTweenType);
        host.Step(3);
        Assert.Equal(0, done);
        tween.Finish();
        host.Step();
        Assert.Equal(1, done);
        Assert.False(s._pIsTweening);
    }

    [Fact]
    public void Showing_again_in_the_same_flow_completes_at_once_and_starts_no_tween()
    {
        using var host = new HeadlessFixture();
        var s = Screen<HudScreen>("Hud");
        var tween = Tweener(s, autoIn: true);
        var flow = new ScreenFlow();
        s.ShowScreen(flow, false, null);
        tween.Finish();
        host.Step();
        int done = 0;
        // The screen is already fully shown in this flow, so there is nothing to wait for: the
        // callback runs inside the call, and the tween is not played again.
        s.ShowScreen(flow, false, () => done++);
        Assert.Equal(1, done);
        Assert.False(tween.RunningIn);
    }

    [Fact]
    public void Showing_in_a_second_flow_is_refused_with_an_error_and_no_callback()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var s = Screen<HudScreen>("Hud");
        var first = new ScreenFlow();
        s.ShowScreen(first, false, null);
        int done = 0;
        // A screen that is showing refuses a second owner. The first flow keeps it and the
        // callback never runs, so the log is the only report of the refusal.
        s.ShowScreen(new ScreenFlow(), false, () => done++);
        Assert.Equal(0, done);
        Assert.Same(first, s._pScreenFlow);
        Assert.True(log.Has("Error", "'Hud' already has a different screen flow set"));
    }

    [Fact]
    public void Cancelling_a_show_that_is_still_tweening_hides_at_once_and_drops_its_callbacks()
    {
        using var host = new HeadlessFixture();
        var s = Screen<HudScreen>("Hud");
        Tweener(s, autoIn: true);
        int done = 0;
        s.ShowScreen(new ScreenFlow(), false, () => done++);
        s.CancelShowScreen();
        Assert.False(s.gameObject.activeSelf);
        Assert.False(s._pIsShowing);
        // The extra frames would reveal a completion that was still pending after the cancel.
        host.Step(2);
        Assert.Equal(0, done);

        // Cancelling a screen that was never shown must also be accepted and leave it inactive.
        var hidden = Screen<ShopScreen>("Shop");
        hidden.CancelShowScreen();
        Assert.False(hidden.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_show_during_the_exit_ends_the_exit_and_shows_the_screen_with_its_show_tween(bool sameFlow)
    {
        using var host = new HeadlessFixture();
        var s = Screen<HudScreen>("Hud");
        var tween = Tweener(s, autoIn: true, autoOut: true, blocking: true);
        var first = new ScreenFlow();
        s.ShowScreen(first, false, null);
        // The show has to finish first, so that the exit below starts from a fully shown screen.
        tween.Finish();
        host.Step();
        int exited = 0, shown = 0;
        s._pOnExitComplete += () => exited++;
        s.ExitScreen(false, false);
        Assert.True(tween.RunningOut);

        var again = sameFlow ? first : new ScreenFlow();
        // This one call completes the running exit, raising its event, and then starts the show
        // tween. A different flow is accepted here, unlike for a showing screen, because the
        // completed exit releases the first owner.
        s.ShowScreen(again, false, () => shown++);
        Assert.Equal(1, exited);
        Assert.True(tween.RunningIn);
        tween.Finish();
        host.Step(3);
        Assert.Equal(1, shown);
        Assert.True(s._pIsShowing);
        Assert.True(s.gameObject.activeSelf);
        Assert.Same(again, s._pScreenFlow);
        // The frames in between must not complete the interrupted exit a second time, as that
        // would also hide the screen just shown.
        Assert.Equal(1, exited);
    }

    [Fact]
    public void Depth_changes_reach_the_canvas_and_are_announced_only_when_they_change()
    {
        using var host = new HeadlessFixture();
        var s = Screen<HudScreen>("Hud");
        s.gameObject.AddComponent<Trazul.Engine.UI.Canvas>();
        s.gameObject.SetActive(true);
        int raised = 0;
        Action<ScreenBase> onDepth = _ => raised++;
        // The event is static, so the handler is removed in the finally block even when an assert
        // fails; otherwise it would go on hearing depth changes from other tests.
        ScreenBase._pOnScreenDepthChanged += onDepth;
        try
        {
            // The depth is already 0, so setting it again raises nothing. The change to 7 raises
            // the event once and is copied to the canvas sorting order.
            s._pDepth = 0;
            Assert.Equal(0, raised);
            s._pDepth = 7;
            Assert.Equal(1, raised);
            Assert.Equal(7, s._pCanvas!.sortingOrder);
        }
        finally { ScreenBase._pOnScreenDepthChanged -= onDepth; }
    }

    /// <summary>
    /// The first letter is only made a capital. After it, each capital or digit gets its own blank,
    /// so a run of capitals is split too: HUD2 becomes H U D 2.
    /// </summary>
    [Theory]
    [InlineData("myScreenName", "My Screen Name")]
    [InlineData("HUD2", "H U D 2")]
    [InlineData("a", "A")]
    public void Camel_case_names_get_a_blank_before_each_later_capital_or_digit(string input, string expected)
        => Assert.Equal(expected, ScreenBase.formatCamelCaseForDebug(input));

    [Fact]
    public void The_colour_ramp_blends_segment_by_segment_and_gives_white_outside_it()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var ramp = new[] { new Color(1, 0, 0, 1), new Color(0, 0, 1, 1) };
        // The halfway colour at 0.25 fits a position scaled by the number of colours: 0.25 * 2 =
        // 0.5, the middle of the first segment. Scaling by the number of segments would give a red
        // of 0.75 instead.
        var mid = ScreenBase.getColourFromArray(ramp, 0.25f);
        Assert.Equal(0.5f, mid.r, 4);
        Assert.Equal(0.5f, mid.b, 4);
        // The end of the range gives white and not the last colour, blue. An array with a single
        // colour has no segment to blend, so it also gives white and logs a message.
        Assert.Equal(Color.white, ScreenBase.getColourFromArray(ramp, 1f));
        Assert.Equal(Color.white, ScreenBase.getColourFromArray(new[] { Color.black }, 0.5f));
        Assert.True(log.Has("Info", "Must have at least 2 colours"));
    }

    [Fact]
    public void The_safe_rectangle_follows_the_device_safe_area_in_screen_fractions()
    {
        using var host = new HeadlessFixture();
        var s = Screen<HudScreen>("Hud");
        var safe = new GameObject("Safe").AddComponent<Trazul.Engine.UI.RectTransform>();
        s._screenSafeRect = safe;
        float w = Trazul.Engine.Rendering.Screen.width, h = Trazul.Engine.Rendering.Screen.height;
        // The source returns pixels, and the anchors are fractions of the screen: the left edge is
        // 0.1, the right edge 0.1 + 0.8 = 0.9 and the top 0.9. It is static, so the finally block
        // resets it.
        ScreenBase.SafeAreaSource = () => new Rect(w * 0.1f, 0f, w * 0.8f, h * 0.9f);
        try
        {
            s.ShowScreen(new ScreenFlow(), false, null);
            Assert.Equal(new Vector2(0.1f, 0f), safe.anchorMin);
            Assert.Equal(0.9f, safe.anchorMax.X, 4);
            Assert.Equal(0.9f, safe.anchorMax.Y, 4);
            ScreenBase.SafeAreaSource = () => new Rect(0f, 0f, w, h);
            // The screen stays shown while the safe area changes, so it must read the source again
            // during the frame and not only when it is shown.
            host.Step();
            Assert.Equal(Vector2.One, safe.anchorMax);
        }
        finally { ScreenBase.SafeAreaSource = null; }
    }
}

/// <summary>
/// These tests drive ScreenFlow directly. A transition has an out stage, where the old screen
/// exits, and an in stage, where the new one shows; a tweener on one of the screens holds the flow
/// in the matching stage.
/// </summary>
public class ScreenFlowTransitionTests
{
    [Fact]
    public void Moving_between_screens_without_tweens_completes_inside_the_request_and_records_history()
    {
        using var host = new HeadlessFixture();
        var a = Screen<HudScreen>("A");
        var b = Screen<ShopScreen>("B");
        var flow = new ScreenFlow();
        int changed = 0;
        flow._pOnScreenChanged += () => changed++;
        flow.ShowScreen(a, false, true, null);
        flow.ShowScreen(b, false, true, null);
        Assert.Same(b, flow._pCurrentScreen);
        Assert.False(a.gameObject.activeSelf);
        // The history holds the screens that were left, not the current one. The change event
        // fired twice because the first show, from no screen at all, counts as well.
        Assert.Equal(new ScreenBase?[] { a }, flow._pHistory);
        Assert.Equal(2, changed);

        int back = 0;
        flow.ShowPreviousScreen(() => back++);
        Assert.Equal(1, back);
        Assert.Same(a, flow._pCurrentScreen);
        // Going back takes A out of the history and does not add B, so repeated steps back cannot
        // bounce between the two.
        Assert.Empty(flow._pHistory);

        // With true as the second argument the history is cleared, so A is not recorded although
        // it was just left.
        flow.ShowScreen(b, true, true, null);
        Assert.Empty(flow._pHistory);

        int again = 0;
        // With an empty history the flow stays on B but still runs the callback, so a caller
        // waiting for it can go on.
        flow.ShowPreviousScreen(() => again++);
        Assert.Equal(1, again);
        Assert.Same(b, flow._pCurrentScreen);
    }

    [Fact]
    public void A_non_blocking_exit_tween_lets_the_next_screen_in_while_the_old_one_still_exits()
    {
        using var host = new HeadlessFixture();
        var a = Screen<HudScreen>("A");
        var b = Screen<ShopScreen>("B");
        var exitTween = Tweener(a, autoOut: true, blocking: false);
        var flow = new ScreenFlow();
        flow.ShowScreen(a, false, true, null);
        int done = 0;
        flow.ShowScreen(b, false, true, () => done++);
        // Even when the exit tween does not block, the request returns with the flow in the out
        // stage and A still current; the switch to B happens in the next Step.
        Assert.Equal(ScreenTransition.EStage.OUT, flow._pTransition._pCurrentStage);
        Assert.Same(a, flow._pCurrentScreen);

        host.Step();
        Assert.Equal(1, done);
        Assert.Same(b, flow._pCurrentScreen);
        Assert.True(b._pIsShowing);
        // Both screens are active at this point. A is hidden only after its own tween stops,
        // although the flow has already moved on.
        Assert.True(a.gameObject.activeSelf);

        exitTween.Finish();
        host.Step();
        Assert.False(a.gameObject.activeSelf);
        Assert.False(a._pIsShowing);
    }

    [Fact]
    public void A_blocking_exit_tween_holds_the_next_screen_until_it_ends()
    {
        using var host = new HeadlessFixture();
        var a = Screen<HudScreen>("A");
        var b = Screen<ShopScreen>("B");
        var exitTween = Tweener(a, autoOut: true, blocking: true);
        var flow = new ScreenFlow();
        flow.ShowScreen(a, false, true, null);
        flow.ShowScreen(b, false, true, null);
        // Three frames pass with the tween still running, and B must not start in any of them.
        host.Step(3);
        Assert.False(b._pIsShowing);
        Assert.True(flow._pIsTransitioningOut);
        exitTween.Finish();
        // A single frame after the tween stops is enough to hide A, show B and end the transition.
        host.Step();
        Assert.True(b._pIsShowing);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(flow._pIsTransitioning);
    }

    [Fact]
    public void A_request_during_the_out_stage_retargets_it_and_only_the_last_callback_runs()
    {
        using var host = new HeadlessFixture();
        var a = Screen<HudScreen>("A");
        var b = Screen<ShopScreen>("B");
        var c = Screen<MapScreen>("C");
        var exitTween = Tweener(a, autoOut: true, blocking: true);
        var flow = new ScreenFlow();
        flow.ShowScreen(a, false, true, null);
        var calls = new List<string>();
        flow.ShowScreen(b, false, true, () => calls.Add("B"));
        // A is still exiting, so the flow only swaps its target from B to C. B is never shown, and
        // its callback is dropped with it.
        flow.ShowScreen(c, false, true, () => calls.Add("C"));
        exitTween.Finish();
        host.Step();
        Assert.Equal(new[] { "C" }, calls);
        Assert.Same(c, flow._pCurrentScreen);
        Assert.False(b._pIsShowing);
        // B never became current, so A is the only screen that was left and recorded.
        Assert.Equal(new ScreenBase?[] { a }, flow._pHistory);
    }

    [Fact]
    public void A_request_during_the_in_stage_hides_the_half_shown_screen_at_once_and_drops_its_callback()
    {
        using var host = new HeadlessFixture();
        var a = Screen<HudScreen>("A");
        var b = Screen<ShopScreen>("B");
        var c = Screen<MapScreen>("C");
        // The show tween on B keeps the flow in the in stage, so that the next request arrives
        // with B half shown.
        Tweener(b, autoIn: true);
        var flow = new ScreenFlow();
        flow.ShowScreen(a, false, true, null);
        var calls = new List<string>();
        flow.ShowScreen(b, false, true, () => calls.Add("B"));
        Assert.True(flow._pIsTransitioningIn);
        Assert.True(b.gameObject.activeSelf);

        // B is hidden inside this call without an exit of its own, and C, which has no tween, is
        // current before the call returns.
        flow.ShowScreen(c, false, true, () => calls.Add("C"));
        Assert.False(b.gameObject.activeSelf);
        Assert.Same(c, flow._pCurrentScreen);
        host.Step(3);
        Assert.Equal(new[] { "C" }, calls);
        // B never finished showing, so a step back from C leads to A.
        Assert.Equal(new ScreenBase?[] { a }, flow._pHistory);
    }

    [Fact]
    public void Layers_shared_by_the_old_and_new_screen_stay_while_others_exit_or_show()
    {
        using var host = new HeadlessFixture();
        var a = Screen<HudScreen>("A");
        var b = Screen<ShopScreen>("B");
        var shared = Screen<LayerScreen>("Shared");
        var onlyA = Screen<PopupScreen>("OnlyA");
        var onlyB = Screen<PopupScreen2>("OnlyB");
        a.AddLayer(shared);
        a.AddLayer(onlyA);
        b.AddLayer(shared);
        b.AddLayer(onlyB);
        var flow = new ScreenFlow();
        flow.ShowScreen(a, false, true, null);
        Assert.True(shared._pIsShowing);
        Assert.True(onlyA._pIsShowing);
        Assert.Equal(1, shared.Shows);

        flow.ShowScreen(b, false, true, null);
        // The counters matter more than the showing flag here: a shared layer that exited and was
        // shown again would also end up showing, but with 2 shows and 1 exit.
        Assert.Equal(1, shared.Shows);
        Assert.Equal(0, shared.Exits);
        Assert.True(shared._pIsShowing);
        Assert.False(onlyA._pIsShowing);
        Assert.True(onlyB._pIsShowing);
    }

    [Fact]
    public void Ending_a_flow_exits_its_screen_then_raises_screen_changed_end_and_the_callback_in_order()
    {
        using var host = new HeadlessFixture();
        var a = Screen<HudScreen>("A");
        var flow = new ScreenFlow();
        flow.ShowScreen(a, false, true, null);
        var order = new List<string>();
        flow._pOnScreenChanged += () => order.Add("changed");
        flow._pOnEnd += () => order.Add("end");
        // Ending also raises the screen-changed event, because the current screen becomes null.
        // The callback comes last, after the listeners of the end event.
        flow.End(() => order.Add("callback"));
        Assert.Equal(new[] { "changed", "end", "callback" }, order);
        Assert.Null(flow._pCurrentScreen);
        Assert.False(a._pIsShowing);
    }

    [Fact]
    public void A_missing_screen_and_a_destroyed_history_entry_are_logged_and_change_nothing()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var a = Screen<HudScreen>("A");
        var b = Screen<ShopScreen>("B");
        var flow = new ScreenFlow();
        flow.ShowScreen(null, false, true, null);
        Assert.True(log.Has("Error", "[ScreenFlow] Null nextScreen"));
        flow.ShowScreen(a, false, true, null);
        flow.ShowScreen(b, false, true, null);
        EngineObject.DestroyImmediate(a.gameObject);
        int back = 0;
        // The history still has an entry for A, but its object is destroyed. The flow logs this
        // and stays on B without running the callback, unlike the empty history, where the
        // callback does run.
        flow.ShowPreviousScreen(() => back++);
        Assert.True(log.Has("Error", "[ScreenFlow] Null prevScreen"));
        Assert.Equal(0, back);
        Assert.Same(b, flow._pCurrentScreen);
    }
}
