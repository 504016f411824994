/*
 * Checks how a button press becomes a value that rises and falls over time, and how two axes
 * become direction presses. AnalogButtonCore is driven directly with chosen frame times, while the
 * AnalogButton component runs on a stepped host. AnalogDpad is fed from a dictionary, a fake stick
 * and the arrow keys in turn. State moves only when an update runs, so a test changes the input
 * first, then steps the host where there is one, then updates and reads.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Animation;

namespace Trazul.Tests.Screens.Input;

public class AnalogButtonTests
{
    /// <summary>
    /// A sixtieth of a second, so 30 updates make up the half-second down time used below.
    /// </summary>
    const float DT = 1f / 60f;

    /// <summary>
    /// Here the down curve returns the time itself and the up curve half of it, so a switch between
    /// them shows as a jump in the value while the time moves on smoothly.
    /// </summary>
    static AnalogButtonCore Core(float downTime, float upTime)
    {
        var p = new AnalogButtonParams { _downTime = downTime, _upTime = upTime };
        p._downCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // The up curve reads differently from the down curve, so the tests see which one is read.
        p._upCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.5f);
        var core = new AnalogButtonCore();
        core.SetParams(p);
        return core;
    }

    [Fact]
    public void A_held_button_reaches_full_in_its_down_time_and_falls_back_on_the_up_curve()
    {
        var core = Core(0.5f, 1f);
        // 29 of the 30 frames needed: the time stands at about 0.967, and the next update
        // completes it.
        for (int i = 0; i < 29; i++) core.Update(true, DT);
        Assert.True(core._pCurrTime < 1f);
        core.Update(true, DT);
        Assert.Equal(1f, core._pCurrTime, 4);
        // Half a second of further holding must not carry the time past 1.
        for (int i = 0; i < 30; i++) core.Update(true, DT);
        Assert.Equal(1f, core._pCurrTime);
        Assert.Equal(1f, core._pValue, 4);

        // A quarter second's press is half way; released, it takes half of the one-second up time to fall.
        core.SetFullyUp();
        for (int i = 0; i < 15; i++) core.Update(true, DT);
        Assert.Equal(0.5f, core._pCurrTime, 3);
        core.Update(false, DT);
        // One released frame takes DT off the time of 0.5, as the up time is one second, and the
        // up curve halves the rest: 0.5 * (0.5 - DT), about 0.242. The value drops from 0.5 at
        // once because the curve changed.
        Assert.Equal(0.25f * ((0.5f - DT) / 0.5f), core._pValue, 3);
        for (int i = 0; i < 14; i++) core.Update(false, DT);
        // 15 released frames in all are 0.25 s of a one-second fall, so 0.5 - 0.25 is left.
        Assert.Equal(0.25f, core._pCurrTime, 3);
        // A press during the release goes on from the time reached, read on the down curve.
        core.Update(true, DT);
        Assert.Equal(0.25f + DT / 0.5f, core._pValue, 3);
        // The time is about 0.283 and 20 frames take off 0.333, so it would go below zero if it
        // were not held at 0.
        for (int i = 0; i < 20; i++) core.Update(false, DT);
        Assert.Equal(0f, core._pCurrTime);
        // A frame time that is not a number leaves the time where it was.
        core.Update(true, float.NaN);
        Assert.Equal(0f, core._pCurrTime);
    }

    [Fact]
    public void Zero_times_jump_between_the_curves_ends_and_copied_curves_stay_the_buttons_own()
    {
        var source = new AnalogButtonParams();
        // Flat curves at different heights: the value alone tells which of the two is being read.
        source._downCurve = AnimationCurve.Constant(0f, 1f, 0.8f);
        source._upCurve = AnimationCurve.Constant(0f, 1f, 0.1f);
        var core = new AnalogButtonCore();
        var ownCurve = core._pParams._pDownCurve;
        core.SetParams(source);
        // SetParams copies into the curve the core already holds and does not adopt the caller's,
        // so a later edit of the source cannot reach the button.
        Assert.Same(ownCurve, core._pParams._pDownCurve);
        source._downCurve.AddKey(0.5f, 99f);
        // A frame of no length with a down time of zero still goes straight to the end, so this
        // case cannot rest on dividing the two.
        core.Update(true, 0f);
        Assert.Equal(1f, core._pCurrTime);
        Assert.Equal(0.8f, core._pValue, 4);
        core.Update(false, 0f);
        Assert.Equal(0f, core._pCurrTime);
        Assert.Equal(0.1f, core._pValue, 4);
    }

    /// <summary>
    /// Both curves are straight lines here, so the value equals the time reached, and half a second
    /// covers the full way in either direction.
    /// </summary>
    static AnalogButton Button(bool toggle = false, AnalogButton? opposite = null)
    {
        var go = new GameObject("Button");
        var b = go.AddComponent<AnalogButton>();
        b._params._downTime = 0.5f;
        b._params._upTime = 0.5f;
        b._params._downCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        b._params._upCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        b._isToggle = toggle;
        b._oppositeButton = opposite;
        return b;
    }

    [Fact]
    public void A_toggle_holds_on_the_first_press_ignores_the_release_and_lets_go_on_the_second()
    {
        using var host = new HeadlessFixture();
        var toggle = Button(toggle: true);
        host.Step();
        // Press and release come before any frame runs; a toggle keeps the press all the same and
        // climbs to full in the 0.6 s that follow.
        toggle.OnPressed();
        toggle.OnReleased();
        host.StepSeconds(0.6f);
        Assert.True(toggle._pIsButtonDown);
        Assert.Equal(1f, toggle._pValue, 3);
        toggle.OnPressed();
        Assert.False(toggle._pIsButtonDown);
        host.StepSeconds(0.6f);
        Assert.Equal(0f, toggle._pValue, 3);

        var plain = Button();
        host.Step();
        plain.OnPressed();
        host.StepSeconds(0.25f);
        plain.OnReleased();
        Assert.False(plain._pIsButtonDown);
        // 0.25 s of a 0.5 s down time is half way; the margin of 0.1 stands for 0.05 s, or three
        // frames at 60 per second.
        Assert.InRange(plain._pValue, 0.4f, 0.6f);
    }

    [Fact]
    public void A_press_before_the_first_frame_already_runs_on_the_authored_times()
    {
        using var host = new HeadlessFixture();
        var b = Button();
        b.OnPressed();
        // The press alone moves nothing: the time starts to run with the first frame, and by then
        // the times set in Button have to be in use.
        Assert.Equal(0f, b._pCore._pCurrTime);
        host.StepSeconds(0.25f);
        Assert.InRange(b._pCore._pCurrTime, 0.4f, 0.6f);
    }

    [Fact]
    public void A_held_opposite_button_keeps_this_one_fully_up()
    {
        using var host = new HeadlessFixture();
        var left = Button();
        var right = Button(opposite: left);
        // The link goes both ways, and this half can only be made once the right button exists.
        left._oppositeButton = right;
        host.Step();
        right.OnPressed();
        host.StepSeconds(0.5f);
        right.OnReleased();
        left.OnPressed();
        host.Step();
        // Right was released with half its time left to fall; the held left forces it to 0 at once.
        Assert.Equal(0f, right._pCore._pCurrTime);
        host.StepSeconds(0.2f);
        Assert.Equal(0f, right._pValue);
        // The left button has run for a little over 0.2 s of its 0.5 s, so it stands above 0.4
        // while the right one stays at 0.
        Assert.True(left._pValue > 0.3f);
    }

    /// <summary>
    /// The default threshold is 0.9 and belongs to the press: 0.9 counts, 0.89 does not. Each axis
    /// is judged alone, so a diagonal presses two directions, with the vertical one raised first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f, "Up")]
    [InlineData(0.9f, 0f, "Right")]
    [InlineData(0f, -0.9f, "Down")]
    [InlineData(-0.9f, 0f, "Left")]
    [InlineData(0.89f, -0.89f, "")]
    [InlineData(0.95f, 0.95f, "Up,Right")]
    [InlineData(-1f, -1f, "Down,Left")]
    public void The_analog_dpad_presses_at_the_threshold_and_raises_in_order(float h, float v, string expected)
    {
        // The reader function looks the values up in this dictionary at each call, so writing a
        // new number here is all it takes to move an axis.
        var axes = new Dictionary<string, float> { ["H"] = 0f, ["V"] = 0f };
        var dpad = new AnalogDpad("H", "V", AnalogDpad.PRESS_VALUE_THRESHOLD_DEFAULT, name => axes[name]);
        var events = new List<string>();
        dpad._pOnJustPressedUp += () => events.Add("Up");
        dpad._pOnJustPressedDown += () => events.Add("Down");
        dpad._pOnJustPressedLeft += () => events.Add("Left");
        dpad._pOnJustPressedRight += () => events.Add("Right");
        dpad._pOnJustReleasedUp += () => events.Add("-Up");
        dpad._pOnJustReleasedDown += () => events.Add("-Down");
        dpad._pOnJustReleasedLeft += () => events.Add("-Left");
        dpad._pOnJustReleasedRight += () => events.Add("-Right");
        // An update at rest comes first, to show that the starting position is not reported as a
        // press or a release.
        dpad.OnUpdate();
        Assert.Empty(events);

        axes["H"] = h;
        axes["V"] = v;
        dpad.OnUpdate();
        Assert.Equal(expected, string.Join(",", events));
        Assert.Equal(expected.Contains("Up"), dpad._pIsJustPressedUp);
        Assert.Equal(expected.Contains("Right"), dpad._pIsPressedRight);

        // Held: nothing new, and "just pressed" is over.
        events.Clear();
        dpad.OnUpdate();
        Assert.Empty(events);
        Assert.False(dpad._pIsJustPressedUp || dpad._pIsJustPressedDown || dpad._pIsJustPressedLeft || dpad._pIsJustPressedRight);

        axes["H"] = axes["V"] = 0f;
        dpad.OnUpdate();
        // Releases come in the same order as the presses, so "Up,Right" has to be answered by
        // "-Up,-Right", and a case that pressed nothing releases nothing.
        Assert.Equal(expected == "" ? "" : "-" + expected.Replace(",", ",-"), string.Join(",", events));
        Assert.Equal(expected.Contains("Left"), dpad._pIsJustReleasedLeft);
    }

    // The stick as the input script moves it: it adds to the named axes at once, unsmoothed.
    sealed class Stick : IInputSource
    {
        /// <summary>
        /// Read by Poll during a host step, so a new position reaches the dpad only after Step and
        /// then OnUpdate.
        /// </summary>
        public Vector2 _axes;
        public void Poll(InputState state) => state.StickAxes = _axes;
    }

    [Fact]
    public void The_analog_dpad_reads_a_diagonal_stick_through_the_named_axes_as_up_then_right()
    {
        using var host = new HeadlessFixture();
        var stick = new Stick();
        host.Runtime.InputSources.Add(stick);
        var dpad = new AnalogDpad();
        var events = new List<string>();
        dpad._pOnJustPressedUp += () => events.Add("Up");
        dpad._pOnJustPressedRight += () => events.Add("Right");
        dpad._pOnJustReleasedRight += () => events.Add("-Right");
        stick._axes = new Vector2(0.95f, 0.95f);
        host.Step();
        dpad.OnUpdate();
        Assert.Equal(["Up", "Right"], events);
        // Only the horizontal axis goes back to rest: right is released, while up stays pressed
        // and is not raised a second time.
        stick._axes = new Vector2(0f, 0.95f);
        host.Step();
        dpad.OnUpdate();
        Assert.Equal(["Up", "Right", "-Right"], events);
        Assert.True(dpad._pIsPressedUp);
    }

    [Fact]
    public void The_analog_dpad_reads_the_engines_named_axes_fed_by_the_arrow_keys()
    {
        using var host = new HeadlessFixture();
        var dpad = new AnalogDpad();
        int ups = 0;
        dpad._pOnJustPressedUp += () => ups++;
        host.Keys.Press(KeyCode.UpArrow);
        // The frames give the axis time to climb to the threshold under the held key. The whole
        // hold must count as one press, however many updates see it.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            dpad.OnUpdate();
        }
        Assert.Equal(1, ups);
        Assert.True(dpad._pIsPressedUp);
        host.Keys.Release(KeyCode.UpArrow);
        // The axis likewise gets time to fall back after the release before the state is read.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            dpad.OnUpdate();
        }
        Assert.False(dpad._pIsPressedUp);
    }
}
