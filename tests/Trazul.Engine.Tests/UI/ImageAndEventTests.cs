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
        f.Step();
        f.Host.Runtime.InputSources.Add(new WheelOnce(new Vector2(0f, -2f)));
        f.Step();
        // Two steps down at 20 px a step.
        Approx.Equal(40f, content.anchoredPosition.Y);
        Assert.Single(moves);
        f.Host.Runtime.InputSources.Add(new WheelOnce(new Vector2(0f, -50f)));
        f.Step();
        Approx.Equal(200f, content.anchoredPosition.Y);
    }

    sealed class WheelOnce(Vector2 delta) : IInputSource
    {
        bool _done;
        public void Poll(InputState state) { if (!_done) { state.MouseScrollDelta = delta; _done = true; } }
    }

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
        e.RemoveListener(v => { });
        Assert.Equal(3, e.listenerCount);
    }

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

public class RadialFillTests
{
    [Theory]
    // method, origin, clockwise, fill, point (u, v) -> inside
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, 0.2f, 0.4f, true)]   // bottom start, clockwise: the lower-left quarter first
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, 0.8f, 0.4f, false)]
    [InlineData(Image.FillMethod.Radial360, 0, false, 0.25f, 0.8f, 0.4f, true)]  // counter-clockwise: lower-right first
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.5f, 0.9f, 0.5f, true)]    // top start, clockwise: the right half
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.5f, 0.1f, 0.5f, false)]
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, 0.2f, 0.8f, true)]     // bottom-left corner, from the left edge
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, 0.8f, 0.2f, false)]
    [InlineData(Image.FillMethod.Radial90, 0, false, 0.5f, 0.8f, 0.2f, true)]    // from the bottom edge
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f, 0.2f, 0.3f, true)]    // bottom edge, from the left
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f, 0.8f, 0.3f, false)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 1f, 0.8f, 0.4f, true)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0f, 0.2f, 0.4f, false)]
    public void Radial_sectors_start_at_their_origin_and_turn_the_chosen_way(Image.FillMethod method, int origin, bool clockwise, float fill, float u, float v, bool inside)
        => Assert.Equal(inside, RadialFill.Inside(u, v, method, origin, clockwise, fill));

    [Fact]
    public void A_radial_dial_draws_a_partly_transparent_copy_rewritten_only_when_the_fill_changes()
    {
        using var f = new UiFixture();
        var tex = new Texture2D(16, 16);
        tex.Fill(Color.red);
        var dial = UiFixture.Image(f.Canvas.transform, "dial", Vector2.Zero, new Vector2(64f, 64f));
        dial.sprite = Sprite.Create(tex);
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.fillAmount = 0.5f;
        f.Step();
        var drawn = Assert.IsType<Texture2D>(f.Ui.DrawList[0].Asset);
        int version = drawn.version;
        // Bottom start, clockwise, half: the left half is filled.
        Assert.Equal(1f, drawn.GetPixel(2, 8).a);
        Assert.Equal(0f, drawn.GetPixel(13, 8).a);
        Assert.Equal(Color.red.r, drawn.GetPixel(2, 8).r);
        f.Step(3);
        Assert.Same(drawn, f.Ui.DrawList[0].Asset);
        Assert.Equal(version, drawn.version);
        dial.fillAmount = 0.75f;
        f.Step();
        Assert.Same(drawn, f.Ui.DrawList[0].Asset);
        Assert.True(drawn.version > version);
        Assert.Equal(1f, drawn.GetPixel(8, 13).a);
    }
}
