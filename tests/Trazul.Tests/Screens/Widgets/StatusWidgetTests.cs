/*
 * Checks the behaviour of small on-screen widgets: a yaw rotator, a progress bar with its end cap,
 * a health bar, an emoji switcher and a slide-in panel. Each test opens its own HeadlessFixture,
 * builds game objects by hand and sets the widget's fields directly. It then advances time with
 * Step or StepSeconds and reads back transforms, colours and alpha. The fixture must exist before
 * the objects are built, and widgets that animate show their result only after a step.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;

namespace Trazul.Tests.Screens.Widgets;

public class StatusWidgetTests
{
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_yaw_rotator_turns_its_speed_in_turns_per_second_whatever_the_frame_rate(float frame)
    {
        // The frame length goes to the fixture, so the same simulated second is cut into about 30
        // or 144 steps. At 0.25 turns per second both must end at 90 degrees.
        using var host = new HeadlessFixture(frame);
        var go = new GameObject("Model");
        go.AddComponent<RotateObjYaw>().speed = 0.25f;
        host.StepSeconds(1f);
        // A quarter turn about the up axis points the forward axis along +x.
        Assert.Equal(1f, go.transform.forward.X, 1);
    }

    /// <summary>
    /// The slider is held between 0.2 and 0.98, while _progressFrac keeps the raw argument. An
    /// input of 0 therefore draws 0.2 but is still stored as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.98f)]
    [InlineData(0f, 0.2f)]
    [InlineData(0.5f, 0.5f)]
    public void The_progress_bar_shows_its_value_within_its_visible_range_and_keeps_the_given_value(float frac, float shown)
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Bar");
        go.AddComponent<RectTransform>();
        var bar = go.AddComponent<ColorChangingProgressBar>();
        bar._progressSlider = go.AddComponent<Slider>();
        bar._progressBarImage = new GameObject("Fill").AddComponent<Image>();
        bar.SetProgress(frac);
        Assert.Equal(shown, bar._progressSlider.value, 4);
        Assert.Equal(frac, bar._progressFrac);
        // The slider value is already set when SetProgress returns, but the fill colour is read
        // only after a frame has run.
        host.Step();
        Color.RGBToHSV(bar.CENTER_BAR_COLOR, out float h, out _, out _);
        Color.RGBToHSV(bar._progressBarImage.color, out float h2, out _, out _);
        // The hue moves away from the centre colour by half of a capped offset. For 0.98 the
        // offset is 0.882 - 0.505 = 0.377, capped to 0.3, so the hue drops by 0.15. For 0.2 it is
        // -0.325, so the hue rises by 0.1625.
        float expected = h - 0.5f * MathF.Min(0.3f, shown * 0.9f - 0.505f);
        // Subtracting the floor wraps the expected hue into 0 to 1, since the shift can carry it
        // past either end.
        Assert.Equal(expected - MathF.Floor(expected), h2, 2);
    }

    [Fact]
    public void The_end_cap_sits_on_the_right_end_of_the_fill_halfway_up_it()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Bar");
        go.AddComponent<RectTransform>();
        var bar = go.AddComponent<ColorChangingProgressBar>();
        bar._progressSlider = go.AddComponent<Slider>();
        var fill = new GameObject("Fill").AddComponent<RectTransform>();
        // With both anchors on one point, sizeDelta is the fill's real size, 100 by 20.
        fill.anchorMin = fill.anchorMax = new Vector2(0.5f, 0.5f);
        fill.sizeDelta = new Vector2(100f, 20f);
        fill.position = new Vector3(300f, 500f, 0f);
        bar._fillBarRectTransform = fill;
        var cap = new GameObject("Cap").AddComponent<Image>();
        cap.sprite = Trazul.Engine.Rendering.Sprite.Create(new Trazul.Engine.Rendering.Texture2D(4, 4));
        cap.transform.position = new Vector3(0f, 0f, 7f);
        bar._terminatorImage = cap;
        host.Step();
        // The fill is centred on x = 300 and 100 wide, so its right end is 350, less the padding.
        // The cap's own depth of 7 must survive the move.
        Assert.Equal(350f - bar._terminatorImagePadding.X, cap.transform.position.X, 3);
        Assert.Equal(500f, cap.transform.position.Y, 3);
        Assert.Equal(7f, cap.transform.position.Z);
    }

    [Fact]
    public void A_health_bar_shows_once_with_its_frame_and_a_locked_one_hides_its_bars()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var parent = new GameObject("Holder");
        var go = new GameObject("HealthBar");
        go.transform.SetParent(parent.transform, false);
        var bars = new GameObject("Bars");
        bars.transform.SetParent(go.transform, false);
        var bar = go.AddComponent<HealthBar>();
        bar._barsParent = bars;
        bar._canvasGroup = go.AddComponent<CanvasGroup>();
        bar.Show(true);
        Assert.False(bars.activeSelf);
        Assert.Equal(HealthBar.DisplayStatus.Showing, bar.GetStatus());
        // Resetting the holder's scale makes a second write visible: the next Show must leave it
        // at one, because the bar is already showing.
        parent.transform.localScale = Vector3.One;
        bar.Show(false);
        Assert.Equal(Vector3.One, parent.transform.localScale);
        Assert.False(bars.activeSelf);
        Assert.Single(log.Messages, m => m.Text.Contains("Sight: Show Bar"));

        HealthBar.HideAll(true);
        // HideAll fades alpha and shrinks the bar's own scale, and 0.3 seconds is enough for
        // either direction.
        host.StepSeconds(0.3f);
        Assert.Equal(0f, bar._canvasGroup.alpha);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        HealthBar.HideAll(false);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, bar._canvasGroup.alpha);
    }

    [Fact]
    public void Asking_for_an_emoji_without_an_entry_switches_every_effect_off()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Guest");
        // The object stays inactive until the data is assigned, so activation finds the table
        // filled and switches the effects off. The null entry checks that lookups step over gaps.
        go.SetActive(false);
        var emoji = go.AddComponent<Emoji>();
        var sad = new GameObject("Sad");
        emoji._emojiData = new[] { new Emoji.EmojiData { _emoji = Emoji.EEmoji.SAD, _pfx = sad }, null };
        go.SetActive(true);
        Assert.False(sad.activeSelf);
        emoji.ShowEmoji(Emoji.EEmoji.SAD);
        Assert.True(sad.activeSelf);
        emoji.ShowEmoji(Emoji.EEmoji.SCARED);
        Assert.False(sad.activeSelf);
    }

    [Fact]
    public void The_slide_in_starts_to_the_left_and_eases_back_to_its_place()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("Panel");
        go.transform.position = new Vector3(5, 1, 0);
        var slide = go.AddComponent<SlideInFromLeft>();
        // The first frame puts the panel 2 units left of its place, 5 - 2 = 3, and it waits there
        // until StartSlide.
        host.Step();
        Assert.Equal(3f, go.transform.position.X, 3);
        slide.StartSlide();
        host.StepSeconds(0.1f);
        Assert.InRange(go.transform.position.X, 3.5f, 5f);
        host.StepSeconds(0.5f);
        Assert.Equal(5f, go.transform.position.X, 2);
    }
}
