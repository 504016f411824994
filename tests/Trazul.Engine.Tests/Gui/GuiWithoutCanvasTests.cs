/*
 * Checks that OnGUI gets its passes without a canvas, by stepping a plain headless fixture and
 * looking for a Repaint.
 */
using Trazul.Engine.Gui;
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.Tests.UI;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.Gui;

public class GuiWithoutCanvasTests
{
    [Fact]
    public void A_behaviour_with_OnGUI_alone_gets_its_passes()
    {
        using var host = new HeadlessFixture();
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        host.Step(2);
        Assert.Contains(EventType.Repaint, probe.Passes);
    }
}
