/*
 * Checks the black fade overlay, the level-up banner and the joystick fader, mostly for what they
 * must give back when they end. The fade holds player movement under its own name, and
 * inputMoveFrac is 0 while any holder remains and 1 once the last lets go. It also takes a popup
 * flow from the facade while it shows, so one active flow means no popup and two mean that one is
 * up. Fades last about a second, so steps of 1.1 seconds see one through.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;
using static Trazul.Tests.Screens.ScreenTestKit;

namespace Trazul.Tests.Screens.Overlays;

public class FadeToBlackTests
{
    /// <summary>
    /// The facade is activated last, after the overlay has its canvas group, so the screen wakes
    /// fully wired. Callers step the host once before they use the fade.
    /// </summary>
    static (ScreenFacade facade, ScreenOverlayFadeToBlack fade, CanvasGroup group) Build()
    {
        var facade = Facade();
        var fade = Screen<ScreenOverlayFadeToBlack>("Fade", facade.transform, depth: 50);
        var panel = new GameObject("Black");
        panel.transform.SetParent(fade.transform, false);
        var group = panel.AddComponent<CanvasGroup>();
        fade._canvasGroup = group;
        facade.gameObject.SetActive(true);
        return (facade, fade, group);
    }

    /// <summary>
    /// A fade in with nothing black must not open a popup or touch movement. The other hold keeps
    /// the fraction at 0, and releasing it gives 1, which shows that the fade left no hold behind.
    /// </summary>
    [Fact]
    public void Fading_in_from_hidden_shows_nothing_and_frees_no_hold_but_its_own()
    {
        using var host = new HeadlessFixture();
        var (facade, fade, group) = Build();
        host.Step();
        var handOver = new object();
        GameManager.HoldMovement(handOver);
        fade.FadeIn();
        Assert.False(fade._pIsShowing);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0f, GameManager.inputMoveFrac);
        Assert.Single(facade._pActiveScreenFlows);
        GameManager.ReleaseMovement(handOver);
        Assert.Equal(1f, GameManager.inputMoveFrac);
    }

    /// <summary>
    /// Two holders overlap here, and the fade takes and drops its hold twice while the reveal keeps
    /// one throughout. If holds were a single shared flag, the first fade to end would let the
    /// player walk during the reveal.
    /// </summary>
    [Fact]
    public void The_fade_holds_under_its_own_name_and_its_end_leaves_a_reveals_hold_standing()
    {
        using var host = new HeadlessFixture();
        var (facade, fade, group) = Build();
        var panel = new GameObject("RevealPanel");
        panel.SetActive(false);
        var reveal = panel.AddComponent<LevelUpSequence>();
        host.Step();

        fade.FadeOut();
        Assert.True(GameManager.IsHoldingMovement(fade));
        reveal.Show(StockItem.EStockItemSubType.BEAR, StockItem.EStockItemType.ANIMAL_TOY);
        Assert.True(GameManager.IsHoldingMovement(reveal));
        host.StepSeconds(1.1f);
        fade.FadeIn();
        host.StepSeconds(1.1f);
        Assert.False(fade._pIsShowing);
        Assert.False(GameManager.IsHoldingMovement(fade));
        Assert.Equal(0f, GameManager.inputMoveFrac);                // the reveal is still up

        // The close fades out and in again around the panel going; the reveal holds through to its last step.
        reveal.BeginClose();
        fade.FadeOut();
        host.StepSeconds(1.1f);
        // Hiding the panel does not end the reveal's hold; that waits for EndHold, after the
        // second fade in.
        panel.SetActive(false);
        fade.FadeIn();
        host.StepSeconds(1.1f);
        Assert.Equal(0f, GameManager.inputMoveFrac);
        reveal.EndHold();
        Assert.Equal(1f, GameManager.inputMoveFrac);
    }

    /// <summary>
    /// A fade that goes away while black never reaches its end, so its hold has to be dropped when
    /// it is disabled, or the player would stay frozen.
    /// </summary>
    [Fact]
    public void A_fade_closed_or_destroyed_while_black_takes_its_hold_with_it()
    {
        using var host = new HeadlessFixture();
        var (facade, fade, group) = Build();
        host.Step();
        fade.SetBlack();
        Assert.Equal(0f, GameManager.inputMoveFrac);
        fade.gameObject.SetActive(false);
        Assert.Equal(1f, GameManager.inputMoveFrac);

        fade.gameObject.SetActive(true);
        fade.SetBlack();
        Assert.Equal(0f, GameManager.inputMoveFrac);
        // Destroying the facade takes the fade beneath it along. Destroy acts at the end of the
        // frame, so the host steps before the check.
        EngineObject.Destroy(facade.gameObject);
        host.Step();
        Assert.Equal(1f, GameManager.inputMoveFrac);
    }

    /// <summary>
    /// The fade in reuses the popup flow opened by the fade out, so the count stays at 2 through
    /// both. Flow and hold are given back together, when the second fade ends and not when it
    /// starts.
    /// </summary>
    [Fact]
    public void Fading_out_then_in_uses_one_popup_and_holds_movement_until_the_second_fade_ends()
    {
        using var host = new HeadlessFixture();
        var (facade, fade, group) = Build();
        host.Step();
        fade.FadeOut();
        Assert.True(fade._pIsShowing);
        Assert.Equal(0f, GameManager.inputMoveFrac);
        host.StepSeconds(1.1f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(2, facade._pActiveScreenFlows.Count);

        fade.FadeIn();
        Assert.Equal(2, facade._pActiveScreenFlows.Count);
        host.StepSeconds(0.5f);
        Assert.Equal(0f, GameManager.inputMoveFrac);
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, GameManager.inputMoveFrac);
        Assert.False(fade._pIsShowing);
        Assert.Single(facade._pActiveScreenFlows);
    }

    /// <summary>
    /// The first fade would have ended a second after FadeIn and closed the overlay. Waiting 1.5
    /// seconds past the second SetBlack shows that its ending was dropped: still black, showing,
    /// holding movement and blocking pointers.
    /// </summary>
    [Fact]
    public void A_new_fade_replaces_a_running_one_whose_completion_then_never_runs()
    {
        using var host = new HeadlessFixture();
        var (facade, fade, group) = Build();
        host.Step();
        fade.SetBlack();
        fade.FadeIn();
        host.StepSeconds(0.5f);
        fade.SetBlack();
        host.StepSeconds(1.5f);
        Assert.Equal(1f, group.alpha);
        Assert.True(fade._pIsShowing);
        Assert.Equal(0f, GameManager.inputMoveFrac);
        Assert.True(group.blocksRaycasts);
    }

    [Fact]
    public void The_hud_showing_again_clears_a_black_overlay_but_leaves_a_partly_clear_one()
    {
        using var host = new HeadlessFixture();
        var (facade, fade, group) = Build();
        host.Step();
        // Nothing black: nothing shows, and no popup flow is taken by a transparent overlay.
        fade.CreateFadeInIfNeeded();
        Assert.False(fade._pIsShowing);
        Assert.Single(facade._pActiveScreenFlows);
        host.Step();
        Assert.False(group.blocksRaycasts);

        // Part way to black: the fade toward black is left to finish.
        fade.FadeOut();
        // Half a second into a one-second fade the overlay is partly black. The call must leave
        // that fade alone, so after 0.6 seconds more the alpha is 1, not on its way back to 0.
        host.StepSeconds(0.5f);
        fade.CreateFadeInIfNeeded();
        host.StepSeconds(0.6f);
        Assert.True(fade._pIsShowing);
        Assert.Equal(1f, group.alpha);
        fade.FadeIn();
        host.StepSeconds(1.1f);
        Assert.False(fade._pIsShowing);

        // Black: clearing for the HUD ends the overlay's own hold as it closes, and no other holder's.
        var handOver = new object();
        GameManager.HoldMovement(handOver);
        fade.SetBlack();
        fade.CreateFadeInIfNeeded();
        host.StepSeconds(1.1f);
        Assert.False(fade._pIsShowing);
        Assert.False(GameManager.IsHoldingMovement(fade));
        Assert.Equal(0f, GameManager.inputMoveFrac);
        GameManager.ReleaseMovement(handOver);
        Assert.Equal(1f, GameManager.inputMoveFrac);
    }

    [Fact]
    public void Without_its_panel_the_overlay_does_nothing_at_all()
    {
        using var host = new HeadlessFixture();
        var (facade, fade, _) = Build();
        fade._canvasGroup = null;
        host.Step();
        // Set to 1 first, so that a hold taken by either call below would show as a change.
        GameManager.inputMoveFrac = 1f;
        fade.SetBlack();
        fade.FadeOut();
        Assert.False(fade._pIsShowing);
        Assert.Equal(1f, GameManager.inputMoveFrac);
    }
}

/// <summary>
/// The banner runs on a popup flow of its own, which it has to end by itself when its motion is
/// over.
/// </summary>
public class LevelUpBannerTests
{
    [Fact]
    public void The_banner_ends_its_popup_after_its_rise_and_fade_so_popups_never_run_out()
    {
        using var host = new HeadlessFixture();
        // With two flows, and one of them active even when no popup is up, a banner that did not
        // end its popup would leave none for the next round; three rounds would expose that.
        var facade = Facade(flows: 2);
        var overlay = Screen<ScreenOverlayLevelUp>("LevelUp", facade.transform, depth: 40);
        var text = new GameObject("Banner");
        text.transform.SetParent(overlay.transform, false);
        text.AddComponent<RectTransform>();
        text.AddComponent<Text>();
        var banner = text.AddComponent<FadeInUpandOut>();
        facade.gameObject.SetActive(true);
        host.Step();

        for (int round = 0; round < 3; round++)
        {
            facade.ShowPopupOverlay(overlay, null, null);
            Assert.True(overlay._pIsShowing);
            overlay.OnLevelUp();
            host.Step();
            Assert.True(banner._pIsPlaying);
            host.StepSeconds(2.2f);
            Assert.False(overlay._pIsShowing);
            Assert.Single(facade._pActiveScreenFlows);
        }
    }
}

/// <summary>
/// The fader is reached through a static instance, so the tests cover its registration as well as
/// its alpha and pointer flags.
/// </summary>
public class JoystickFaderTests
{
    [Fact]
    public void The_joystick_starts_hidden_and_inert_then_fades_and_takes_pointers_again()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Joystick");
        var group = go.AddComponent<CanvasGroup>();
        var fader = go.AddComponent<JoystickFader>();
        fader._canvasGroup = group;
        host.Step();
        Assert.Same(fader, JoystickFader._pInstance);
        Assert.Equal(0f, group.alpha);
        Assert.False(group.interactable);
        Assert.False(group.blocksRaycasts);

        // The pointer flags change at once while the alpha takes the half second, so the joystick
        // can be used before it is fully visible.
        fader.Fade(1f, 0.5f, true);
        Assert.True(group.interactable);
        Assert.True(group.blocksRaycasts);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, group.alpha);

        // With a duration of 0 the alpha is set inside the call, without a step. A faint joystick
        // at 0.3 can still be closed to pointers, since the flag is separate from the alpha.
        fader.Fade(0.3f, 0f, false);
        Assert.Equal(0.3f, group.alpha);
        Assert.False(group.blocksRaycasts);
    }

    /// <summary>
    /// The static instance has to be cleared when its object goes, or the next joystick could not
    /// take its place.
    /// </summary>
    [Fact]
    public void A_later_scene_brings_a_joystick_that_can_register_after_the_first_is_gone()
    {
        using var host = new HeadlessFixture();
        var first = new GameObject("Joystick").AddComponent<JoystickFader>();
        Assert.Same(first, JoystickFader._pInstance);
        // DestroyImmediate removes the object inside the call, so _pExists can be checked without
        // stepping the host.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.False(JoystickFader._pExists);
        var second = new GameObject("Joystick").AddComponent<JoystickFader>();
        Assert.Same(second, JoystickFader._pInstance);
    }
}
