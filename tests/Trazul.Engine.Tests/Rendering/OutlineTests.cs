/*
 * Checks how Outline components reach the renderer, and what the width setter accepts. Each test
 * builds its scene in a RenderFixture and advances it with Step. The first then reads the outlines
 * recorded per view by the fixture's backend, while the second calls Build directly and reads the
 * system's own Frame.
 */
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

public class OutlineTests
{
    [Fact]
    public void The_render_system_records_an_outline_for_each_enabled_outlined_renderer_in_view()
    {
        using var f = new RenderFixture();
        f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var m = Material.CreateLit(Color.white);
        var shown = RenderFixture.Renderer(PrimitiveMeshes.Sphere, m, new Vector3(0, 0, 10));
        var outline = shown.AddComponent<Outline>();
        outline.OutlineColor = new Color(1f, 0.8f, 0f, 1f);
        outline.OutlineWidth = 2.25f;
        RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(0, 0, -10)).AddComponent<Outline>();         // behind
        RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(1, 0, 10)).AddComponent<Outline>().enabled = false;
        // A zero width drops the outline although its renderer is in view and enabled.
        RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(2, 0, 10)).AddComponent<Outline>().OutlineWidth = 0f;
        var hiddenRenderer = RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(3, 0, 10));
        hiddenRenderer.AddComponent<Outline>();
        hiddenRenderer.GetComponent<MeshRenderer>()!.enabled = false;
        new GameObject("No renderer").AddComponent<Outline>();
        f.Step();

        // Six outlines exist and five are each ruled out by a different condition, so a second
        // entry here means one of those conditions stopped working.
        var draw = Assert.Single(Assert.Single(f.Backend.Views).Outlines);
        Assert.Same(PrimitiveMeshes.Sphere, draw.Mesh);
        Assert.Equal(shown.transform.localToWorldMatrix, draw.World);
        Assert.Equal(outline.OutlineColor, draw.Color);
        Assert.Equal(2.25f, draw.Width);

        // Turned off and on again at run time.
        outline.enabled = false;
        f.Step();
        Assert.Empty(f.Backend.Views[0].Outlines);
        outline.enabled = true;
        shown.transform.position = new Vector3(0, 1, 12);
        f.Step();
        Assert.Equal(shown.transform.localToWorldMatrix, Assert.Single(f.Backend.Views[0].Outlines).World);
    }

    [Fact]
    public void Outlines_keep_the_draw_list_free_of_allocations_and_widths_stay_sane()
    {
        using var f = new RenderFixture();
        f.System.Backend = new NullRenderBackend();
        f.AddCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var m = Material.CreateLit(Color.white);
        // Fills a grid of x from -5 to 4 and z from 0 to 4; i = 37 lands at (2, 0, 3).
        for (int i = 0; i < 50; i++) RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(i % 10 - 5, 0, i / 10)).AddComponent<Outline>();
        // Lets first-use allocations happen before the byte counter is read.
        f.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) f.System.Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty builds still leave 50 entries, so each build must start the list afresh rather
        // than append.
        Assert.Equal(50, f.System.Frame.Outlines.Count);

        var o = new GameObject("O").AddComponent<Outline>();
        Assert.Equal(Outline.DefaultWidth, o.OutlineWidth);
        o.OutlineWidth = -3f;
        Assert.Equal(0f, o.OutlineWidth);
        // MathF.Max(0, NaN) returns NaN, so clamping that way alone would fail here.
        o.OutlineWidth = float.NaN;
        Assert.Equal(0f, o.OutlineWidth);
    }
}
