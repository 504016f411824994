/*
 * Runs scripted mouse and touch input through the event system and checks which pointer events
 * arrive, in what order and how often. Most tests take a canvas with one 100 by 100 target from
 * Setup, move or press the pointer through the fixture, and read the PointerJournal on the target
 * afterwards. Input is acted on when the fixture steps a frame, so each scripted change is
 * followed by a step before anything is asserted. Positions are offsets from the screen centre,
 * turned into pixels by UiFixture.Screen.
 */
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The target is centred, so it covers offsets from -50 to 50 on both axes; the tests pick
    /// their inside and outside points from that. The layout is updated here so that the first
    /// pointer event already finds the target in place. The caller owns the fixture and must
    /// dispose it.
    /// </summary>
    static (UiFixture f, PointerJournal j) Setup()
    {
        var f = new UiFixture();
        var img = UiFixture.Image(f.Canvas.transform, "target", Vector2.Zero, new Vector2(100f, 100f));
        var j = img.gameObject.AddComponent<PointerJournal>();
        f.Ui.UpdateLayout();
        return (f, j);
    }

    [Fact]
    public void Press_and_release_inside_gives_one_click()
    {
        var (f, j) = Setup();
        // The fixture comes out of a tuple, which cannot be declared with using, so a second
        // variable takes over its disposal at the end of the test.
        using var _ = f;
        f.Click(UiFixture.Screen(Vector2.Zero), UiFixture.Screen(new Vector2(5f, 0f)));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, j.Events);
        // Idle frames after the release must not repeat the click.
        f.Step(3);
        Assert.Equal(1, j.Count("click"));
    }

    [Fact]
    public void Press_inside_and_release_outside_gives_no_click()
    {
        var (f, j) = Setup();
        using var _ = f;
        // An offset of 300 is far beyond the target's edge at 50. The release is still reported to
        // the object that was pressed, but a click needs the pointer to be over it as well.
        f.Click(UiFixture.Screen(Vector2.Zero), UiFixture.Screen(new Vector2(300f, 0f)));
        Assert.Equal(0, j.Count("click"));
        Assert.Equal(1, j.Count("down"));
        Assert.Equal(1, j.Count("up"));
        Assert.Equal(1, j.Count("exit"));
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_moves_and_ends_without_a_click()
    {
        var (f, j) = Setup();
        using var _ = f;
        f.MoveMouse(UiFixture.Screen(Vector2.Zero)); f.Step();
        f.Press(); f.Step();
        // Four pixels stay within the drag threshold, so the press may still become a click.
        f.MoveMouse(UiFixture.Screen(new Vector2(4f, 0f))); f.Step();
        Assert.Equal(0, j.Count("begin"));
        // Twenty pixels from the press point pass the threshold: this step gives both the begin
        // and the first drag, and the next move gives the second drag.
        f.MoveMouse(UiFixture.Screen(new Vector2(20f, 0f))); f.Step();
        f.MoveMouse(UiFixture.Screen(new Vector2(30f, 5f))); f.Step();
        f.Release(); f.Step();
        Assert.Equal(1, j.Count("begin"));
        Assert.Equal(2, j.Count("drag"));
        // The delta is counted from the previous frame, not from the press: (30, 5) minus (20, 0)
        // is (10, 5).
        Assert.Equal(new Vector2(10f, 5f), j.LastDelta);
        Assert.Equal(1, j.Count("end"));
        // The release at (30, 5) is still inside the target, so it is the drag that suppresses the
        // click, not leaving the target.
        Assert.Equal(0, j.Count("click"));
        Assert.True(j.Events.IndexOf("begin") < j.Events.IndexOf("drag") && j.Events.IndexOf("drag") < j.Events.IndexOf("end"));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_above_the_hit()
    {
        var (f, j) = Setup();
        using var _ = f;
        // The child covers the centre and has no handler of its own, so the hit lands on it and
        // the events must climb to the journal on its parent.
        UiFixture.Image(j.transform, "decoration", Vector2.Zero, new Vector2(20f, 20f));
        f.Ui.UpdateLayout();
        f.Click(UiFixture.Screen(Vector2.Zero), UiFixture.Screen(Vector2.Zero));
        Assert.Equal(1, j.Count("click"));
    }

    /// <summary>An input source with one scripted finger.</summary>
    sealed class FakeTouch : BaseInput
    {
        public Touch? Finger;
        public override int touchCount => Finger is null ? 0 : 1;
        /// <summary>
        /// Callers must check touchCount first: with no finger set, reading the value throws. The
        /// index is ignored because there is at most one touch.
        /// </summary>
        public override Touch GetTouch(int index) => Finger!.Value;
    }

    [Fact]
    public void A_faked_touch_through_the_input_override_clicks_a_button_across_two_frames()
    {
        using var f = new UiFixture();
        var button = UiFixture.Image(f.Canvas.transform, "button", new Vector2(100f, 0f), new Vector2(80f, 40f)).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var module = (StandaloneInputModule)f.Events.currentInputModule;
        var fake = f.Events.gameObject.AddComponent<FakeTouch>();
        module.inputOverride = fake;
        var at = UiFixture.Screen(new Vector2(100f, 0f));

        // The finger id differs from the touch's index, 0, so the pointer queries below pass only
        // if pointers are kept by finger id.
        fake.Finger = new Touch { fingerId = 3, position = at, phase = TouchPhase.Began };
        f.Step();
        Assert.Equal(0, clicks);
        Assert.True(f.Events.IsPointerOverGameObject(3));
        fake.Finger = new Touch { fingerId = 3, position = at, phase = TouchPhase.Ended };
        f.Step();
        Assert.Equal(1, clicks);
        // With the finger gone, further frames must neither click again nor keep pointer 3 over
        // the button.
        fake.Finger = null;
        f.Step(2);
        Assert.Equal(1, clicks);
        Assert.False(f.Events.IsPointerOverGameObject(3));
    }

    [Fact]
    public void A_disabled_event_system_or_disable_all_delivers_nothing()
    {
        var (f, j) = Setup();
        using var _ = f;
        EventSystem.DisableAll();
        f.Click(UiFixture.Screen(Vector2.Zero), UiFixture.Screen(Vector2.Zero));
        Assert.Empty(j.Events);
        // Lifted before the next part, so that the silence there comes from the component's own
        // enabled flag alone.
        EventSystem.EnableAll();
        f.Events.enabled = false;
        Assert.Null(EventSystem.current);
        f.Click(UiFixture.Screen(Vector2.Zero), UiFixture.Screen(Vector2.Zero));
        Assert.Empty(j.Events);
        f.Events.enabled = true;
        // The same click now arrives, which proves that the earlier silence came from the switches
        // and not from the setup. A count of exactly one also shows that the suppressed clicks are
        // not delivered late.
        f.Click(UiFixture.Screen(Vector2.Zero), UiFixture.Screen(Vector2.Zero));
        Assert.Equal(1, j.Count("click"));
    }

    [Fact]
    public void Event_trigger_entries_run_their_callbacks_and_scroll_reaches_handlers()
    {
        using var f = new UiFixture();
        var img = UiFixture.Image(f.Canvas.transform, "pad", Vector2.Zero, new Vector2(100f, 100f));
        var trigger = img.gameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        // The callback receives the general event data, so it is cast to reach pressPosition,
        // which is in screen pixels: the centre of the 800 by 600 screen is (400, 300).
        trigger.Add(EventTriggerType.PointerDown, d => seen.Add("down at " + ((PointerEventData)d).pressPosition));
        trigger.Add(EventTriggerType.PointerUp, _ => seen.Add("up"));
        f.Ui.UpdateLayout();
        f.Click(UiFixture.Screen(Vector2.Zero), UiFixture.Screen(Vector2.Zero));
        Assert.Equal(new[] { "down at <400, 300>", "up" }, seen);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var f = new UiFixture();
        var button = UiFixture.Image(f.Canvas.transform, "b", Vector2.Zero, new Vector2(50f, 50f)).gameObject.AddComponent<Button>();
        int after = 0;
        // The throwing listener is added first on purpose: the counter can only reach one if the
        // call list carries on past the exception.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => after++);
        f.Ui.UpdateLayout();
        f.Click(UiFixture.Screen(Vector2.Zero), UiFixture.Screen(Vector2.Zero));
        Assert.Equal(1, after);
        Assert.True(f.Logged(LogType.Exception, "boom"));
    }

    [Fact]
    public void A_press_lands_on_what_is_under_a_still_pointer_now()
    {
        var (f, j) = Setup();
        using var _ = f;
        // An offset of 200 is outside the first target, so its journal must stay empty until the
        // pointer moves back.
        f.MoveMouse(UiFixture.Screen(new Vector2(200f, 0f))); f.Step(2);
        // A button appears under the pointer, which has not moved since: the press still finds it.
        var popup = UiFixture.Image(f.Canvas.transform, "popup", new Vector2(200f, 0f), new Vector2(50f, 50f));
        var popupJournal = popup.gameObject.AddComponent<PointerJournal>();
        f.Ui.UpdateLayout();
        f.Step(2);
        f.Press(); f.Step();
        f.Release(); f.Step();
        Assert.Equal(1, popupJournal.Count("click"));
        Assert.Empty(j.Events);
        // Moving onto the first target hovers it again and leaves the popup.
        f.MoveMouse(UiFixture.Screen(Vector2.Zero)); f.Step();
        // This is the target's first event in the whole test, so nothing of the popup's press and
        // release leaked to it.
        Assert.Equal(new[] { "enter" }, j.Events);
        Assert.Equal(1, popupJournal.Count("exit"));
    }
}
