/*
 * Checks that a window can be dragged and that its contents move with it. GUI.Window returns the
 * window's rectangle, which the test stores and passes in again on the next pass; without that the
 * drag would be lost.
 */
using Trazul.Engine.Gui;
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.Tests.UI;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.Gui;

public class GuiWindowTests
{
    [Fact]
    public void A_window_moves_when_dragged_by_its_drag_area_and_its_buttons_stay_inside()
    {
        using var f = new UiFixture();
        var window = new Rect(100f, 100f, 200f, 150f);
        int presses = 0;
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        probe.Draw = () => window = GUI.Window(7, window, id =>
        {
            Assert.Equal(7, id);
            if (GUI.Button(new Rect(10f, 50f, 80f, 30f), "In")) presses++;
            // The drag strip is in window coordinates. The press at (150, 110) is (50, 10) inside
            // the window, within the strip's 20 px and clear of the button.
            GUI.DragWindow(new Rect(0f, 0f, 200f, 20f));
        }, "Tools");
        f.Step();
        // Drag the title bar by (30, 40) in top-left coordinates.
        f.MoveMouse(new Vector2(150f, 600f - 110f)); f.Step();
        f.Press(); f.Step();
        f.MoveMouse(new Vector2(180f, 600f - 150f)); f.Step();
        f.Release(); f.Step();
        Assert.Equal(new Rect(130f, 140f, 200f, 150f), window);
        // The button moved with the window: it now sits at (140..220, 190..220).
        f.Click(new Vector2(150f, 600f - 200f), new Vector2(150f, 600f - 200f));
        Assert.Equal(1, presses);
    }
}
