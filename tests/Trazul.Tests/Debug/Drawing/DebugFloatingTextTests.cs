/*
 * Checks the debug labels headlessly, through the static draw call and the pool behind it. One
 * test registers the label template, draws twice, reads the pool's active count and steps a frame
 * to see it empty. The other leaves the template out and expects one warning and no label.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.UI;

namespace Trazul.Tests.Debug.Drawing;

/// <summary>Floating labels live one frame: drawn, shown facing the camera, taken back at the frame's end.</summary>
public class DebugFloatingTextTests
{
    [Fact]
    public void Two_labels_drawn_in_a_frame_show_that_frame_and_none_the_next_unless_drawn_again()
    {
        using var host = new HeadlessFixture();
        DiagnosticsBuilder.RegisterTemplates();
        var cam = new GameObject("Camera").transform;
        cam.position = new Vector3(0, 10, -10);
        // The pitch makes the camera's forward differ from world Z, so an offset of (0, 0, 2)
        // wrongly added in world space, giving (1, 0, 2), would fail the position check.
        cam.rotation = Quaternions.Euler(45f, 0f, 0f);

        DebugFloatingText.Draw(new Vector3(1, 0, 0), new Vector3(0, 0, 2), "first", Color.red, cam);
        DebugFloatingText.Draw(new Vector3(5, 0, 0), Vector3.Zero, "second", Color.white, null);
        var pool = DebugFloatingTextPool._pInstance;
        Assert.Equal(2, pool._pActiveCount);
        var labels = pool.GetComponentsInChildren<DebugFloatingText>();
        var first = labels.Single(l => l._uiText!.text == "first");
        Assert.Equal(Color.red, first._uiText!.color);
        // The offset is taken along the camera's forward; the label looks the way the camera looks.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0) + cam.forward * 2f, first.transform.position) < 1e-4f);
        Assert.True(Quaternion.Dot(cam.rotation, first.transform.rotation) > 0.9999f);

        host.Step(1);
        Assert.Equal(0, pool._pActiveCount);
        // Drawing after the release shows that an emptied pool still hands out labels, and that
        // the count restarts at 1.
        DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "again", Color.white, null);
        Assert.Equal(1, pool._pActiveCount);
    }

    [Fact]
    public void Without_the_label_template_drawing_does_nothing()
    {
        using var host = new HeadlessFixture();
        DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "nowhere", Color.white, null);
        // The second call is there for the warning count below: two failed draws must log one
        // line, not one each.
        DebugFloatingText.Draw(Vector3.Zero, Vector3.Zero, "nowhere", Color.white, null);
        Assert.Equal(0, DebugFloatingTextPool._pInstance._pActiveCount);
        Assert.Equal(1, host.Log.Count(LogType.Warning, "DebugFloatingText is missing"));
        Assert.True(host.Log.Errors.Count == 0, string.Join("\n", host.Log.Errors));
    }
}
