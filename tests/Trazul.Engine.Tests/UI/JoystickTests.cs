/*
 * Drives a `Joystick` through simulated mouse and key input and checks the values it reports and
 * where its knob is drawn. `Make` builds a 100 by 100 background with a 40 by 40 knob inside it,
 * and the tests move the pointer in offsets from the background's centre. Input takes effect on
 * `f.Step()`, so a move, press or release is followed by a step before the stick is read.
 */
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class JoystickTests
{
    static Joystick Make(UiFixture f)
    {
        // The background is 100 units wide, so its rim lies 50 from the centre and a drag of 25
        // reads as 0.5.
        var bg = UiFixture.Image(f.Canvas.transform, Joystick.DefaultName, new Vector2(-200f, -100f), new Vector2(100f, 100f));
        var knob = UiFixture.Image(bg.transform, "Knob", Vector2.Zero, new Vector2(40f, 40f));
        var stick = bg.gameObject.AddComponent<Joystick>();
        stick.background = bg.rectTransform;
        stick.handle = knob.rectTransform;
        // Layout runs once here so that the rects are in place before a test points the mouse at
        // the stick.
        f.Ui.UpdateLayout();
        return stick;
    }

    [Fact]
    public void Dragging_the_knob_gives_values_clamped_to_the_unit_circle()
    {
        using var f = new UiFixture();
        var stick = Make(f);
        Assert.Same(stick, GameObject.Find("Joystick")!.GetComponent<Joystick>());
        var centre = UiFixture.Screen(new Vector2(-200f, -100f));
        // The pointer rests on the centre for a frame before the press, so the press lands on the
        // stick and begins from zero.
        f.MoveMouse(centre); f.Step();
        f.Press(); f.Step();
        f.MoveMouse(centre + new Vector2(25f, 0f)); f.Step();
        f.MoveMouse(centre + new Vector2(25f, -25f)); f.Step();
        Assert.True(stick.IsHeld);
        Approx.Equal(0.5f, stick.Horizontal);
        Approx.Equal(-0.5f, stick.Vertical);
        // Beyond the rim the direction is kept and the length clamped to 1.
        f.MoveMouse(centre + new Vector2(50f, -100f)); f.Step();
        // The raw value is (50, -100) / 50 = (1, -2), of length √5; dividing by that length keeps
        // the direction.
        Approx.Equal(new Vector2(1f, -2f) / MathF.Sqrt(5f), stick.Direction);
        f.MoveMouse(centre + new Vector2(300f, 0f)); f.Step();
        Approx.Equal(1f, stick.Horizontal);
        Approx.Equal(0f, stick.Vertical);
        // The knob stops at the rim, 50 from the centre, though the pointer is 300 away.
        Approx.Equal(new Vector2(50f, 0f), stick.handle!.anchoredPosition);
        f.Release(); f.Step();
        Assert.Equal(0f, stick.Horizontal);
        Approx.Equal(Vector2.Zero, stick.handle.anchoredPosition);
    }

    [Fact]
    public void Dead_zone_snap_and_axis_options_shape_the_values()
    {
        using var f = new UiFixture();
        var stick = Make(f);
        stick.DeadZone = 0.3f;
        stick.snapX = true;
        var centre = UiFixture.Screen(new Vector2(-200f, -100f));
        f.MoveMouse(centre); f.Step();
        f.Press(); f.Step();
        f.MoveMouse(centre + new Vector2(10f, 10f)); f.Step();
        // (10, 10) / 50 gives (0.2, 0.2), about 0.28 long, which is inside the dead zone of 0.3.
        Assert.Equal(Vector2.Zero, stick.Direction);
        f.MoveMouse(centre + new Vector2(20f, 30f)); f.Step();
        // (20, 30) / 50 gives (0.4, 0.6). `snapX` turns 0.4 into a full 1, while the unsnapped
        // axis keeps 0.6 and is not rescaled for the dead zone.
        Assert.Equal(1f, stick.Horizontal);
        Approx.Equal(0.6f, stick.Vertical);
        stick.axisOptions = AxisOptions.Vertical;
        // No step comes between, so the axis option applies when the value is read.
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void Keys_feed_the_same_values_when_no_pointer_holds_it()
    {
        using var f = new UiFixture();
        var stick = Make(f);
        f.Host.Keys.Press(KeyCode.D);
        f.Step();
        Assert.Equal(1f, stick.Horizontal);
        f.Host.Keys.Press(KeyCode.UpArrow);
        f.Step();
        // Right and up together make (1, 1), which is brought back to length 1, so either axis
        // reads √0.5.
        Approx.Equal(MathF.Sqrt(0.5f), stick.Horizontal);
        Approx.Equal(MathF.Sqrt(0.5f), stick.Vertical);
        stick.keyboardInput = false;
        Assert.Equal(Vector2.Zero, stick.Direction);
        stick.keyboardInput = true;
        stick.visualsDisabled = true;
        // Hidden visuals only lose their alpha; the stick goes on reading the keys.
        Assert.Equal(0f, stick.GetComponent<Image>()!.color.a);
        Approx.Equal(MathF.Sqrt(0.5f), stick.Horizontal);
    }

    [Fact]
    public void Hiding_and_showing_the_visuals_gives_back_the_authored_colours()
    {
        using var f = new UiFixture();
        var stick = Make(f);
        var bg = stick.background!.GetComponent<Image>()!;
        var knob = stick.handle!.GetComponent<Image>()!;
        var bgColour = new Color(0.1f, 0.2f, 0.3f, 0.35f);
        var knobColour = new Color(1f, 1f, 1f, 0.8f);
        bg.color = bgColour;
        knob.color = knobColour;

        stick.visualsDisabled = true;
        stick.visualsDisabled = true; // twice: the kept alpha is not overwritten by the hidden one
        Assert.Equal(0f, bg.color.a);
        Assert.Equal(0f, knob.color.a);
        stick.visualsDisabled = false;
        Assert.Equal(bgColour, bg.color);
        Assert.Equal(knobColour, knob.color);

        // Showing visuals that were never hidden changes nothing.
        stick.visualsDisabled = false;
        Assert.Equal(bgColour, bg.color);
    }
}
