/*
 * Runs the splash, the start screen job, the facade's move to a root and the input overrides on a
 * headless host, which advances time only when a test steps it. Screens and facades are wired up
 * first and then shown or activated, and the tests sample state at chosen moments. The
 * initialisation jobs are polled: startInitialising begins one, and updateInitialisation is called
 * until its state is FINISHED. Log text is checked through a LogCapture opened before the calls
 * that write it.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;
using static Trazul.Tests.Screens.ScreenTestKit;

namespace Trazul.Tests.Screens.Loading;

public class SplashTests
{
    /// <summary>
    /// The samples fall at 0.5, 1.05, 1.75, 1.85 and 2.15 seconds, either side of the turn at one
    /// second, the logo's start and the end at two.
    /// </summary>
    [Fact]
    public void The_splash_fades_in_over_a_second_fades_out_over_the_next_bounces_the_logo_just_before_and_hides()
    {
        using var host = new HeadlessFixture();
        var screen = Screen<ScreenLoading>("ScreenLoading");
        var bg = new GameObject("Splash");
        bg.transform.SetParent(screen.transform, false);
        screen.VUNO_SplashBackground = bg;
        screen.VUNO_CanvasGroup = bg.AddComponent<CanvasGroup>();
        var logo = new GameObject("Logo");
        logo.transform.SetParent(screen.transform, false);
        screen._logoBounce = logo.AddComponent<ReactBounce>();
        screen._playSplashOnShow = true;
        new ScreenFlow().ShowScreen(screen, false, true, null);
        Assert.True(bg.activeSelf);

        host.StepSeconds(0.5f);
        float half = screen.VUNO_CanvasGroup.alpha;
        // The fade is not linear: halfway through its second the alpha is already past 0.6, where
        // a straight ramp would give 0.5.
        Assert.InRange(half, 0.6f, 0.9f);
        host.StepSeconds(0.55f);
        Assert.False(screen.fadeIn);
        host.StepSeconds(0.7f);
        // At 1.75 seconds the logo is still; by 1.85 it has started, so its bounce begins in that
        // tenth of a second.
        Assert.False(screen._logoMotionStarted);
        host.StepSeconds(0.1f);
        Assert.True(screen._logoMotionStarted);
        Assert.Equal(1.18f, screen._logoBounce.animSpeed);
        host.StepSeconds(0.3f);
        Assert.False(bg.activeSelf);
        // The background also grows while it plays, and keeps its enlarged scale after it is
        // hidden.
        Assert.True(bg.transform.localScale.X > 1.05f);
    }

    [Fact]
    public void Without_a_facade_the_start_screen_job_waits_one_frame_then_logs_and_still_finishes()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var init = new GameObject("FlowInit").AddComponent<ScreenFlowInit>();
        init._screenName = "ScreenGame";
        init.startInitialising();
        // The facade of a scene started on its own is built in the same pass as this job: not yet a fault.
        Assert.Equal(InitialisationState.INITIALISING, init._pInitialisationState);
        Assert.False(log.Has("Error", "[ScreenFlowInit] Screen Facade not found!"));
        // The second poll takes the place of the next frame. With still no facade the job logs the
        // error but reports FINISHED, so whatever waits on it is not held up for good.
        init.updateInitialisation();
        Assert.True(log.Has("Error", "[ScreenFlowInit] Screen Facade not found!"));
        Assert.Equal(InitialisationState.FINISHED, init._pInitialisationState);
    }

    /// <summary>
    /// The loader has been started but has not yet registered its screen when the job first looks
    /// for it. The job must keep waiting rather than log a failed lookup.
    /// </summary>
    [Fact]
    public void The_start_screen_job_waits_for_a_loader_still_registering_its_screen_and_then_shows_it()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // The template is built by a callback, so the HudScreen exists only once Resources.Load
        // asks for it.
        Resources.RegisterTemplate("LateHud", () =>
        {
            var go = new GameObject("LateHud");
            go.AddComponent<HudScreen>();
            return go;
        });
        var facade = Facade();
        facade.gameObject.SetActive(true);
        host.Step();
        var loader = new GameObject("Loader").AddComponent<ScreenLoader>();
        loader.dontDestroyOnLoad = false;
        loader.screensToLoad.Add(new ScreenLoaderInfo { screenBase = Resources.Load<HudScreen>("LateHud") });
        var init = new GameObject("FlowInit").AddComponent<ScreenFlowInit>();
        init._screenName = "LateHud";
        loader.startInitialising();
        init.startInitialising();
        Assert.Equal(InitialisationState.INITIALISING, init._pInitialisationState);
        // The limit of ten steps makes a job that never finishes fail the assertion below instead
        // of hanging the run.
        for (int i = 0; i < 10 && init._pInitialisationState != InitialisationState.FINISHED; i++)
        {
            host.Step();
            init.updateInitialisation();
        }
        Assert.Equal(InitialisationState.FINISHED, init._pInitialisationState);
        Assert.True(facade.FindScreen("LateHud")!._pIsShowing);
        Assert.False(log.Has("Error", "Failed to find screen"));
        Assert.False(log.Has("Error", "Screen Facade not found"));
    }

    /// <summary>
    /// The loading screen has depth 50 and the HUD 10, so the splash stays on top while the HUD
    /// already shows beneath it. The loading screen's object has to outlive the screen change until
    /// the splash has ended.
    /// </summary>
    [Fact]
    public void The_splash_plays_out_over_the_next_screen_which_shows_at_once_then_the_loading_screen_hides()
    {
        using var host = new HeadlessFixture();
        var facade = Facade();
        var loading = Screen<ScreenLoading>("ScreenLoading", facade.transform, depth: 50);
        var bg = new GameObject("Splash");
        bg.transform.SetParent(loading.transform, false);
        loading.VUNO_SplashBackground = bg;
        loading.VUNO_CanvasGroup = bg.AddComponent<CanvasGroup>();
        loading._playSplashOnShow = true;
        loading.gameObject.AddComponent<SplashScreenTweener>();
        var hud = Screen<HudScreen>("Hud", facade.transform, depth: 10);
        facade.gameObject.SetActive(true);
        host.Step();
        facade.ShowScreen(loading, false, true, null);
        // The change comes 0.3 seconds into a splash of about two, so the further two seconds
        // below are enough to see it out.
        host.StepSeconds(0.3f);

        facade.ShowScreen(hud, true, true, null);
        host.Step();
        host.Step();
        Assert.True(hud._pIsShowing);
        Assert.True(loading.gameObject.activeSelf, "the splash is still playing on top");
        Assert.True(bg.activeSelf);
        host.StepSeconds(2f);
        Assert.False(bg.activeSelf);
        Assert.False(loading.gameObject.activeSelf);
        Assert.True(hud._pIsShowing);
    }

    [Fact]
    public void A_facade_made_under_a_scene_object_moves_to_a_root_of_its_own_and_leaves_its_old_parent_in_the_scene()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var sceneRoot = new GameObject("SceneUI");
        var go = new GameObject("ScreenFacade");
        go.transform.SetParent(sceneRoot.transform, false);
        // Inactive before the component is added, so the facade wakes at SetActive(true), when it
        // already has a parent to leave.
        go.SetActive(false);
        go.AddComponent<ScreenFacade>();
        go.SetActive(true);
        Assert.Null(go.transform.parent);
        // The facade has to leave the scene as well as the parent; sceneRoot is left where it was.
        Assert.NotEqual(sceneRoot.scene.name, go.scene.name);
        Assert.True(log.Has("Warning", "is not a root object"));
    }
}

public class InputBlockingTests
{
    /// <summary>
    /// Blocking is counted per requester, with a and b as the keys. After a withdraws, b still
    /// holds the event system off; it comes back when the last one lets go.
    /// </summary>
    [Fact]
    public void Two_blockers_keep_the_event_system_off_until_both_withdraw_and_the_same_one_comes_back()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        host.Step();
        Assert.Same(es, EventSystem.current);
        object a = new(), b = new();
        UGUIInputBlocker.RequestInputBlocked(true, a, 0);
        UGUIInputBlocker.RequestInputBlocked(true, b, 0);
        Assert.True(UGUIInputBlocker._pIsInputBlocked);
        Assert.False(es.enabled);
        UGUIInputBlocker.RequestInputBlocked(false, a, 0);
        Assert.False(es.enabled);
        UGUIInputBlocker.RequestInputBlocked(false, b, 0);
        Assert.True(es.enabled);
        Assert.False(UGUIInputBlocker._pIsInputBlocked);

        // Unblocking with nothing blocked is reported as an error rather than passed over.
        UGUIInputBlocker.SetInputBlocked(false);
        Assert.True(log.Has("Error", "[UGUIInputBlocker] SetInputBlocked: No blocked EventSystem"));
    }

    /// <summary>
    /// Adding the module also brings the OverridableInput into being and makes it the module's
    /// input, so a touch given here takes the same path as a real one.
    /// </summary>
    [Fact]
    public void An_overridden_touch_reaches_a_button_as_if_a_finger_tapped_it()
    {
        using var host = new HeadlessFixture();
        var esGo = new GameObject("EventSystem");
        esGo.AddComponent<EventSystem>();
        var module = esGo.AddComponent<OverridableInputModule>();
        var input = OverridableInput._pInstance!;
        Assert.Same(input, module.inputOverride);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var buttonGo = new GameObject("Button");
        buttonGo.transform.SetParent(canvas.transform, false);
        var rt = buttonGo.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 100);
        buttonGo.AddComponent<Image>();
        var button = buttonGo.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        var centre = new Vector2(rt.position.X, rt.position.Y);
        var phase = TouchPhase.Began;
        input._pGetTouchCountOverride = () => 1;
        // The lambda reads the variable phase on each call, so assigning Ended below changes the
        // touch without a new override. The finger id stays 0, which ties the release to the
        // press.
        input._pGetTouchOverride = _ => new Touch { fingerId = 0, position = centre, phase = phase };
        host.Step();
        phase = TouchPhase.Ended;
        host.Step();
        // With the overrides gone, one more step shows that the tap gave exactly one click and
        // does not repeat.
        input._pGetTouchCountOverride = null;
        input._pGetTouchOverride = null;
        host.Step();
        Assert.Equal(1, clicks);
    }
}
