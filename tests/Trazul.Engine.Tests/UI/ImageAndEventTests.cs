/*
 * Checks how images fill and fit their rectangles, how the wheel and a hovering mouse reach the
 * interface, and how UIEvent treats listeners that change while it runs. The image tests step a
 * frame and read the first draw command, whose rectangle is in pixels from the top left, with the
 * canvas centre at 400, 300. The pointer tests move the mouse or add an input source and then
 * step. The event test needs no fixture.
 */
using Trazul.Engine.Rendering;
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class ImageAndEventTests
{
    [Theory]
    // method, origin, amount -> drawn rect (top-left pixels) and uv (origin top left of the sprite)
    [InlineData(Image.FillMethod.Horizontal, 0, 0.5f, 350f, 250f, 50f, 100f, 0f, 0f, 0.5f, 1f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 425f, 250f, 25f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 350f, 300f, 100f, 50f, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 350f, 250f, 100f, 50f, 0f, 0f, 1f, 0.5f)]
    public void Filled_images_draw_the_filled_part_of_their_rectangle_and_sprite(Image.FillMethod method, int origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var f = new UiFixture();
        var img = UiFixture.Image(f.Canvas.transform, "fill", Vector2.Zero, new Vector2(100f, 100f));
        img.sprite = Sprite.Create(new Texture2D(8, 8));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        f.Step();
        var c = f.Ui.DrawList[0];
        // The square covers 350 to 450 across and 250 to 350 down. Horizontal origin 1 fills from
        // the right, so a quarter starts at 350 + 75 = 425 and at 0.75 of the sprite. Vertical
        // origin 0 fills from the bottom, so half starts at 300 and at 0.5.
        Assert.Equal(new Rect(x, y, w, h), c.Rect);
        Assert.Equal(new Rect(u, v, uw, vh), c.Uv);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        using var f = new UiFixture();
        var img = UiFixture.Image(f.Canvas.transform, "icon", Vector2.Zero, new Vector2(100f, 50f));
        img.sprite = Sprite.Create(new Texture2D(20, 10 * 4));
        img.preserveAspect = true;
        f.Step();
        // A 1:2 sprite in a 100 x 50 box: 25 x 50, centred.
        Assert.Equal(new Rect(387.5f, 275f, 25f, 50f), f.Ui.DrawList[0].Rect);
        // Amounts above 1 read back as 1, with no frame needed.
        img.fillAmount = 2f;
        Assert.Equal(1f, img.fillAmount);
    }

    [Fact]
    public void The_wheel_scrolls_a_scroll_view_under_the_mouse()
    {
        using var f = new UiFixture();
        var view = UiFixture.Image(f.Canvas.transform, "view", Vector2.Zero, new Vector2(100f, 100f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiFixture.Rect(view.transform, "content", Vector2.Zero, new Vector2(100f, 300f));
        content.pivot = new Vector2(0.5f, 1f); content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var moves = new List<Vector2>();
        scroll.onValueChanged.AddListener(moves.Add);
        f.MoveMouse(UiFixture.Screen(Vector2.Zero));
        // Puts the pointer over the view before the wheel turns.
        f.Step();
        f.Host.Runtime.InputSources.Add(new WheelOnce(new Vector2(0f, -2f)));
        f.Step();
        // Two steps down at 20 px a step.
        Approx.Equal(40f, content.anchoredPosition.Y);
        Assert.Single(moves);
        // 50 more steps would be 1000 px, but the content can travel only 300 - 100 = 200.
        f.Host.Runtime.InputSources.Add(new WheelOnce(new Vector2(0f, -50f)));
        f.Step();
        Approx.Equal(200f, content.anchoredPosition.Y);
    }

    /// <summary>
    /// Sets the delta on its first poll only. The test leaves the source in the list, so without
    /// the flag it would set the delta again on later polls.
    /// </summary>
    sealed class WheelOnce(Vector2 delta) : IInputSource
    {
        bool _done;
        public void Poll(InputState state) { if (!_done) { state.MouseScrollDelta = delta; _done = true; } }
    }

    /// <summary>
    /// An invocation runs the listeners present when it began: in the first, the removed one still
    /// runs and the added one waits.
    /// </summary>
    [Fact]
    public void Listeners_changed_during_an_invocation_take_effect_next_time()
    {
        var e = new UIEvent<int>();
        var calls = new List<string>();
        Action<int> second = v => calls.Add("second " + v);
        e.AddListener(v =>
        {
            calls.Add("first " + v);
            e.RemoveListener(second);
            e.AddListener(w => calls.Add("late " + w));
        });
        e.AddListener(second);
        e.Invoke(1);
        Assert.Equal(new[] { "first 1", "second 1" }, calls);
        calls.Clear();
        e.Invoke(2);
        Assert.Equal(new[] { "first 2", "late 2" }, calls);
        // Removing a delegate that was never added changes nothing. Left are the first listener
        // and two late ones, one added by each invocation, which makes 3.
        e.RemoveListener(v => { });
        Assert.Equal(3, e.listenerCount);
    }

    /// <summary>
    /// No button is pressed: hovering alone counts, and asking with id 0 gives the same answer. The
    /// panel reaches 50 from the centre, so the mouse at 300 is off it.
    /// </summary>
    [Fact]
    public void Hovering_the_mouse_reports_the_pointer_over_the_interface()
    {
        using var f = new UiFixture();
        UiFixture.Image(f.Canvas.transform, "panel", Vector2.Zero, new Vector2(100f, 100f));
        f.MoveMouse(UiFixture.Screen(Vector2.Zero)); f.Step();
        Assert.True(f.Events.IsPointerOverGameObject());
        Assert.True(f.Events.IsPointerOverGameObject(0));
        f.MoveMouse(UiFixture.Screen(new Vector2(300f, 0f))); f.Step();
        Assert.False(f.Events.IsPointerOverGameObject());
    }
}
