/*
 * Exercises reaction and pop-up widgets: scale bounces, shocks, grows and pops, speech bubbles, a
 * rising banner and a button press effect. Each test drives one component in a fresh
 * HeadlessFixture and samples scale, position or alpha at chosen moments of its animation. Several
 * tests step once before triggering anything, so the component has started and its resting state
 * is in place. Sample times sit slightly past the expected end, and loose precision absorbs the
 * frame already played.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;

namespace Trazul.Tests.Screens.Widgets;

public class ReactionWidgetTests
{
    [Fact]
    public void A_full_bounce_starts_squashed_and_springs_back_to_the_base_scale_in_one_over_speed_seconds()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Bouncer");
        go.transform.localScale = new Vector3(2, 2, 2);
        var bounce = go.AddComponent<ReactBounce>();
        // This step comes before the bounce so that the scale of 2 is in place as the base. The
        // squash is then 2 × 0.618 = 1.236 rather than 0.618.
        host.Step();
        bounce.animSpeed = 2f;
        bounce.Bounce(1f, false);
        host.Step();
        Assert.Equal(2f * 0.618f, go.transform.localScale.X, 2);
        // At speed 2 a full bounce lasts 1 / 2 = 0.5 seconds, so 0.55 is just past its end and the
        // timer must read exactly 0.
        host.StepSeconds(0.55f);
        Assert.Equal(0f, bounce.reactAnimTime);
        Assert.Equal(2f, go.transform.localScale.Y, 2);

        bounce.bypassHorizontal = true;
        // X and Z are moved off the base to show that bypassHorizontal leaves them alone: X stays
        // 3, while Y is still squashed from the base of 2.
        go.transform.localScale = new Vector3(3, 2, 3);
        bounce.Bounce(1f, false);
        host.Step();
        Assert.Equal(3f, go.transform.localScale.X);
        Assert.Equal(2f * 0.618f, go.transform.localScale.Y, 2);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(1.5f)]
    public void A_bounce_above_one_starts_as_a_full_one_and_still_ends_on_the_base_scale(float frac)
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Bouncer");
        var bounce = go.AddComponent<ReactBounce>();
        host.Step();
        bounce.Bounce(frac, false);
        // Fractions above one are capped, so 3 and 1.5 both start the timer at 1 and play the same
        // bounce as a full one.
        Assert.Equal(1f, bounce.reactAnimTime);
        host.Step();
        Assert.Equal(0.618f, go.transform.localScale.X, 2);
        host.StepSeconds(1.05f);
        Assert.Equal(1f, go.transform.localScale.X, 3);
    }

    [Fact]
    public void A_bounce_vibrates_only_when_asked_medium_below_one_and_heavy_at_one()
    {
        // Runs one bounce with its own fixture and recorder and returns the recorded calls as one
        // string. Comparing strings tells the strengths apart without fixing which backend calls
        // each one makes.
        string Calls(float frac, bool haptic)
        {
            using var host = new HeadlessFixture();
            var rec = new RecordingHapticsBackend { OperatingSystemDescription = "Android OS / API-30 (x)" };
            HapticManager.UseBackend(rec);
            new GameObject("B").AddComponent<ReactBounce>().Bounce(frac, haptic);
            return string.Join(";", rec.Calls);
        }
        Assert.Equal("", Calls(1f, false));
        Assert.NotEqual("", Calls(0.5f, true));
        Assert.NotEqual(Calls(0.5f, true), Calls(1f, true));
        // 0.95 must match 0.5: the heavy pattern begins at a full bounce, not gradually on the way
        // there.
        Assert.Equal(Calls(0.5f, true), Calls(0.95f, true));
    }

    [Fact]
    public void A_repeating_shock_loops_and_fades_its_image_only_the_first_time()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Shock");
        var img = go.AddComponent<Image>();
        img.color = new Color(1, 1, 1, 0.5f);
        var shock = go.AddComponent<ReactShock>();
        // The value set before the first frame becomes the length of the loop, which is why
        // ResetAnim later brings the timer back to 0.5.
        shock.reactAnimTime = 0.5f;
        shock.fadeImage = true;
        shock.repeat = true;
        host.Step();
        float early = img.color.a;
        host.StepSeconds(0.2f);
        Assert.True(img.color.a > early);
        // The total is now just over 0.6 seconds, past the end of the first 0.5 second run. The
        // fade flag has been cleared there, and a timer above 0 shows that the second run is under
        // way.
        host.StepSeconds(0.4f);
        Assert.False(shock.fadeImage);
        Assert.True(shock.reactAnimTime > 0f);
        shock.ResetAnim();
        Assert.Equal(0.5f, shock.reactAnimTime);
    }

    [Fact]
    public void A_grow_squashes_first_then_springs_and_settles_on_the_base_scale()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Grow");
        var grow = go.AddComponent<ReactGrow>();
        // The squash to 0.382 appears on the first frame, before Grow is called; Grow then plays
        // the spring up to the base scale.
        host.Step();
        Assert.Equal(0.382f, go.transform.localScale.Y, 3);
        grow.Grow();
        host.StepSeconds(2f);
        Assert.Equal(1f, go.transform.localScale.Y, 2);
    }

    [Fact]
    public void A_scale_pop_component_exists_only_for_the_pop_and_is_gone_before_the_callback()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Popped");
        // Starts as true so that the later check fails both when the callback never runs and when
        // the component is still attached as it runs.
        bool hadPopper = true;
        float peak = 0f;
        ScalePopper.Pop(go, 2f, 0.2f, 0.2f, Easing.EaseType.EaseInSine, Easing.EaseType.EaseInSine,
            () => hadPopper = go.GetComponent<ScalePopper>() != null);
        // The pop takes 0.2 seconds up and 0.2 down. The peak is sampled once per frame and can
        // miss the exact top, so anything from 1.8 to 2 is accepted.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            peak = MathF.Max(peak, go.transform.localScale.X);
        }
        Assert.False(hadPopper);
        Assert.Null(go.GetComponent<ScalePopper>());
        Assert.InRange(peak, 1.8f, 2f);
        Assert.Equal(1f, go.transform.localScale.X);
    }

    [Fact]
    public void A_bubble_faces_the_way_the_camera_faces_after_every_turn_of_the_camera_its_parent_or_itself()
    {
        using var host = new HeadlessFixture();
        var rig = new GameObject("Rig");
        var cam = new GameObject("Camera") { tag = Trazul.Engine.Rendering.Camera.MainCameraTag };
        cam.transform.SetParent(rig.transform, false);
        cam.AddComponent<Trazul.Engine.Rendering.Camera>();
        var pad = new GameObject("Pad");
        var sign = new GameObject("Sign");
        var bubble = new GameObject("Bubble");
        bubble.transform.SetParent(pad.transform, false);
        bubble.AddComponent<SpeechBubble>();
        // Turned the plain way after each frame, under the bubble's parent of the moment.
        var fresh = new GameObject("Fresh");

        // The turns build on each other and are not undone between rows, so their order matters.
        // Rows where nothing turns check that an idle frame keeps the right rotation, and the
        // others each change a different input to it.
        var turns = new (string What, Action Turn)[]
        {
            ("nothing turned", () => { }),
            ("nothing turned again", () => { }),
            ("the camera turned", () => cam.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.6f, 0f)),
            ("the camera's rig turned", () => rig.transform.Rotate(0f, 40f, 0f)),
            ("the parent turned", () => pad.transform.Rotate(10f, 0f, 5f)),
            ("the bubble turned by another", () => bubble.transform.Rotate(0f, 90f, 0f)),
            ("the bubble moved under another parent", () => { sign.transform.Rotate(0f, 0f, 30f); bubble.transform.SetParent(sign.transform, true); }),
            ("the parent turned back", () => sign.transform.rotation = Quaternion.Identity),
            ("the camera turned back", () => { rig.transform.rotation = Quaternion.Identity; cam.transform.localRotation = Quaternion.Identity; }),
            ("nothing turned at the end", () => { }),
        };
        foreach (var (what, turn) in turns)
        {
            turn();
            host.Step();
            fresh.transform.SetParent(bubble.transform.parent, false);
            // An arbitrary starting rotation keeps the reference object from inheriting the
            // previous row's answer; its forward is then set under the same parent as the bubble.
            fresh.transform.localRotation = Quaternion.CreateFromYawPitchRoll(2f, 1f, 0.5f);
            fresh.transform.forward = cam.transform.forward;
            // Compared with == and not with a tolerance, so a bubble that skips needless work must
            // still land on the same rotation as one turned afresh.
            Assert.True(fresh.transform.localRotation == bubble.transform.localRotation, what + ": " + bubble.transform.localRotation + " against " + fresh.transform.localRotation);
        }
    }

    [Fact]
    public void Bubbles_scale_in_faster_than_they_fade_and_hide_all_fades_even_showing_ones()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Bubble");
        // Kept inactive until the canvas group is assigned, so that activation can set both alpha
        // and scale to zero.
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        var bubble = go.AddComponent<SpeechBubble>();
        bubble._canvasGroup = group;
        go.SetActive(true);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        bubble.Show();
        host.StepSeconds(0.3f);
        Assert.Equal(1f, go.transform.localScale.X);
        // After 0.3 seconds the scale is complete but alpha is only partway, which fits a fade of
        // about half a second (0.3 / 0.5 = 0.6).
        Assert.InRange(group.alpha, 0.5f, 0.7f);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, group.alpha);

        SpeechBubble.HideAll(true);
        host.StepSeconds(0.6f);
        // HideAll does not change a bubble's own status. It still counts as showing while faded
        // out, and so it returns when the global hide is lifted.
        Assert.Equal(SpeechBubble.DisplayStatus.Showing, bubble.GetStatus());
        Assert.Equal(0f, group.alpha);
        SpeechBubble.HideAll(false);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void The_rise_and_fade_shows_nothing_before_reset_then_ends_clear_above_its_hold_point()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Banner");
        go.transform.position = new Vector3(0, 10, 0);
        var text = go.AddComponent<Text>();
        var fade = go.AddComponent<FadeInUpandOut>();
        int finished = 0;
        fade._OnFinished += () => finished++;
        // A full second without Reset must leave the banner clear and waiting 2 units under its
        // place, 10 - 2 = 8.
        host.StepSeconds(1f);
        Assert.Equal(0f, text.color.a);
        Assert.Equal(8f, go.transform.position.Y, 3);

        fade.Reset();
        host.StepSeconds(0.6f);
        Assert.Equal(10f, go.transform.position.Y, 2);
        Assert.Equal(1f, text.color.a, 2);
        host.StepSeconds(1.6f);
        // The banner holds at 10, then leaves upward to 12 while fading out. A count of one also
        // shows that the idle second before Reset raised no finish event.
        Assert.Equal(1, finished);
        Assert.Equal(12f, go.transform.position.Y, 2);
        Assert.Equal(0f, text.color.a);
    }

    [Fact]
    public void The_press_scale_squeezes_an_interactable_button_and_leaves_a_disabled_one()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Button");
        go.AddComponent<RectTransform>();
        var button = go.AddComponent<Button>();
        var press = go.AddComponent<ScaleOnPressUI>();
        host.Step();
        var data = new PointerEventData(null);
        // The handler is called directly, without an event system in between, so the disabled case
        // below depends on the widget's own check of the button.
        press.OnPointerClick(data);
        host.StepSeconds(0.1f);
        Assert.Equal(0.9f, go.transform.localScale.X, 2);
        // A quarter of a second after the click the squeeze to 0.9 has been released again.
        host.StepSeconds(0.15f);
        Assert.Equal(1f, go.transform.localScale.X, 3);

        button.interactable = false;
        press.OnPointerClick(data);
        host.StepSeconds(0.1f);
        Assert.Equal(1f, go.transform.localScale.X, 3);
    }
}
