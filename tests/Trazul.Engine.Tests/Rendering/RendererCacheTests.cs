/*
 * Checks that data kept for renderers between frames never outlives a change to a pose, parent,
 * mesh, material, layer or enabled state. Most tests follow one pattern: draw some frames so that
 * data is kept, make a change, step again, and compare the recorded instances with the objects'
 * current world matrices. Scene supplies the common setup for the change-driven tests, while the
 * later ones build their own from a RenderFixture. Matrices serve as identities, so renderers that
 * must be told apart by pose stand at different places.
 */
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

/// <summary>
/// The render system keeps each renderer's world data between frames; a change made after a frame was drawn must
/// show in the next frame's camera and shadow passes as if nothing had been kept.
/// </summary>
public class RendererCacheTests
{
    /// <summary>
    /// One light, one camera and two cubes that share a mesh and a material. Target hangs under
    /// Parent so that it can be moved through its parent, and Neighbour stands two units to the
    /// side, so the two world matrices differ.
    /// </summary>
    sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order written, so the fixture is up before the parent
        /// object, the mesh and the material are made. Keep it first.
        /// </summary>
        public readonly RenderFixture Fixture = new();
        public readonly Camera Camera;
        public readonly GameObject Parent = new("Parent");
        public readonly GameObject Target;
        public readonly MeshRenderer Renderer;
        /// <summary>
        /// A copy, because tests rewrite its vertices and bounds and even destroy it;
        /// PrimitiveMeshes.Cube is shared with other tests.
        /// </summary>
        public readonly Mesh Mesh = PrimitiveMeshes.Cube.Copy();
        public readonly Material Material = Material.CreateLit(Color.white);
        // A neighbour of the same mesh and material, so batches are shared and hints matter.
        public readonly GameObject Neighbour;

        public Scene()
        {
            Camera = Fixture.AddCamera(new Vector3(0, 5, -20), Vector3.Zero);
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.Euler(60, 0, 0);
            Target = RenderFixture.Renderer(Mesh, Material, Vector3.Zero);
            Target.transform.SetParent(Parent.transform, false);
            Renderer = Target.GetComponent<MeshRenderer>()!;
            Neighbour = RenderFixture.Renderer(Mesh, Material, new Vector3(2, 0, 0));
            // Several frames pass before a test changes anything, so the change meets renderers
            // that have already been drawn and kept.
            Fixture.Step(3);
        }

        /// <summary>
        /// Looks up the last recorded list at each use, so after a Step both this and Drawn answer
        /// for the new frame.
        /// </summary>
        public DrawList List => Fixture.Backend.Last!;

        /// <summary>The world matrices the camera's batches of <paramref name="mesh"/> and <paramref name="material"/> draw.</summary>
        public List<Matrix4x4> Drawn(Mesh mesh, Material material, bool shadows = false) =>
            RenderFixture.Instances(List, shadows).Where(d => d.Mesh == mesh && d.Material == material).Select(d => d.World).ToList();

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// Each name selects a case in the switch below. That switch has no default, so a name without
    /// a case would change nothing and still pass.
    /// </summary>
    public static TheoryData<string> Moves => new() { "own position", "parent position", "parent scale", "new parent", "rect transform put in, then moved" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_moved_renderer_draws_and_casts_at_its_new_pose(string move)
    {
        using var s = new Scene();
        // Confirms the old pose was drawn, so the assertions after the move test an update and not
        // a first draw.
        Assert.Contains(s.Target.transform.localToWorldMatrix, s.Drawn(s.Mesh, s.Material));
        switch (move)
        {
            case "own position": s.Target.transform.localPosition = new Vector3(0, 1, 0); break;
            case "parent position": s.Parent.transform.position = new Vector3(-2, 0, 1); break;
            case "parent scale": s.Parent.transform.localScale = new Vector3(2f); break;
            case "new parent":
                var other = new GameObject("Other");
                other.transform.position = new Vector3(1, 2, 3);
                // With false the local pose is kept. It is zero here, so the target jumps to the
                // new parent's (1, 2, 3).
                s.Target.transform.SetParent(other.transform, false);
                break;
            case "rect transform put in, then moved":
                s.Target.AddComponent<Trazul.Engine.UI.RectTransform>();
                // A frame is drawn with the rect transform in place before the move, so the move
                // itself must be noticed through the new transform. The transform is fetched again
                // from the object for the same reason.
                s.Fixture.Step();
                s.Target.transform.localPosition = new Vector3(0, 1, 0);
                break;
        }
        s.Fixture.Step();
        var world = s.Target.transform.localToWorldMatrix;
        Assert.Contains(world, s.Drawn(s.Mesh, s.Material));
        Assert.Contains(world, s.Drawn(s.Mesh, s.Material, shadows: true));
        // The target and its neighbour. An instance left behind at the old pose would make it
        // three.
        Assert.Equal(2, s.Drawn(s.Mesh, s.Material).Count);
    }

    // Changes that leave a renderer's kept world data, its kept pass places or its bound out of sight wrong if they
    // are missed: it must be drawn and cast where it is, once, in each of the frames that follow.
    public static TheoryData<string> Regroupings => new()
    {
        "put under a moving carrier", "put out of sight under a carrier walking into view",
        "disabled and enabled in one frame", "disabled, moved and enabled in one frame",
    };

    /// <summary>
    /// Changes the target's parent or its enabled state, then follows it for four frames while the
    /// carrier moves on. In the two cases that switch the renderer off and on, nothing hangs from
    /// the carrier, so there the target must simply stay where it is.
    /// </summary>
    [Theory]
    [MemberData(nameof(Regroupings))]
    public void A_renderer_regrouped_between_frames_is_drawn_where_it_is_in_each_frame_after(string change)
    {
        using var s = new Scene();
        var carrier = new GameObject("Carrier").transform;
        var step = new Vector3(0f, 0.5f, 0f);
        var first = step;
        switch (change)
        {
            case "put under a moving carrier":
                carrier.position = new Vector3(-3, 0, 0);
                s.Fixture.Step();
                // With true the world pose is kept: the carrier is at x = -3, so the target gets a
                // local x of 3 and does not jump. From then on it rises half a unit a frame with
                // the carrier.
                s.Target.transform.SetParent(carrier, true);
                break;
            case "put out of sight under a carrier walking into view":
                // The part walks with its parent far off until it is left unread, then changes hands there.
                for (int i = 0; i < 4; i++)
                {
                    // Moves the target in each of four frames, ending at x = 403, far outside the
                    // view.
                    s.Parent.transform.position = new Vector3(400 + i, 0, 0);
                    s.Fixture.Step();
                }
                // Proves the precondition of this case: exactly one renderer, the far target, is
                // now left unread. Otherwise the steps below would exercise the ordinary path.
                Assert.Equal(1, s.Fixture.System.UnreadCount);
                // The carrier stands at 404 and the target at 403, so keeping the world pose gives
                // a local x of -1. When the carrier moves by -404 it reaches 0 and the target
                // appears at x = -1, inside the view and clear of the neighbour at 2.
                carrier.position = new Vector3(404, 0, 0);
                s.Target.transform.SetParent(carrier, true);
                s.Fixture.Step();
                first = new Vector3(-404f, 0f, 0f); // into the middle of the view in one frame
                break;
            case "disabled and enabled in one frame":
                s.Renderer.enabled = false;
                s.Renderer.enabled = true;
                break;
            case "disabled, moved and enabled in one frame":
                s.Renderer.enabled = false;
                // The move happens while the renderer is off, so switching it on again must bring
                // in the new position and not the one kept from before.
                s.Target.transform.localPosition = new Vector3(0, 1, 0);
                s.Renderer.enabled = true;
                break;
        }
        // Runs several frames because a misplaced entry may look right at first and go wrong only
        // once the carrier moves again.
        for (int frame = 0; frame < 4; frame++)
        {
            carrier.position += frame == 0 ? first : step;
            s.Fixture.Step();
            var world = s.Target.transform.localToWorldMatrix;
            // Exactly one: zero would mean a stale pose or a lost renderer, two a renderer entered
            // twice. The count of two further down adds the neighbour and would also reveal a
            // leftover at an old pose.
            Assert.Equal(1, s.Drawn(s.Mesh, s.Material).Count(m => m == world));
            Assert.Equal(1, s.Drawn(s.Mesh, s.Material, shadows: true).Count(m => m == world));
            Assert.Equal(2, s.Drawn(s.Mesh, s.Material).Count);
            Assert.True(s.Renderer.isVisible);
        }
    }

    [Fact]
    public void A_renderer_moved_out_of_view_is_culled_and_back_in_view_drawn_again()
    {
        using var s = new Scene();
        s.Parent.transform.position = new Vector3(0, 0, -100); // behind the camera
        s.Fixture.Step();
        // The one left is the neighbour, which does not hang from the moved parent.
        Assert.Single(s.Drawn(s.Mesh, s.Material));
        Assert.False(s.Renderer.isVisible);

        s.Parent.transform.position = Vector3.Zero;
        s.Fixture.Step();
        Assert.Equal(2, s.Drawn(s.Mesh, s.Material).Count);
        Assert.True(s.Renderer.isVisible);
    }

    [Fact]
    public void A_camera_turned_away_and_back_culls_and_draws_standing_renderers()
    {
        using var s = new Scene();
        // The camera stands at z = -20 and now looks towards minus Z, away from both cubes. No
        // renderer changes here, so visibility has to be worked out from the camera's new
        // direction alone.
        s.Camera.transform.LookAt(new Vector3(0, 5, -40));
        s.Fixture.Step();
        Assert.Empty(s.Drawn(s.Mesh, s.Material));
        Assert.False(s.Renderer.isVisible);

        s.Camera.transform.LookAt(Vector3.Zero);
        s.Fixture.Step();
        Assert.Equal(2, s.Drawn(s.Mesh, s.Material).Count);
    }

    public static TheoryData<string> Edits => new()
    {
        "material", "materials", "instanced material", "mesh of the filter", "vertices of the mesh", "bounds of the mesh",
        "shadows only", "shadows off", "layer", "disabled", "material made transparent", "mesh destroyed",
        "filter destroyed", "material destroyed",
    };

    /// <summary>
    /// Applies one edit, steps one frame and looks for the target under its old and new mesh and
    /// material. The name is matched in two switches, one to make the edit and one to check it; a
    /// new name needs a case in both, or it passes unchecked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edited_renderer_draws_from_its_new_state(string edit)
    {
        using var s = new Scene();
        var other = Material.CreateLit(Color.red);
        var sphere = PrimitiveMeshes.Sphere;
        // Taken before the edit and valid after it, since none of the edits moves the target. It
        // tells the target from its neighbour in the checks below.
        var world = s.Target.transform.localToWorldMatrix;
        switch (edit)
        {
            case "material": s.Renderer.sharedMaterial = other; break;
            case "materials": s.Renderer.sharedMaterials = [other]; break;
            // Reading material gives the renderer a material of its own, so that one becomes the
            // material to look for in place of the red one.
            case "instanced material": other = s.Renderer.material!; break;
            case "mesh of the filter": s.Target.GetComponent<MeshFilter>()!.sharedMesh = sphere; break;
            case "vertices of the mesh":
            {
                // The shared mesh moves far behind the camera: both users are culled.
                var v = s.Mesh.vertices;
                for (int i = 0; i < v.Length; i++) v[i] += new Vector3(0, 0, -200);
                s.Mesh.vertices = v;
                break;
            }
            // The vertices stay in view and just the bounds go behind the camera, to z between
            // -200.5 and -199.5. Culling goes by the bounds, so both cubes must vanish.
            case "bounds of the mesh": s.Mesh.bounds = new Bounds(new Vector3(0, 0, -200), Vector3.One); break;
            case "shadows only": s.Renderer.shadowCastingMode = ShadowCastingMode.ShadowsOnly; break;
            case "shadows off": s.Renderer.shadowCastingMode = ShadowCastingMode.Off; break;
            // Clears bit 7 of the camera's mask and puts the target on layer 7, so this camera
            // skips it while the neighbour keeps its layer.
            case "layer": s.Fixture.Backend.Views[0].Camera.cullingMask = ~(1 << 7); s.Target.layer = 7; break;
            case "disabled": s.Renderer.enabled = false; break;
            // Both cubes use this material, so both leave the opaque batches.
            case "material made transparent": s.Material.renderQueue = 3000; break;
            case "mesh destroyed": EngineObject.DestroyImmediate(s.Mesh); break;
            case "filter destroyed": EngineObject.DestroyImmediate(s.Target.GetComponent<MeshFilter>()!); break;
            case "material destroyed": EngineObject.DestroyImmediate(s.Material); break;
        }
        s.Fixture.Step();
        // Both lists are filtered by the original mesh and material; a target that switched to
        // another one must be missing here and turn up under its new pair.
        var drawn = s.Drawn(s.Mesh, s.Material);
        var cast = s.Drawn(s.Mesh, s.Material, shadows: true);
        switch (edit)
        {
            case "material" or "materials" or "instanced material":
                Assert.Equal([world], s.Drawn(s.Mesh, other));
                Assert.Equal([world], s.Drawn(s.Mesh, other, shadows: true));
                Assert.DoesNotContain(world, drawn);
                break;
            case "mesh of the filter":
                Assert.Equal([world], s.Drawn(sphere, s.Material));
                Assert.DoesNotContain(world, drawn);
                break;
            case "vertices of the mesh" or "bounds of the mesh":
                Assert.Empty(drawn);
                Assert.False(s.Renderer.isVisible);
                break;
            case "shadows only":
                Assert.DoesNotContain(world, drawn);
                Assert.Contains(world, cast);
                break;
            case "shadows off":
                Assert.Contains(world, drawn);
                Assert.DoesNotContain(world, cast);
                // Casting is a property of the whole batch, so the target can no longer share one
                // with its casting neighbour and needs a batch of its own with a single instance.
                Assert.Contains(s.List.Batches.AsSpan(s.List.Views[0].BatchStart, s.List.Views[0].BatchCount).ToArray(), b => !b.CastShadows && b.InstanceCount == 1);
                break;
            case "layer" or "disabled" or "filter destroyed":
                Assert.DoesNotContain(world, drawn);
                Assert.False(s.Renderer.isVisible);
                // The neighbour must survive, which rules out that the whole shared batch was
                // dropped.
                Assert.Contains(s.Neighbour.transform.localToWorldMatrix, drawn);
                break;
            case "material made transparent":
                Assert.Empty(drawn);
                Assert.Empty(cast);
                Assert.Contains(s.Fixture.Backend.Views[0].Transparent, d => d.World == world && d.Material == s.Material);
                break;
            case "mesh destroyed" or "material destroyed":
                // Both renderers depended on the destroyed object, so the entire batch array must
                // be empty, shadow batches included.
                Assert.Empty(s.List.Batches.AsSpan().ToArray());
                Assert.Empty(s.Fixture.Backend.Views[0].Transparent);
                break;
        }
    }

    /// <summary>
    /// Nine cubes in a row lose one by destruction and one by disabling, while the last one moves
    /// in the same frame. If closing the gaps mixed up entries, some cube would be drawn at
    /// another's pose.
    /// </summary>
    [Fact]
    public void Renderers_removed_from_the_middle_leave_the_others_drawn_at_their_own_poses()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 20, -30), Vector3.Zero);
        var m = Material.CreateLit(Color.white);
        var all = new List<GameObject>();
        for (int i = 0; i < 9; i++) all.Add(RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(i - 4, 0, 0)));
        f.Step();
        EngineObject.DestroyImmediate(all[1]);
        all[4].GetComponent<MeshRenderer>()!.enabled = false;
        all[8].transform.position = new Vector3(0, 3, 0);
        f.Step();

        var list = f.Backend.Last!;
        // The cubes share one mesh and material, so the first batch of the view is expected to
        // hold them all.
        ref var batch = ref list.Batches[list.Views[0].BatchStart];
        var worlds = new HashSet<Matrix4x4>();
        for (int i = 0; i < batch.InstanceCount; i++) worlds.Add(list.Instances[batch.InstanceStart + i]);
        // Seven matrices remain of nine. Sets are compared because the order of instances within
        // the batch does not matter here.
        var expected = all.Where((_, i) => i != 1 && i != 4).Select(g => g.transform.localToWorldMatrix).ToHashSet();
        Assert.Equal(expected, worlds);
    }

    [Fact]
    public void A_mesh_that_gains_its_first_vertices_is_drawn_from_the_next_frame()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 5, -20), Vector3.Zero);
        var mesh = new Mesh();
        var go = RenderFixture.Renderer(mesh, Material.CreateLit(Color.white), Vector3.Zero);
        f.Step();
        Assert.Equal(0, f.Backend.Last!.InstanceCount);

        mesh.vertices = PrimitiveMeshes.Cube.vertices;
        mesh.triangles = PrimitiveMeshes.Cube.triangles;
        f.Step();
        // There is no light and so no shadow pass, which lets the whole instance list be compared
        // with the one camera draw.
        Assert.Equal([go.transform.localToWorldMatrix], f.Backend.Last!.Instances.AsSpan().ToArray());
        Assert.True(go.GetComponent<MeshRenderer>()!.isVisible);
    }

    [Fact]
    public void A_changed_sorting_order_reorders_transparent_draws_at_the_next_frame()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 0, -20), Vector3.Zero);
        var glass = new Material(Shader.Find("Transparent")!);
        var far = RenderFixture.Renderer(PrimitiveMeshes.Quad, glass, new Vector3(0, 0, 5));
        var near = RenderFixture.Renderer(PrimitiveMeshes.Quad, glass, new Vector3(0, 0, -5));
        f.Step();
        // Transparent quads go from back to front: the camera is at z = -20, so the far quad at 25
        // units comes before the near one at 15.
        Assert.Equal([far.transform.localToWorldMatrix, near.transform.localToWorldMatrix], f.Backend.Views[0].Transparent.Select(d => d.World));

        // A lower sorting order draws earlier and outranks distance, so the near quad now comes
        // first although nothing moved.
        near.GetComponent<MeshRenderer>()!.sortingOrder = -1;
        f.Step();
        Assert.Equal([near.transform.localToWorldMatrix, far.transform.localToWorldMatrix], f.Backend.Views[0].Transparent.Select(d => d.World));
    }

    [Fact]
    public void A_still_frame_reads_no_renderer_again_and_a_move_reads_only_what_moved()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 20, -30), Vector3.Zero);
        var m = Material.CreateLit(Color.white);
        var parent = new GameObject("Row");
        for (int i = 0; i < 20; i++) RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(i - 10, 0, 0));
        var children = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var child = RenderFixture.Renderer(PrimitiveMeshes.Cube, m, new Vector3(i, 2, 0));
            child.transform.SetParent(parent.transform, true);
            children.Add(child);
        }
        // The first frame has to read the new renderers; by the second nothing has changed, so the
        // count must be zero.
        f.Step(2);
        Assert.Equal(0, f.System.LastRereadCount);

        parent.transform.position = new Vector3(0, 0, 3);
        children[0].transform.localPosition += Vector3.UnitX; // a second change of a reported transform in the same frame
        f.Step();
        // Three children and not four reads: the first child changed twice, through its parent and
        // by itself, but is read once. The twenty standing cubes are not read at all.
        Assert.Equal(3, f.System.LastRereadCount);
        var drawn = f.Backend.Last!.Instances.AsSpan().ToArray();
        Assert.All(children, c => Assert.Contains(c.transform.localToWorldMatrix, drawn));

        f.Step();
        Assert.Equal(0, f.System.LastRereadCount);
    }

    /// <summary>
    /// Both renderers depend on one transform, so a report of its move has to reach the two of
    /// them, and dropping one must not cut off the other.
    /// </summary>
    [Fact]
    public void Two_renderers_of_one_object_follow_its_moves_before_and_after_one_of_them_goes()
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 5, -20), Vector3.Zero);
        var go = RenderFixture.Renderer(PrimitiveMeshes.Cube, Material.CreateLit(Color.white), Vector3.Zero);
        var second = go.AddComponent<SkinnedMeshRenderer>();
        second.sharedMesh = PrimitiveMeshes.Sphere;
        second.sharedMaterial = Material.CreateLit(Color.red);
        f.Step();

        go.transform.position = new Vector3(1, 0, 0);
        f.Step();
        // The same matrix twice, one instance for each renderer.
        Assert.Equal([go.transform.localToWorldMatrix, go.transform.localToWorldMatrix], f.Backend.Last!.Instances.AsSpan().ToArray());

        second.enabled = false;
        go.transform.position = new Vector3(-1, 0, 0);
        f.Step();
        Assert.Equal([go.transform.localToWorldMatrix], f.Backend.Last!.Instances.AsSpan().ToArray());

        second.enabled = true;
        // A frame passes between enabling and moving, so the second renderer is already back in
        // place and the move itself has to reach it.
        f.Step();
        go.transform.position = new Vector3(0, 2, 0);
        f.Step();
        Assert.Equal([go.transform.localToWorldMatrix, go.transform.localToWorldMatrix], f.Backend.Last!.Instances.AsSpan().ToArray());
    }
}
