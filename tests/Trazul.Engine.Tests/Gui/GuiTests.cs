/*
 * Exercises the immediate-mode GUI through real frames: passes, keys, buttons, scrolling, layout,
 * styles, input controls, depth and error handling. A test hands its drawing code to a GuiProbe,
 * which runs it in every OnGUI pass, then scripts the mouse or keys and steps the host so that the
 * input is polled. Because the drawing code runs several times a frame, control values live in
 * locals that the delegate captures and writes back. Results are read from those locals, the
 * recorded passes, the draw list or the log.
 */
using Trazul.Engine.Gui;
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.Tests.UI;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.Gui;

/// <summary>A behaviour whose OnGUI is a test's delegate.</summary>
internal sealed class GuiProbe : Behaviour
{
    public Action? Draw;
    /// <summary>
    /// Filled before Draw runs, so a pass is recorded even when Draw is null or throws.
    /// </summary>
    public readonly List<EventType> Passes = new();
    protected override void OnGUI()
    {
        Passes.Add(Event.current.type);
        Draw?.Invoke();
    }
}

public class GuiTests
{
    // The host's screen is 800 x 600; GUI positions are top-left, the scripted mouse bottom-left.
    static void Mouse(UiFixture f, float x, float y) => f.MoveMouse(new Vector2(x, 600f - y));

    /// <summary>
    /// Takes three frames, one each for moving, pressing and releasing, so the control sees them as
    /// separate events. A press without the first frame would come before the pointer had settled
    /// on the control.
    /// </summary>
    static void ClickAt(UiFixture f, float x, float y)
    {
        Mouse(f, x, y); f.Step();
        f.Press(); f.Step();
        f.Release(); f.Step();
    }

    [Fact]
    public void Each_frame_runs_layout_and_repaint_and_input_adds_passes()
    {
        using var f = new UiFixture();
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        f.Step();
        // Drops the passes of the first frame, so the comparison covers exactly one idle frame.
        probe.Passes.Clear();
        f.Step();
        Assert.Equal(new[] { EventType.Layout, EventType.Repaint }, probe.Passes);
        probe.Passes.Clear();
        f.Press(); f.Step();
        // The input event gets a Layout pass of its own before it, and the frame's usual Layout
        // and Repaint follow: four passes instead of two.
        Assert.Equal(new[] { EventType.Layout, EventType.MouseDown, EventType.Layout, EventType.Repaint }, probe.Passes);
    }

    [Fact]
    public void Keys_reach_the_passes_on_the_frames_they_go_down_and_up_and_not_while_held_or_idle()
    {
        using var f = new UiFixture();
        var seen = new List<string>();
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        probe.Draw = () =>
        {
            var e = Event.current;
            if (e.type is EventType.KeyDown or EventType.KeyUp) seen.Add(e.type + " " + e.keyCode);
        };
        f.Step();
        // The rows run in order on one host and build on each other: "held" needs the key left
        // down by "pressed". A tap shows its KeyDown in its own frame and its KeyUp in the next,
        // hence the last row. An empty string means no key events.
        var frames = new (string What, Action Input, string Events)[]
        {
            ("pressed", () => f.Host.Keys.Press(KeyCode.A), "KeyDown A"),
            ("held", () => { }, ""),
            ("released", () => f.Host.Keys.Release(KeyCode.A), "KeyUp A"),
            ("idle", () => { }, ""),
            ("tapped within a frame", () => f.Host.Keys.Tap(KeyCode.B), "KeyDown B"),
            ("after the tap", () => { }, "KeyUp B"),
        };
        foreach (var (what, input, events) in frames)
        {
            // Cleared before the input, so a row is compared with the events of its own frame
            // alone.
            seen.Clear();
            input();
            f.Step();
            Assert.True(events == string.Join(",", seen), $"{what}: {string.Join(",", seen)}");
        }
    }

    [Fact]
    public void Button_fires_once_on_release_over_itself_and_not_when_released_outside_or_disabled()
    {
        using var f = new UiFixture();
        int presses = 0;
        bool enabled = true;
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        probe.Draw = () =>
        {
            // Set again in every pass from the captured local, so changing that local between
            // frames is enough to disable the button.
            GUI.enabled = enabled;
            if (GUI.Button(new Rect(10f, 10f, 100f, 30f), "Press")) presses++;
        };
        f.Step();
        ClickAt(f, 50f, 20f);
        Assert.Equal(1, presses);

        // Presses on the button but drags to (300, 300) before releasing, so the count must stay
        // at 1.
        Mouse(f, 50f, 20f); f.Step();
        f.Press(); f.Step();
        Mouse(f, 300f, 300f); f.Step();
        f.Release(); f.Step();
        Assert.Equal(1, presses);
        // The release must also clear the hot control when it happens outside the button;
        // otherwise the button would go on holding the mouse.
        Assert.Equal(0, GUIUtility.hotControl);

        enabled = false;
        ClickAt(f, 50f, 20f);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void A_button_scrolled_out_of_a_scroll_view_cannot_be_pressed()
    {
        using var f = new UiFixture();
        var scroll = Vector2.Zero;
        int low = 0, top = 0;
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        probe.Draw = () =>
        {
            // The view returns the new offset and takes it back in the next pass. The offset
            // therefore lives in the test's local, which lets the test scroll by assigning to it.
            scroll = GUI.BeginScrollView(new Rect(0f, 0f, 200f, 100f), scroll, new Rect(0f, 0f, 180f, 400f));
            if (GUI.Button(new Rect(0f, 0f, 150f, 30f), "Top")) top++;
            if (GUI.Button(new Rect(0f, 300f, 150f, 30f), "Low")) low++;
            GUI.EndScrollView();
        };
        f.Step();
        // The low button lies at y 300..330, below the 100 px view: a press there reaches nothing.
        ClickAt(f, 50f, 310f);
        Assert.Equal(0, low);
        ClickAt(f, 50f, 10f);
        Assert.Equal(1, top);

        // At offset 290 the low button shows at 300 - 290 = 10 to 40, so the click at y 20 lands
        // on it.
        scroll = new Vector2(0f, 290f);
        f.Step();
        ClickAt(f, 50f, 20f);
        Assert.Equal(1, low);
        Assert.Equal(1, top);
        // The top button is now scrolled out above the view.
        ClickAt(f, 50f, 5f);
        Assert.Equal(1, top);
        Approx.Equal(290f, scroll.Y);

        // Clamped to the content: 400 - 100 at most.
        scroll = new Vector2(0f, 5000f);
        f.Step();
        Approx.Equal(300f, scroll.Y);
        // The scrolled content is clipped in the drawing.
        bool clipped = false;
        for (int i = 0; i < f.Ui.DrawList.Count; i++)
            if (f.Ui.DrawList[i].Kind == UIDrawCommandKind.PushScissor && f.Ui.DrawList[i].Rect.height == 100f) clipped = true;
        // The scissor is recognised by its height, the 100 px of the view.
        Assert.True(clipped);
    }

    [Fact]
    public void Layout_scroll_view_in_an_area_lays_out_buttons_and_clips_presses()
    {
        using var f = new UiFixture();
        var scroll = Vector2.Zero;
        var hits = new List<string>();
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        probe.Draw = () =>
        {
            GUILayout.BeginArea(new Rect(100f, 100f, 200f, 150f));
            GUILayout.Label("Debug");
            scroll = GUILayout.BeginScrollView(scroll, GUILayout.Height(100f));
            for (int i = 0; i < 8; i++)
                if (GUILayout.Button("Item " + i, GUILayout.Height(30f))) hits.Add("Item " + i);
            GUILayout.EndScrollView();
            GUILayout.EndArea();
        };
        f.Step(2);
        // Label: 13 px text + 6 padding + 4 margin = 23 px; the scroll view starts below it, each button row is 30 + 6.
        ClickAt(f, 150f, 100f + 23f + 3f + 10f);
        // The click is at y 136: 23 px of label, 3 px of margin and 10 px into the first row.
        Assert.Equal(new[] { "Item 0" }, hits);
        // Item 3 starts at 3 * 36 + 3 = 111 inside the 100 px view: hidden, not pressable.
        ClickAt(f, 150f, 100f + 23f + 111f + 10f);
        Assert.Equal(new[] { "Item 0" }, hits);
        // The wheel scrolls while over the view.
        Mouse(f, 150f, 150f); f.Step();
        // The source delivers its delta on one poll, so the second frame adds no more scrolling. A
        // delta of -5 moves the content 100 px, which is 20 px per unit; eight rows of 36 px leave
        // enough room for that without clamping.
        f.Host.Runtime.InputSources.Add(new ScrollOnce(new Vector2(0f, -5f)));
        f.Step(2);
        Approx.Equal(100f, scroll.Y);
        // With the content moved up by 100, Item 3 starts 11 px into the view, so the same content
        // point is now clicked 100 px higher.
        ClickAt(f, 150f, 100f + 23f + 111f + 10f - 100f);
        Assert.Equal(new[] { "Item 0", "Item 3" }, hits);
    }

    sealed class ScrollOnce(Vector2 delta) : IInputSource
    {
        /// <summary>
        /// The source stays in InputSources after its turn; without this flag it would scroll again
        /// in every later frame.
        /// </summary>
        bool _done;
        public void Poll(InputState state) { if (!_done) { state.MouseScrollDelta = delta; _done = true; } }
    }

    [Fact]
    public void Horizontal_layout_with_fixed_widths_and_flexible_space()
    {
        using var f = new UiFixture();
        var rects = new Rect[2];
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        probe.Draw = () =>
        {
            GUILayout.BeginArea(new Rect(0f, 0f, 400f, 100f));
            GUILayout.BeginHorizontal();
            GUILayout.Button("A", GUILayout.Width(60f));
            // Read in the Repaint pass, right after the button has been drawn, because LastRect
            // depends on what is newest in the draw list. Reading it later would find button B.
            if (Event.current.type == EventType.Repaint) rects[0] = LastRect();
            GUILayout.FlexibleSpace();
            GUILayout.Button("B", GUILayout.Width(80f));
            if (Event.current.type == EventType.Repaint) rects[1] = LastRect();
            GUILayout.EndHorizontal();
            GUILayout.EndArea();
        };
        f.Step();
        // The skin's button has 4 px side margins: A at 4..64, B pushed to the right edge 316..396.
        Approx.Equal(4f, rects[0].x);
        Approx.Equal(60f, rects[0].width);
        // The right edge less margin and width: 400 - 4 - 80 = 316. The flexible space takes up
        // all the room between the buttons.
        Approx.Equal(316f, rects[1].x);
        Approx.Equal(80f, rects[1].width);

        // Searches backwards for the newest match. With none it returns an empty rectangle, which
        // fails the width checks.
        Rect LastRect()
        {
            // The button just drawn is the last filled rounded rectangle in the draw list.
            var list = f.Ui.DrawList;
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].Kind == UIDrawCommandKind.FillRoundedRect) return list[i].Rect;
            return default;
        }
    }

    [Fact]
    public void Styles_measure_content_with_padding_wrapping_and_fixed_sizes()
    {
        using var f = new UiFixture();
        // The padding adds 2 + 3 = 5 px to the width and 4 + 5 = 9 px to the height, the constants
        // added in the sums below.
        var style = new GUIStyle { fontSize = 10, padding = new RectOffset(2, 3, 4, 5) };
        // 5 px per character, one 10 px line (the fixed-advance measurer).
        Approx.Equal(new Vector2(5f * 5f + 5f, 10f + 9f), style.CalcSize(new GUIContent("hello")));
        // The widest line sets the width. The first line is 10 px high and each further line adds
        // 12, giving 30 x 43 px.
        Approx.Equal(new Vector2(25f + 5f, 10f + 12f * 2f + 9f), style.CalcSize(new GUIContent("hello\nab\nc")));
        style.wordWrap = true;
        // "aaaa bbbb" is 45 px; in 30 px of inner width it wraps into two lines.
        Approx.Equal(10f + 12f + 9f, style.CalcHeight(new GUIContent("aaaa bbbb"), 35f));
        // Fixed sizes replace the measured ones, padding included, whatever the text or the width
        // offered.
        style.fixedWidth = 77f;
        style.fixedHeight = 11f;
        Approx.Equal(new Vector2(77f, 11f), style.CalcSize(new GUIContent("anything")));
        Approx.Equal(11f, style.CalcHeight(new GUIContent("anything"), 10f));
        style.richText = true;
        // Zero turns the fixed width off; left at 77 it would hide the measurement. The tags take
        // no room, so three characters give 5 + 15 = 20 px.
        style.fixedWidth = 0f;
        Approx.Equal(5f + 5f * 3f, style.CalcSize(new GUIContent("<color=red>abc</color>")).X);
    }

    [Fact]
    public void Toggle_slider_repeat_button_and_text_field_respond()
    {
        using var f = new UiFixture();
        bool on = false;
        float value = 0f;
        int repeats = 0;
        string text = "ab";
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        probe.Draw = () =>
        {
            on = GUI.Toggle(new Rect(0f, 0f, 100f, 20f), on, "On");
            value = GUI.HorizontalSlider(new Rect(0f, 50f, 112f, 12f), value, 0f, 10f);
            if (GUI.RepeatButton(new Rect(0f, 100f, 100f, 20f), "Hold")) repeats++;
            text = GUI.TextField(new Rect(0f, 150f, 100f, 20f), text);
        };
        f.Step();
        ClickAt(f, 10f, 10f);
        Assert.True(on);

        // The 12 px thumb travels 100 px: a press at x = 56 centres it at the middle.
        Mouse(f, 56f, 55f); f.Step();
        f.Press(); f.Step();
        // The thumb's centre starts at 6 px, so (56 - 6) / 100 of the range 0..10 is 5.
        Approx.Equal(5f, value);
        // The pointer leaves the slider, which ends at x 112, but the held press keeps driving it
        // and the value stops at its maximum.
        Mouse(f, 200f, 55f); f.Step();
        Approx.Equal(10f, value);
        f.Release(); f.Step();

        Mouse(f, 10f, 110f); f.Step();
        // RepeatButton returns true once per frame while held, so five frames count five; the
        // release frame adds none.
        f.Press(); f.Step(5);
        f.Release(); f.Step();
        Assert.Equal(5, repeats);

        // The click gives the field the keyboard. Backspace then takes the b, and the typed text
        // follows the a: "axy".
        ClickAt(f, 10f, 160f);
        f.Host.Keys.Tap(KeyCode.Backspace); f.Step();
        f.Host.Runtime.InputSources.Add(new TypeOnce("xy"));
        f.Step();
        Assert.Equal("axy", text);
        // The caret: Home then a character inserts at the start; Left then Delete removes before the end.
        f.Host.Keys.Tap(KeyCode.Home); f.Step();
        f.Host.Runtime.InputSources.Add(new TypeOnce("Z"));
        f.Step();
        Assert.Equal("Zaxy", text);
        // With the caret at the end, Delete has nothing to remove. One step left puts it before
        // the y, which the next Delete takes.
        f.Host.Keys.Tap(KeyCode.End); f.Step();
        f.Host.Keys.Tap(KeyCode.Delete); f.Step();
        Assert.Equal("Zaxy", text);
        f.Host.Keys.Tap(KeyCode.LeftArrow); f.Step();
        f.Host.Keys.Tap(KeyCode.Delete); f.Step();
        Assert.Equal("Zax", text);
        // Return leaves the field: typing no longer changes it.
        f.Host.Keys.Tap(KeyCode.Return); f.Step();
        f.Host.Runtime.InputSources.Add(new TypeOnce("q"));
        f.Step();
        Assert.Equal("Zax", text);
    }

    sealed class TypeOnce(string text) : IInputSource
    {
        /// <summary>
        /// Keeps the text from being typed again in later frames, as the source is not removed from
        /// the list.
        /// </summary>
        bool _done;
        public void Poll(InputState state) { if (!_done) { state.AddText(text); _done = true; } }
    }

    [Fact]
    public void Lower_depth_takes_the_press_first_and_colours_tint_the_drawing()
    {
        using var f = new UiFixture();
        int back = 0, front = 0;
        var a = new GameObject("back").AddComponent<GuiProbe>();
        // Both buttons cover the same square, so depth alone decides: -5 lies in front of 5,
        // although this probe was created first.
        a.Draw = () => { GUI.depth = 5; if (GUI.Button(new Rect(0f, 0f, 100f, 100f), "back")) back++; };
        var b = new GameObject("front").AddComponent<GuiProbe>();
        b.Draw = () =>
        {
            GUI.depth = -5;
            GUI.color = new Color(1f, 1f, 1f, 0.5f);
            GUI.Box(new Rect(200f, 0f, 50f, 50f), "");
            // Resets the tint so that it applies to the box and not to the button after it.
            GUI.color = Color.white;
            if (GUI.Button(new Rect(0f, 0f, 100f, 100f), "front")) front++;
        };
        f.Step(2);
        ClickAt(f, 50f, 50f);
        Assert.Equal(1, front);
        Assert.Equal(0, back);
        bool tinted = false;
        for (int i = 0; i < f.Ui.DrawList.Count; i++)
        {
            var c = f.Ui.DrawList[i];
            // The box is the shape at x 200. Its own alpha of 0.85 is multiplied by the tint's
            // 0.5, giving 0.425.
            if (c.Kind == UIDrawCommandKind.FillRoundedRect && c.Rect.x == 200f) tinted = MathF.Abs(c.Color.a - 0.85f * 0.5f) < 1e-4f;
        }
        Assert.True(tinted);
    }

    [Fact]
    public void Unbalanced_calls_and_unknown_styles_are_logged_not_fatal()
    {
        using var f = new UiFixture();
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        probe.Draw = () =>
        {
            // Breaks the pairing both ways: an end with no begin, then a begin that is never
            // ended.
            GUI.EndGroup();
            GUI.BeginGroup(new Rect(0f, 0f, 10f, 10f));
            GUI.Label(new Rect(0f, 0f, 10f, 10f), "x", "noSuchStyle");
        };
        f.Step(2);
        Assert.True(f.Logged(LogType.Error, "without a matching begin"));
        // The style is looked up in several passes over two frames, yet the warning may appear
        // just once.
        Assert.Single(f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("noSuchStyle"));
        // Ending on Repaint shows that the errors in earlier passes did not stop the frame's
        // remaining passes.
        Assert.Equal(EventType.Repaint, probe.Passes[^1]);
    }
}
