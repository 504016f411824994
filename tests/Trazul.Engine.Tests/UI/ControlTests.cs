/*
 * Drives buttons, sliders, toggles and scroll views with mouse and key input and checks the
 * values, events and colours that come out. Each test builds its own UiFixture and places elements
 * by their offset from the centre of the canvas. The pointer tests bring the layout up to date
 * before the first input, then follow mouse changes with Step, which runs the frame that handles
 * them. Results are read from the control's properties, from listeners that count or collect
 * calls, or from the first command of the draw list.
 */
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The button and its group are locked in turn while the other is open, so each has to block
    /// the click by itself. Only the click made with both open is counted.
    /// </summary>
    [Fact]
    public void Button_does_not_click_when_not_interactable_or_under_a_non_interactable_group()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Rect(f.Canvas.transform, "panel", Vector2.Zero, new Vector2(300f, 300f));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = UiFixture.Image(panel, "b", Vector2.Zero, new Vector2(50f, 50f)).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Ui.UpdateLayout();
        var at = UiFixture.Screen(Vector2.Zero);

        button.interactable = false;
        f.Click(at, at);
        group.interactable = false;
        button.interactable = true;
        f.Click(at, at);
        Assert.Equal(0, clicks);
        // The button's own flag is true again here, so the Disabled state comes from the group
        // alone.
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
        group.interactable = true;
        f.Click(at, at);
        Assert.Equal(1, clicks);

        // The listener is held in a variable so that the same delegate goes to both the add and
        // the remove. It adds 10, so had it stayed the invocation would give 12 instead of 2.
        Action counter = () => clicks += 10;
        button.onClick.AddListener(counter);
        button.onClick.RemoveListener(counter);
        button.onClick.Invoke();
        Assert.Equal(2, clicks);
        button.onClick.RemoveAllListeners();
        button.onClick.Invoke();
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The changes build on one another: each row starts from the state the rows before it left, so
    /// moving or dropping one alters what the later rows should expect.
    /// </summary>
    [Fact]
    public void A_control_follows_the_groups_on_its_chain_as_they_come_go_and_it_moves_in_and_out_under_them()
    {
        using var f = new UiFixture();
        var outer = UiFixture.Rect(f.Canvas.transform, "outer", Vector2.Zero, new Vector2(300f, 300f));
        var inner = UiFixture.Rect(outer, "inner", Vector2.Zero, new Vector2(200f, 200f));
        var elsewhere = UiFixture.Rect(f.Canvas.transform, "elsewhere", Vector2.Zero, new Vector2(100f, 100f));
        var button = UiFixture.Image(inner, "b", Vector2.Zero, new Vector2(50f, 50f)).gameObject.AddComponent<Button>();
        // Null until the rows that add the groups have run; later rows reach the groups through
        // these same captured variables.
        CanvasGroup outerGroup = null!, innerGroup = null!;
        // A locked, enabled group anywhere up the chain locks the button, unless a nearer group
        // ignores its parents. The outer group is still locked when the open inner one is added,
        // so the button stays locked; it opens once the inner one ignores its parents, and
        // destroying the inner one brings the outer lock back.
        var steps = new (string What, Action Change, bool Interactable)[]
        {
            ("no group", () => { }, true),
            ("a locked group made above", () => { outerGroup = outer.gameObject.AddComponent<CanvasGroup>(); outerGroup.interactable = false; }, false),
            ("moved out from under it", () => inner.SetParent(elsewhere, false), true),
            ("moved back", () => inner.SetParent(outer, false), false),
            ("the group unlocked", () => outerGroup.interactable = true, true),
            ("locked again and disabled", () => { outerGroup.interactable = false; outerGroup.enabled = false; }, true),
            ("enabled", () => outerGroup.enabled = true, false),
            ("a second, open group nearer", () => innerGroup = inner.gameObject.AddComponent<CanvasGroup>(), false),
            ("the nearer one ignores the one above", () => innerGroup.ignoreParentGroups = true, true),
            ("the nearer one destroyed", () => EngineObject.DestroyImmediate(innerGroup), false),
            ("the outer one destroyed", () => EngineObject.DestroyImmediate(outerGroup), true),
        };
        foreach (var (what, change, interactable) in steps)
        {
            change();
            f.Step();
            Assert.True(interactable == button.IsInteractable(), $"{what}: interactable {button.IsInteractable()}");
            // The button's image is the only graphic in the scene, so the first command carries
            // its tint.
            bool disabledTint = f.Ui.DrawList[0].Color == button.colors.disabledColor;
            // Exactly one of the two may hold: an open button in the disabled colour fails, and so
            // does a locked one in another colour.
            Assert.True(interactable != disabledTint, $"{what}: tinted {f.Ui.DrawList[0].Color}");
        }
    }

    /// <summary>
    /// The tint is read one step after each change, so it has to show in full on the first frame.
    /// The mouse stays over the button to the end and is not released, so pressed must win over
    /// highlighted, and disabled over both.
    /// </summary>
    [Fact]
    public void Press_tint_follows_the_state_of_the_button()
    {
        using var f = new UiFixture();
        var img = UiFixture.Image(f.Canvas.transform, "b", Vector2.Zero, new Vector2(50f, 50f));
        var button = img.gameObject.AddComponent<Button>();
        var colors = ColorBlock.defaultColorBlock;
        colors.pressedColor = new Color(0.5f, 0f, 0f, 1f);
        colors.highlightedColor = new Color(0f, 0.5f, 0f, 1f);
        button.colors = colors;
        f.Ui.UpdateLayout();
        f.MoveMouse(UiFixture.Screen(Vector2.Zero)); f.Step();
        Assert.Equal(new Color(0f, 0.5f, 0f, 1f), f.Ui.DrawList[0].Color);
        f.Press(); f.Step();
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), f.Ui.DrawList[0].Color);
        button.interactable = false;
        f.Step();
        Assert.Equal(colors.disabledColor, f.Ui.DrawList[0].Color);
    }

    /// <summary>
    /// The value follows the pointer's place along the track. The track is 200 wide and centred, so
    /// a press at -50 is 50 from its left end: 50 / 200 = 0.25, which in a range of 0 to 10 gives
    /// 2.5.
    /// </summary>
    [Fact]
    public void Slider_takes_its_value_from_a_press_and_a_drag_and_clamps_and_rounds()
    {
        using var f = new UiFixture();
        var track = UiFixture.Image(f.Canvas.transform, "slider", Vector2.Zero, new Vector2(200f, 20f));
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = UiFixture.Rect(track.transform, "fill", Vector2.Zero, Vector2.Zero);
        var handleArea = UiFixture.Rect(track.transform, "area", Vector2.Zero, Vector2.Zero);
        // Stretches the area over the whole track, so the handle's anchors, which the slider
        // moves, are fractions of the track's width.
        handleArea.anchorMin = Vector2.Zero; handleArea.anchorMax = Vector2.One;
        var handle = UiFixture.Rect(handleArea, "handle", Vector2.Zero, new Vector2(10f, 10f));
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0f; slider.maxValue = 10f;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        f.Ui.UpdateLayout();

        f.MoveMouse(UiFixture.Screen(new Vector2(-50f, 0f))); f.Step();
        f.Press(); f.Step();
        Approx.Equal(2.5f, slider.value);
        // The button is still held, so this is a drag. It ends 400 past the track's right end, and
        // the value stops at the maximum.
        f.MoveMouse(UiFixture.Screen(new Vector2(500f, 0f))); f.Step();
        Approx.Equal(10f, slider.value);
        f.Release(); f.Step();
        // One entry for each change of value; the release leaves the value as it is and adds none.
        Assert.Equal(new[] { 2.5f, 10f }, values);
        Approx.Equal(1f, fill.anchorMax.X);
        Approx.Equal(1f, handle.anchorMin.X);

        slider.wholeNumbers = true;
        // 3.4 rounds to 3, which is 0.3 of the range. The normalised 2 set below lies past the end
        // and gives the maximum, 10.
        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        Approx.Equal(0.3f, slider.normalizedValue);
        slider.normalizedValue = 2f;
        Assert.Equal(10f, slider.value);
        slider.SetValueWithoutNotify(1f);
        Assert.Equal(new[] { 2.5f, 10f, 3f, 10f }, values); // the silent set is not notified
        // NaN does not get through: the value reads back as 0, which is also this slider's
        // minimum.
        slider.value = float.NaN;
        Assert.Equal(0f, slider.value);
    }

    /// <summary>
    /// Toggle a is on before the clicks, so the first click on b has to switch a off as well.
    /// </summary>
    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var f = new UiFixture();
        var group = f.Canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UiFixture.Image(f.Canvas.transform, "a", new Vector2(-100f, 0f), new Vector2(40f, 40f)).gameObject.AddComponent<Toggle>();
        var b = UiFixture.Image(f.Canvas.transform, "b", new Vector2(100f, 0f), new Vector2(40f, 40f)).gameObject.AddComponent<Toggle>();
        a.group = group; b.group = group;
        a.isOn = true;
        var seen = new List<bool>();
        b.onValueChanged.AddListener(seen.Add);
        f.Ui.UpdateLayout();
        f.Click(UiFixture.Screen(new Vector2(100f, 0f)), UiFixture.Screen(new Vector2(100f, 0f)));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        // The last one on cannot be switched off.
        f.Click(UiFixture.Screen(new Vector2(100f, 0f)), UiFixture.Screen(new Vector2(100f, 0f)));
        Assert.True(b.isOn);
        // The second click changes nothing, so the listener hears only the switch to on.
        Assert.Equal(new[] { true }, seen);
    }

    /// <summary>
    /// The vertical position runs from 1 at the top to 0 at the bottom. Content 300 high in a view
    /// 100 high can travel 200, so an offset of 100 reads as 1 - 100 / 200 = 0.5.
    /// </summary>
    [Fact]
    public void Scroll_view_drags_clamps_and_reports_normalised_positions()
    {
        using var f = new UiFixture();
        var view = UiFixture.Image(f.Canvas.transform, "view", Vector2.Zero, new Vector2(100f, 100f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiFixture.Rect(view.transform, "content", Vector2.Zero, new Vector2(100f, 300f));
        // Anchors and pivot sit on the top edge, so an offset of 0 lines up the tops of content
        // and view, and a positive Y moves the content up.
        content.anchorMin = new Vector2(0f, 1f); content.anchorMax = new Vector2(1f, 1f); content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 300f);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Without inertia the content stays where the drag left it, so the offsets can be checked
        // after the release.
        scroll.inertia = false;
        f.Ui.UpdateLayout();
        Approx.Equal(1f, scroll.verticalNormalizedPosition);

        // Drag up by 100 px: the content moves up, showing the middle.
        f.MoveMouse(UiFixture.Screen(Vector2.Zero)); f.Step();
        f.Press(); f.Step();
        // Two moves of 50 in two frames must add up to the full 100 from the point of the press.
        f.MoveMouse(UiFixture.Screen(new Vector2(0f, 50f))); f.Step();
        f.MoveMouse(UiFixture.Screen(new Vector2(0f, 100f))); f.Step();
        f.Release(); f.Step();
        Approx.Equal(100f, content.anchoredPosition.Y);
        Approx.Equal(0.5f, scroll.verticalNormalizedPosition);

        // Dragging far past the end clamps to the bottom.
        f.Click(UiFixture.Screen(Vector2.Zero), UiFixture.Screen(new Vector2(0f, 800f)));
        Approx.Equal(0f, scroll.verticalNormalizedPosition);
        Approx.Equal(200f, content.anchoredPosition.Y);

        // Setting the normalised position moves the content at once; no frame is stepped before
        // the check.
        scroll.verticalNormalizedPosition = 1f;
        Approx.Equal(0f, content.anchoredPosition.Y);
    }

    /// <summary>
    /// Movement type and inertia are not set, so the test rests on the component's defaults being
    /// elastic with inertia. An offset of -40 lies outside the travel of 0 to 200 and has to return
    /// to 0 within 60 frames.
    /// </summary>
    [Fact]
    public void Elastic_scroll_view_springs_back_and_inertia_decays()
    {
        using var f = new UiFixture();
        var view = UiFixture.Image(f.Canvas.transform, "view", Vector2.Zero, new Vector2(100f, 100f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiFixture.Rect(view.transform, "content", Vector2.Zero, new Vector2(100f, 300f));
        content.pivot = new Vector2(0.5f, 1f); content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.horizontal = false;
        f.Ui.UpdateLayout();
        content.anchoredPosition = new Vector2(0f, -40f); // pulled down past the top
        f.Step(60);
        Approx.Equal(0f, content.anchoredPosition.Y, 0.01f);

        scroll.velocity = new Vector2(0f, 300f);
        f.Step();
        float moved = content.anchoredPosition.Y;
        Assert.True(moved > 0f);
        f.Step(240);
        // The velocity must reach exactly zero, not just a small value, so that a decaying scroll
        // comes to rest.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.True(content.anchoredPosition.Y <= 200f + 0.01f);
    }

    /// <summary>
    /// Neighbours are found by position: right is 200 away from left and farRight 400, so the
    /// nearer one is taken, and with nothing on the far side the search gives null.
    /// </summary>
    [Fact]
    public void Navigation_moves_the_selection_by_geometry_and_submit_clicks()
    {
        using var f = new UiFixture();
        var left = UiFixture.Image(f.Canvas.transform, "left", new Vector2(-100f, 0f), new Vector2(40f, 40f)).gameObject.AddComponent<Button>();
        var right = UiFixture.Image(f.Canvas.transform, "right", new Vector2(100f, 0f), new Vector2(40f, 40f)).gameObject.AddComponent<Button>();
        var farRight = UiFixture.Image(f.Canvas.transform, "far", new Vector2(300f, 0f), new Vector2(40f, 40f)).gameObject.AddComponent<Button>();
        var up = UiFixture.Image(f.Canvas.transform, "up", new Vector2(-100f, 150f), new Vector2(40f, 40f)).gameObject.AddComponent<Button>();
        f.Ui.UpdateLayout();
        Assert.Same(right, left.FindSelectableOnRight());
        Assert.Same(up, left.FindSelectableOnUp());
        Assert.Null(left.FindSelectableOnLeft());
        Assert.Same(farRight, right.FindSelectableOnRight());

        int clicks = 0;
        right.onClick.AddListener(() => clicks++);
        f.Events.SetSelectedGameObject(left.gameObject);
        f.Host.Keys.Press(KeyCode.RightArrow); f.Step();
        // The arrow is let go and a frame stepped, so it is no longer held when Return is tapped.
        f.Host.Keys.Release(KeyCode.RightArrow); f.Step();
        Assert.Same(right.gameObject, f.Events.currentSelectedGameObject);
        f.Host.Keys.Tap(KeyCode.Return); f.Step();
        Assert.Equal(1, clicks);

        var nav = right.navigation;
        nav.mode = Trazul.Engine.UI.Navigation.Mode.Explicit;
        // left lies on the opposite side of right, so getting it as the right neighbour shows that
        // the explicit link is used instead of positions.
        nav.selectOnRight = left;
        right.navigation = nav;
        Assert.Same(left, right.FindSelectableOnRight());
    }
}
