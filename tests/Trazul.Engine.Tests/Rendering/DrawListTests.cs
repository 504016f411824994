/*
 * Checks what the renderer hands to its backend for a given scene: which objects are drawn, how
 * they are batched, and in what order cameras and transparent objects come. The usual path is to
 * build a scene in a RenderFixture, call Step to run a frame, then read the recording backend. Its
 * Views give a summary for each camera drawn, while Last is the draw list itself, with its batches
 * and instance matrices. Scene changes have to come before the Step that should show them. The
 * last test leaves frames aside and checks the versions, bounds and material copies of meshes and
 * renderers.
 */
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void Two_thousand_renderers_of_one_mesh_and_material_become_one_instanced_batch()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 80, -80), Vector3.Zero);
        var material = Material.CreateLit(Color.red);
        var other = Material.CreateLit(Color.blue);
        // Lays out a grid of 50 by 40, with x from -25 to 24 and z from -20 to 19. The camera must
        // see all of it, since a culled cube would lower the expected count of 2000.
        for (int i = 0; i < 2000; i++)
            RenderFixture.Renderer(PrimitiveMeshes.Cube, material, new Vector3(i % 50 - 25, 0, i / 50 - 20));
        // A second pair of mesh and material must get a batch of its own rather than join or split
        // the first.
        for (int i = 0; i < 10; i++)
            RenderFixture.Renderer(PrimitiveMeshes.Sphere, other, new Vector3(i, 2, 0));
        f.Step();

        var view = Assert.Single(f.Backend.Views);
        Assert.Equal(2, view.Batches.Count);
        Assert.Contains(view.Batches, b => b.Mesh == PrimitiveMeshes.Cube && b.Material == material && b.Instances == 2000);
        Assert.Contains(view.Batches, b => b.Mesh == PrimitiveMeshes.Sphere && b.Material == other && b.Instances == 10);
    }

    [Fact]
    public void Instance_matrices_are_the_renderers_world_matrices()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 10, -20), Vector3.Zero);
        var m = Material.CreateLit(Color.white);
        var a = RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(-2, 0, 0));
        var b = RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(2, 1, 0));
        b.transform.localScale = new Vector3(2f);
        f.Step();
        var list = f.Backend.Last!;
        // Both cubes share mesh and material, so the first batch holds them both. Its matrices are
        // a run in the list's shared Instances, beginning at InstanceStart, and their order within
        // the run is not relied on.
        ref var batch = ref list.Batches[0];
        var worlds = new List<Matrix4x4>();
        for (int i = 0; i < batch.InstanceCount; i++) worlds.Add(list.Instances[batch.InstanceStart + i]);
        Assert.Contains(a.transform.localToWorldMatrix, worlds);
        Assert.Contains(b.transform.localToWorldMatrix, worlds);
    }

    [Fact]
    public void Culled_disabled_inactive_and_masked_renderers_are_left_out()
    {
        using var f = new RenderFixture();
        var cam = f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // Draws every layer but 5, the layer given to one of the cubes below.
        cam.cullingMask = ~(1 << 5);
        var m = Material.CreateLit(Color.white);
        // The cubes to be left out, apart from the one behind, stand at this same spot, so only
        // the state being tested can exclude them.
        var visible = RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(0, 0, 10));
        RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(0, 0, -10));                      // behind
        RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(0, 0, 10)).GetComponent<MeshRenderer>()!.enabled = false;
        RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(0, 0, 10)).SetActive(false);
        RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(0, 0, 10)).layer = 5;
        var destroyed = RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(0, 0, 10));
        EngineObject.DestroyImmediate(destroyed);
        f.Step();

        Assert.Equal(1, Assert.Single(f.Backend.Views).Batches.Single().Instances);
        Assert.True(visible.GetComponent<MeshRenderer>()!.isVisible);
    }

    [Fact]
    public void Transparent_renderers_are_sorted_back_to_front_after_sorting_order()
    {
        using var f = new RenderFixture();
        f.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var glass = new Material(Shader.Find("Transparent")!);
        var near = RenderFixture.Renderer(PrimitiveMeshes.Quad, glass, new Vector3(0, 0, 5));
        var far = RenderFixture.Renderer(PrimitiveMeshes.Quad, glass, new Vector3(0, 0, 50));
        var middle = RenderFixture.Renderer(PrimitiveMeshes.Quad, glass, new Vector3(0, 0, 20));
        var onTop = RenderFixture.Renderer(PrimitiveMeshes.Quad, glass, new Vector3(0, 0, 60));
        // At z = 60 this quad is the farthest and would be drawn first by distance alone. The
        // higher sorting order puts it last, over the nearer ones.
        onTop.GetComponent<MeshRenderer>()!.sortingOrder = 1;
        f.Step();

        var order = f.Backend.Views[0].Transparent.Select(d => d.World.Translation.Z).ToArray();
        Assert.Equal(new[] { 50f, 20f, 5f, 60f }, order);
        // Transparent objects are listed one by one and make no instanced batches, even with the
        // same mesh and material.
        Assert.Empty(f.Backend.Views[0].Batches);
        _ = (near, far, middle);
    }

    [Fact]
    public void Cameras_draw_by_depth_with_their_overlay_stacks()
    {
        using var f = new RenderFixture();
        // Created before the camera that should draw first, so the order of creation cannot pass
        // for the order by depth.
        var late = new GameObject("Late").AddComponent<Camera>();
        late.depth = 5;
        var early = new GameObject("Early").AddComponent<Camera>();
        early.depth = -1;
        var overlay = new GameObject("Overlay").AddComponent<Camera>();
        overlay.renderType = CameraRenderType.Overlay;
        // An overlay camera in no stack is not drawn, so it must be missing from the views.
        var stray = new GameObject("Stray overlay").AddComponent<Camera>();
        stray.renderType = CameraRenderType.Overlay;
        early.cameraStack.Add(overlay);
        f.Step();

        // The overlay comes straight after the camera that stacks it, before the next camera by
        // depth.
        Assert.Equal(new[] { early, overlay, late }, f.Backend.Views.Select(v => v.Camera).ToArray());
        Assert.True(f.Backend.Views[1].IsOverlay);
    }

    [Fact]
    public void A_camera_with_a_render_target_draws_first_over_the_whole_target_with_its_own_layers_and_no_debug_lines()
    {
        using var f = new RenderFixture();
        var main = f.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        main.depth = -5;
        // The two masks are opposites: this camera skips layer 15 and the other draws nothing
        // else, so each view should hold one cube, told apart by colour.
        main.cullingMask = ~(1 << 15);
        var reveal = new GameObject("Reveal").AddComponent<Camera>();
        reveal.transform.position = new Vector3(0, -100, -5);
        reveal.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        reveal.cullingMask = 1 << 15;
        // By depth alone this camera would come after the main one at -5; having a render target
        // is what puts it first.
        reveal.depth = 10;
        reveal.targetTexture = Texture2D.CreateRenderTarget(200, 100);
        var stack = new GameObject("Stacked").AddComponent<Camera>();
        stack.renderType = CameraRenderType.Overlay;
        reveal.cameraStack.Add(stack);
        var world = RenderFixture.Renderer(PrimitiveMeshes.Cube, Material.CreateLit(Color.red), Vector3.Zero);
        var model = RenderFixture.Renderer(PrimitiveMeshes.Cube, Material.CreateLit(Color.green), new Vector3(0, -100, 0));
        model.layer = 15;
        Debug.DrawLine(Vector3.Zero, Vector3.One, Color.white);
        f.Step();

        // The target's view comes first whatever its depth; its stack is not drawn; the main camera stays main.
        Assert.Equal(new[] { reveal, main }, f.Backend.Views.Select(v => v.Camera).ToArray());
        Assert.Same(main, Camera.main);
        ref var target = ref f.Backend.Last!.Views[0];
        Assert.Same(reveal.targetTexture, target.Target);
        // The rect is applied to the 200 by 100 target, not the screen: the right half starts at x
        // = 100 and is 100 by 100, hence the aspect of 1.
        Assert.Equal(new Rect(100, 0, 100, 100), target.PixelRect);
        Assert.Equal(1f, reveal.aspect);
        Assert.Null(f.Backend.Last.Views[1].Target);
        Assert.Equal(0, f.Backend.Views[0].Lines);
        Assert.True(f.Backend.Views[1].Lines > 0);
        Assert.Equal(Color.green, Assert.Single(f.Backend.Views[0].Batches).Material.color);
        Assert.Equal(Color.red, Assert.Single(f.Backend.Views[1].Batches).Material.color);

        // Only a texture made as a render target is accepted; an ordinary one throws on
        // assignment.
        Assert.Throws<ArgumentException>(() => reveal.targetTexture = new Texture2D(4, 4));
        // Back on the screen, the camera takes its place by depth again, 10 after -5, and its
        // stack is drawn once more.
        reveal.targetTexture = null;
        f.Step();
        Assert.Equal(new[] { main, reveal, stack }, f.Backend.Views.Select(v => v.Camera).ToArray());
    }

    [Fact]
    public void Each_submesh_draws_with_its_own_material()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // The cube mesh is shared with other tests, so the submeshes are cut in a copy.
        var mesh = PrimitiveMeshes.Cube.Copy();
        var tris = mesh.triangles;
        mesh.subMeshCount = 2;
        // Eighteen indices are six whole triangles; the cut must fall on a multiple of three.
        mesh.SetTriangles(tris[..18], 0);
        mesh.SetTriangles(tris[18..], 1);
        var go = RenderFixture.Renderer(mesh, Material.CreateLit(Color.red), Vector3.Zero);
        var second = Material.CreateLit(Color.green);
        var r = go.GetComponent<MeshRenderer>()!;
        // Materials match submeshes by index, so the second submesh takes the green one.
        r.sharedMaterials = [r.sharedMaterial, second];
        f.Step();
        var batches = f.Backend.Views[0].Batches;
        Assert.Equal(2, batches.Count);
        Assert.Contains(batches, b => b.Material == second);
    }

    [Fact]
    public void Steady_frames_allocate_nothing_while_building_the_draw_list()
    {
        using var f = new RenderFixture();
        f.System.Backend = new NullRenderBackend();
        f.AddCamera(new Vector3(0, 60, -60), Vector3.Zero);
        var m = Material.CreateLit(Color.white);
        var glass = new Material(Shader.Find("Transparent")!);
        // Every tenth cube is glass, giving 50 transparent and 450 opaque, so both the sorted and
        // the batched paths are measured along with the line and the text.
        for (int i = 0; i < 500; i++) RenderFixture.Renderer(PrimitiveMeshes.Cube, i % 10 == 0 ? glass : m, new Vector3(i % 25 - 12, 0, i / 25 - 10));
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.One, new Vector3(2, 0, 2)]);
        new GameObject("Text").AddComponent<WorldText>().text = "Label";
        // The first frames may allocate while buffers grow to the size of the scene, so they run
        // before the baseline is taken.
        f.Step(5);
        // This counter covers the current thread only: allocations by other threads neither
        // disturb the result nor get caught by it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) f.System.Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Mesh_and_material_edits_change_their_versions()
    {
        using var f = new RenderFixture();
        var mesh = new Mesh();
        int v0 = mesh.version;
        mesh.vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX];
        mesh.triangles = [0, 1, 2];
        Assert.True(mesh.version > v0);
        // The bounds follow from assigning the vertices: the three corners span 1 by 1 by 0.
        Assert.Equal(new Vector3(1, 1, 0), mesh.bounds.size);
        int v1 = mesh.version;
        // Index 7 does not exist in a mesh of three vertices. The call logs an error and leaves
        // the version as it was, so the earlier triangle is still there for the normals below.
        mesh.SetTriangles(new[] { 0, 1, 7 }, 0);
        Assert.Equal(v1, mesh.version);
        Assert.True(f.Logged(LogType.Error, "out of range"));
        mesh.RecalculateNormals();
        // The winding gives the sign: the edge along Y crossed with the edge along X points to -Z.
        Assert.Equal(-Vector3.UnitZ, mesh.normals[0]);

        var shared = Material.CreateLit(Color.white);
        var a = RenderFixture.Renderer(PrimitiveMeshes.Cube, shared, Vector3.Zero).GetComponent<MeshRenderer>()!;
        var b = RenderFixture.Renderer(PrimitiveMeshes.Cube, shared, Vector3.Zero).GetComponent<MeshRenderer>()!;
        // Reading material gives this renderer its own copy, so the colour change reaches neither
        // b nor the shared material. From then on a.sharedMaterial is that copy, and further reads
        // return it instead of copying again.
        a.material!.color = Color.red;
        Assert.Equal(Color.white, b.sharedMaterial!.color);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(a.material, a.material);
        Assert.True(shared.HasProperty("_Color"));
        // Which properties exist depends on the shader: the lit one lacks _TimeIndex while Ground
        // has it.
        Assert.False(shared.HasProperty("_TimeIndex"));
        Assert.True(Shader.Find("Ground")!.HasProperty("_TimeIndex"));
        // An unknown shader name gives null rather than an exception, so callers have to check the
        // result.
        Assert.Null(Shader.Find("No Such Shader"));
    }
}
