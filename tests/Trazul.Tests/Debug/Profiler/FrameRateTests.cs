/*
 * Checks FrameRateTracker, which counts frames over a measuring period, and DebugFPSDisplay, which
 * writes the rate into one of three labels. The host advances time by a fixed 0.0169 s a frame, so
 * the frame on which a period ends is known in advance. Update is called once after each step and
 * returns true on the frame that completes a period.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Tests.Debug.Profiler;

/// <summary>The frame-rate tracker's periods and the read-out's text.</summary>
public class FrameRateTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-1f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    public void A_period_of_zero_or_less_falls_back_to_half_a_second(float asked, float used)
        => Assert.Equal(used, new FrameRateTracker(asked)._pMeasurePeriod);

    [Fact]
    public void Thirty_frames_counted_when_a_half_second_period_ends_give_sixty()
    {
        // Frames a little longer than 1/60 s: the 30th frame is the first past the period's end.
        using var host = new HeadlessFixture(frameTime: 0.0169f);
        // 29 frames last 0.490 s and 30 last 0.507 s, so the period ends on the 30th. The expected
        // rate is 30 frames over the nominal 0.5 s, which is 60; over the elapsed time it would be
        // about 59.2.
        var tracker = new FrameRateTracker(0.5f);
        for (int frame = 1; frame < 30; frame++)
        {
            host.Step();
            Assert.False(tracker.Update());
        }
        host.Step();
        Assert.True(tracker.Update());
        Assert.Equal(60f, tracker._pCurrentFps);
        tracker.Reset();
        Assert.Equal(0f, tracker._pCurrentFps);
    }

    [Theory]
    [InlineData(DebugFPSDisplay.EDisplayType.UITEXT, 0, "60")]
    [InlineData(DebugFPSDisplay.EDisplayType.LABEL_UI, 2, "60.00")]
    [InlineData(DebugFPSDisplay.EDisplayType.LABEL_3D, 1, "60.0")]
    public void The_read_out_writes_the_rate_with_its_decimals_into_the_label_of_its_display_type(DebugFPSDisplay.EDisplayType type, int decimals, string expected)
    {
        using var host = new HeadlessFixture(frameTime: 0.0169f);
        var go = new GameObject("FPS");
        // The object stays inactive until its fields are set, so that code run on activation finds
        // the display type and the labels in place.
        go.SetActive(false);
        var display = go.AddComponent<DebugFPSDisplay>();
        display._displayType = type;
        display._decimalPlaces = decimals;
        display._orrinUIText = new GameObject("ui").AddComponent<Text>();
        display._labelTextUi = new GameObject("label").AddComponent<Text>();
        display._labelText3D = new GameObject("3d").AddComponent<WorldText>();
        var root = new GameObject("root");
        display._uiRoot = root;
        go.SetActive(true);
        // The root was created active, so it is the activation of the display that switched it
        // off.
        Assert.False(root.activeSelf);
        // 31 frames make about 0.52 s, by which time a first rate must have been written.
        host.Step(31);
        Assert.Equal(expected, display._pCurrentFpsString);
        // Reads the label that belongs to the display type, so a rate written into one of the
        // other two fails the test.
        string shown = type switch
        {
            DebugFPSDisplay.EDisplayType.UITEXT => display._orrinUIText.text,
            DebugFPSDisplay.EDisplayType.LABEL_UI => display._labelTextUi.text,
            _ => display._labelText3D.text,
        };
        Assert.Equal(expected, shown);
    }
}
