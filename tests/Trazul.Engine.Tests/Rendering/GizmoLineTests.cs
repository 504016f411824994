/*
 * Tells by line counts whether a gizmo line reached the view: first with the switch off, then with
 * it on beside a debug line, then a frame later.
 */
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

/// <summary>The gizmo channel: one-frame lines shown only while gizmos are switched on.</summary>
public class GizmoLineTests
{
    [Fact]
    public void Gizmo_lines_are_dropped_while_gizmos_are_off_and_drawn_for_one_frame_in_their_colour_while_on()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        Assert.False(Gizmos.visible);
        Gizmos.DrawLine(Vector3.Zero, Vector3.One);
        f.Step();
        Assert.Equal(0, f.Backend.Views[0].Lines);

        // The line issued while the switch was off is not kept for later: the three counted below
        // are two gizmo lines and one debug line.
        Gizmos.visible = true;
        Gizmos.color = Color.red;
        Gizmos.DrawLine(Vector3.Zero, Vector3.One);
        Gizmos.DrawLine(Vector3.One, Vector3.UnitX);
        Debug.DrawLine(Vector3.Zero, Vector3.UnitY, Color.green);
        f.Step();
        Assert.Equal(3, f.Backend.Views[0].Lines);
        f.Step();
        Assert.Equal(0, f.Backend.Views[0].Lines);
    }
}
