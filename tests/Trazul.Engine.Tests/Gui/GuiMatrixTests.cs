/*
 * Checks that GUI.matrix applies to drawing and to hit testing alike. One button is drawn under a
 * 2x scale; its rectangle is read back from the draw list, then clicks on either side of its right
 * edge show where it can be pressed.
 */
using Trazul.Engine.Gui;
using Trazul.Engine.Tests.UI;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.Gui;

public class GuiMatrixTests
{
    [Fact]
    public void A_scaled_matrix_scales_drawing_and_pointer_hits_alike()
    {
        using var f = new UiFixture();
        int presses = 0;
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        probe.Draw = () =>
        {
            GUI.matrix = Matrix4x4.CreateScale(2f, 2f, 1f);
            if (GUI.Button(new Rect(10f, 10f, 50f, 20f), "x2")) presses++;
        };
        f.Step();
        // Keeps the last filled rounded rectangle, the button's background: (10, 10, 50, 20)
        // doubled is (20, 20, 100, 40).
        Rect drawn = default;
        for (int i = 0; i < f.Ui.DrawList.Count; i++)
            if (f.Ui.DrawList[i].Kind == UIDrawCommandKind.FillRoundedRect) drawn = f.Ui.DrawList[i].Rect;
        Assert.Equal(new Rect(20f, 20f, 100f, 40f), drawn);
        // (100, 50) on the screen is (50, 25) in GUI coordinates: inside.
        f.Click(new Vector2(100f, 600f - 50f), new Vector2(100f, 600f - 50f));
        Assert.Equal(1, presses);
        // (130, 50) is (65, 25): outside the 10..60 button.
        f.Click(new Vector2(130f, 600f - 50f), new Vector2(130f, 600f - 50f));
        Assert.Equal(1, presses);
    }
}
