/*
 * Runs the splash timing, the start screen job, input blocking and a simulated tap on a headless
 * host whose clock moves only when a test steps it. Each test creates the host first, wires its
 * objects, then steps and samples the result. Messages are checked through a LogCapture, which has
 * to be open before the call that logs.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;
using Trazul.Tests.Core;
using static Trazul.Tests.Screens.ScreenTestKit;

namespace Trazul.Tests.Screens;

public class SplashTests
{
    /// <summary>
    /// Time adds up across the steps: the fade in is over by 1.05 seconds, the logo starts between
    /// 1.75 and 1.85, and the background is hidden by 2.15.
    /// </summary>
    [Fact]
    public void The_splash_fades_in_over_a_second_fades_out_over_the_next_bounces_the_logo_just_before_and_hides()
    {
        using var host = new HeadlessHost();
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
        // The range lies above 0.5, so a linear fade, which would be at 0.5 here, fails.
        Assert.InRange(half, 0.6f, 0.9f);
        host.StepSeconds(0.55f);
        Assert.False(screen.fadeIn);
        host.StepSeconds(0.7f);
        Assert.False(screen._logoMotionStarted);
        host.StepSeconds(0.1f);
        Assert.True(screen._logoMotionStarted);
        Assert.Equal(1.18f, screen._logoBounce.animSpeed);
        host.StepSeconds(0.3f);
        Assert.False(bg.activeSelf);
        Assert.True(bg.transform.localScale.X > 1.05f);
    }

    /// <summary>
    /// Expects both the error and the FINISHED state from startInitialising alone, with no step or
    /// further poll in between.
    /// </summary>
    [Fact]
    public void Without_a_facade_the_start_screen_job_logs_and_still_finishes()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var init = new GameObject("FlowInit").AddComponent<ScreenFlowInit>();
        init._screenName = "ScreenGame";
        init.startInitialising();
        Assert.True(log.Has("Error", "[ScreenFlowInit] Screen Facade not found!"));
        Assert.Equal(InitialisationState.FINISHED, init._pInitialisationState);
    }
}

public class InputBlockingTests
{
    /// <summary>
    /// Two separate objects stand for two callers. The first withdrawal must change nothing,
    /// because the other request still stands; the second turns the same event system on again.
    /// </summary>
    [Fact]
    public void Two_blockers_keep_the_event_system_off_until_both_withdraw_and_the_same_one_comes_back()
    {
        using var host = new HeadlessHost();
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

        // No block is left at this point, so this extra release has to log an error.
        UGUIInputBlocker.SetInputBlocked(false);
        Assert.True(log.Has("Error", "[UGUIInputBlocker] SetInputBlocked: No blocked EventSystem"));
    }

    /// <summary>
    /// The tap needs a press and a release seen in separate steps at the same point, which is why
    /// the host steps once for each phase.
    /// </summary>
    [Fact]
    public void An_overridden_touch_reaches_a_button_as_if_a_finger_tapped_it()
    {
        using var host = new HeadlessHost();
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
        // The phase variable is captured, not copied, so the later assignment to Ended reaches the
        // touch through this same lambda.
        input._pGetTouchOverride = _ => new Touch { fingerId = 0, position = centre, phase = phase };
        host.Step();
        phase = TouchPhase.Ended;
        host.Step();
        input._pGetTouchCountOverride = null;
        input._pGetTouchOverride = null;
        host.Step();
        Assert.Equal(1, clicks);
    }
}
