/*
 * Checks which button gets a click where an immediate-mode button overlaps a canvas button. Both
 * count their clicks, so a press that leaked through would show in the second counter.
 */
using Trazul.Engine.Gui;
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.Tests.UI;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.Gui;

public class GuiOverCanvasTests
{
    [Fact]
    public void An_immediate_mode_button_over_a_canvas_button_takes_the_press()
    {
        using var f = new UiFixture();
        // Centred at (50, 550) from the bottom left of the 800 x 600 screen, it covers the
        // top-left 100 px square; the immediate-mode button covers 60 px of it.
        var button = UiFixture.Image(f.Canvas.transform, "under", new Vector2(-350f, 250f), new Vector2(100f, 100f)).gameObject.AddComponent<Button>();
        int canvasClicks = 0, guiClicks = 0;
        button.onClick.AddListener(() => canvasClicks++);
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        probe.Draw = () => { if (GUI.Button(new Rect(0f, 0f, 60f, 60f), "over")) guiClicks++; };
        f.Step();
        // Top-left (30, 30) is bottom-left (30, 570): inside both.
        f.Click(new Vector2(30f, 570f), new Vector2(30f, 570f));
        Assert.Equal(1, guiClicks);
        Assert.Equal(0, canvasClicks);
        // Outside the immediate-mode button the canvas button still works.
        f.Click(new Vector2(90f, 510f), new Vector2(90f, 510f));
        Assert.Equal(1, canvasClicks);
    }
}
