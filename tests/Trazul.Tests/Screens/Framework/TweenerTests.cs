/*
 * Checks that ScreenFlow holds a screen change until the screen's own show or exit animation has
 * finished. One test drives the change with animation clips through ScreenAnimations, the other
 * drives ScreenAnimator's state by hand and then through the flow. The headless host is created
 * before any screen, and time moves only when a test steps it.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;
using static Trazul.Tests.Screens.ScreenTestKit;

namespace Trazul.Tests.Screens.Framework;

public class ClipTweenerTests
{
    /// <summary>
    /// Both clips last 0.5 s, so a step of 0.3 s lands inside a clip and a second one, at 0.6 s,
    /// lands past its end.
    /// </summary>
    static ScreenAnimations Clips(ScreenBase screen, bool blocking)
    {
        var player = screen.gameObject.AddComponent<Animation>();
        var show = new AnimationClip("Show");
        show.SetCurve("", "alpha", AnimationCurve.Linear(0f, 0f, 0.5f, 1f));
        var exit = new AnimationClip("Exit");
        exit.SetCurve("", "alpha", AnimationCurve.Linear(0f, 1f, 0.5f, 0f));
        player.AddClip(show, "Show");
        player.AddClip(exit, "Exit");
        var tweener = screen.gameObject.AddComponent<ScreenAnimations>();
        tweener._showScreenAnimID = "Show";
        tweener._exitScreenAnimID = "Exit";
        tweener._isExitScreenAnimBlocking = blocking;
        return tweener;
    }

    [Fact]
    public void Show_and_exit_clips_hold_the_screen_until_they_have_played()
    {
        using var host = new HeadlessFixture();
        var a = Screen<HudScreen>("A");
        a.gameObject.AddComponent<CanvasGroup>();
        var b = Screen<ShopScreen>("B");
        Clips(a, blocking: true);
        var flow = new ScreenFlow();
        int shown = 0;
        flow.ShowScreen(a, false, true, () => shown++);
        Assert.True(a._pIsTweening);
        host.StepSeconds(0.3f);
        Assert.Equal(0, shown);
        host.StepSeconds(0.3f);
        Assert.Equal(1, shown);
        Assert.Equal(1f, a._pAlpha, 2);

        // A's exit clip blocks, so B is not showing at 0.3 s and appears only once A has faded out
        // and been deactivated.
        flow.ShowScreen(b, false, true, null);
        host.StepSeconds(0.3f);
        Assert.False(b._pIsShowing);
        host.StepSeconds(0.3f);
        Assert.True(b._pIsShowing);
        Assert.False(a.gameObject.activeSelf);
    }

    [Fact]
    public void Animator_tweener_ends_when_its_base_layer_leaves_the_transition_or_an_event_ends_it()
    {
        using var host = new HeadlessFixture();
        var a = Screen<HudScreen>("A");
        var tweener = a.gameObject.AddComponent<ScreenAnimator>();
        tweener._isAutoTweenIn = true;
        tweener.BeginAutoTweenIn();
        Assert.Equal(ScreenAnimator.EAnimState.SHOW, tweener._pAnimState);
        Assert.False(tweener._pIsTweeningIn);
        // Ending the out tween while the state is SHOW changes nothing; only the matching end of
        // the in tween returns the state to NULL.
        tweener.ANIM_EVENT_EndTweenOut();
        Assert.Equal(ScreenAnimator.EAnimState.SHOW, tweener._pAnimState);
        tweener.ANIM_EVENT_EndTweenIn();
        Assert.Equal(ScreenAnimator.EAnimState.NULL, tweener._pAnimState);

        var flow = new ScreenFlow();
        int shown = 0;
        flow.ShowScreen(a, false, true, () => shown++);
        host.Step();
        Assert.Equal(1, shown);
    }
}
