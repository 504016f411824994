using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.Rendering;

/// <summary>
/// The main camera's pass and the shadow pass keep their batches while the camera rests, and update only what
/// changed. Whatever happened since, a frame must draw and cast exactly what a pass built from nothing would.
/// </summary>
public class KeptPassTests
{
    // A camera at (0, 10, -30) looking at the origin with a 20° view: its edges cross z = 0 at about x = ±10.
    sealed class Scene : IDisposable
    {
        public readonly RenderFixture Fixture = new();
        public readonly Camera Camera;
        public readonly Light Sun;
        public readonly Material Opaque = Material.CreateLit(Color.white, "Opaque");
        public readonly Material Red = Material.CreateLit(Color.red, "Red");
        public readonly Material Glass = new(Shader.Find("Transparent")!) { name = "Glass" };

        public Scene()
        {
            Camera = Fixture.AddCamera(new Vector3(0, 10, -30), Vector3.Zero, fov: 20f);
            Sun = new GameObject("Sun").AddComponent<Light>();
            Sun.transform.rotation = Quaternions.Euler(50, 30, 0);
        }

        public DrawList List => Fixture.Backend.Last!;

        public void Step(int frames = 1) => Fixture.Step(frames);

        /// <summary>What the camera's batches drew: mesh, material, casting and world matrix of each instance.</summary>
        public List<(Mesh, Material, bool, Matrix4x4)> Drawn(bool shadows = false) =>
            RenderFixture.Instances(List, shadows).Select(d => (d.Mesh, d.Material, d.Casts, d.World)).ToList();

        public bool DrawnAt(GameObject go, bool shadows = false) => Drawn(shadows).Any(d => d.Item4 == go.transform.localToWorldMatrix);

        public void Dispose() => Fixture.Dispose();
    }

    public static TheoryData<string, Vector3, Vector3, bool> Moves => new()
    {
        { "from outside the view into it", new Vector3(40, 0, 0), new Vector3(2, 0, 0), true },
        { "from the view out of it", new Vector3(2, 0, 0), new Vector3(40, 0, 0), false },
        { "across the view", new Vector3(-8, 0, 0), new Vector3(8, 0, 3), true },
        { "from behind the camera into the view", new Vector3(0, 0, -60), new Vector3(0, 1, 0), true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Under_a_resting_camera_a_moved_renderer_is_drawn_where_it_is_that_frame(string move, Vector3 from, Vector3 to, bool seen)
    {
        using var s = new Scene();
        // Neighbours of the same batch, so the moved one's instance shares its batch with others.
        for (int i = 0; i < 4; i++) RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, new Vector3(i * 2 - 4, 0, 5));
        var mover = RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, from);
        s.Step(3);
        var before = mover.transform.localToWorldMatrix;

        mover.transform.position = to;
        s.Step();

        var drawn = s.Drawn().Select(d => d.Item4).ToList();
        Assert.Equal(seen, drawn.Contains(mover.transform.localToWorldMatrix));
        Assert.DoesNotContain(before, drawn);
        Assert.Equal(seen, mover.GetComponent<MeshRenderer>()!.isVisible);
        Assert.Equal(seen ? 5 : 4, drawn.Count);
        _ = move;
    }

    [Fact]
    public void A_caster_just_outside_the_view_casts_and_is_not_drawn_and_keeps_casting_as_it_moves_there()
    {
        using var s = new Scene();
        // Fourteen units up the light from the cube at the origin: above the view, its shadow on the cube.
        var light = Vector3.Transform(Vector3.UnitZ, s.Sun.transform.rotation);
        var caster = RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, -14f * light);
        RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, Vector3.Zero);
        s.Step(2);
        Assert.True(s.List.Lighting.Shadows);
        Assert.False(s.DrawnAt(caster));
        Assert.True(s.DrawnAt(caster, shadows: true));

        caster.transform.position = -16f * light + new Vector3(0.3f, 0, 0);
        s.Step();
        Assert.False(s.DrawnAt(caster));
        Assert.True(s.DrawnAt(caster, shadows: true));
        Assert.Equal(2, s.Drawn(shadows: true).Count);
    }

    [Fact]
    public void Renderers_that_go_and_come_back_under_a_resting_camera_are_drawn_once_each()
    {
        using var s = new Scene();
        var all = new List<GameObject>();
        for (int i = 0; i < 6; i++) all.Add(RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, new Vector3(i * 2 - 5, 0, 0)));
        s.Step(2);

        EngineObject.DestroyImmediate(all[0]);
        all[2].GetComponent<MeshRenderer>()!.enabled = false;
        all[3].SetActive(false);
        all[5].transform.position += Vector3.UnitY; // the last entry, moved into a freed slot by the removals
        s.Step();
        var drawn = s.Drawn().Select(d => d.Item4).ToList();
        Assert.Equal(new[] { all[1], all[4], all[5] }.Select(g => g.transform.localToWorldMatrix).OrderBy(m => m.M41), drawn.OrderBy(m => m.M41));
        Assert.False(all[2].GetComponent<MeshRenderer>()!.isVisible);

        all[2].GetComponent<MeshRenderer>()!.enabled = true;
        all[3].SetActive(true);
        s.Step();
        Assert.Equal(5, s.Drawn().Count);
        Assert.Equal(5, s.Drawn(shadows: true).Count);
        Assert.True(all[3].GetComponent<MeshRenderer>()!.isVisible);
    }

    [Fact]
    public void A_batch_emptied_under_a_resting_camera_is_left_out_and_a_new_draw_of_its_kind_is_drawn()
    {
        using var s = new Scene();
        var red = RenderFixture.Renderer(PrimitiveMeshes.Sphere, s.Red, Vector3.Zero);
        RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, new Vector3(3, 0, 0));
        s.Step(2);

        EngineObject.DestroyImmediate(red);
        s.Step();
        Assert.DoesNotContain(s.List.Batches.AsSpan(s.List.Views[0].BatchStart, s.List.Views[0].BatchCount).ToArray(), b => b.InstanceCount == 0 || b.Material == s.Red);

        var again = RenderFixture.Renderer(PrimitiveMeshes.Sphere, s.Red, new Vector3(-3, 0, 0));
        s.Step();
        Assert.Contains((PrimitiveMeshes.Sphere, s.Red, true, again.transform.localToWorldMatrix), s.Drawn());
    }

    public static TheoryData<string> MaterialEdits => new() { "destroyed", "made transparent" };

    static void Edit(Material m, string edit)
    {
        if (edit == "destroyed") EngineObject.DestroyImmediate(m);
        else m.renderQueue = 3000;
    }

    [Theory]
    [MemberData(nameof(MaterialEdits))]
    public void A_material_edited_after_its_last_batch_went_keeps_the_passes_and_one_another_batch_draws_is_followed(string edit)
    {
        using var s = new Scene();
        var gone = Material.CreateLit(Color.green, "Gone");
        var shared = Material.CreateLit(Color.blue, "Shared");
        var lone = RenderFixture.Renderer(PrimitiveMeshes.Sphere, gone, new Vector3(-3, 0, 0));
        var sphere = RenderFixture.Renderer(PrimitiveMeshes.Sphere, shared, Vector3.Zero);
        var cube = RenderFixture.Renderer(PrimitiveMeshes.Cube, shared, new Vector3(3, 0, 0));
        var plain = RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, new Vector3(0, 0, 3));
        s.Step(2);
        EngineObject.DestroyImmediate(lone);
        EngineObject.DestroyImmediate(sphere); // the shared material keeps its cube's batch
        s.Step();

        Edit(gone, edit);
        s.Step();
        Assert.Equal(0, s.Fixture.System.LastPassesBuilt);
        var bothCubes = new[] { cube, plain }.Select(g => g.transform.localToWorldMatrix).OrderBy(m => m.M41).ToList();
        Assert.Equal(bothCubes, s.Drawn().Select(d => d.Item4).OrderBy(m => m.M41));
        Assert.Equal(bothCubes, s.Drawn(shadows: true).Select(d => d.Item4).OrderBy(m => m.M41));

        Edit(shared, edit);
        s.Step();
        Assert.Equal([plain.transform.localToWorldMatrix], s.Drawn().Select(d => d.Item4));
        Assert.Equal([plain.transform.localToWorldMatrix], s.Drawn(shadows: true).Select(d => d.Item4));
    }

    [Fact]
    public void A_resting_camera_keeps_both_passes_through_moves_comings_and_goings_of_many_small_batches()
    {
        using var s = new Scene();
        // Many kinds of one instance each: the passes' spare room is most of what they hold.
        var kinds = new List<GameObject>();
        for (int i = 0; i < 40; i++)
            kinds.Add(RenderFixture.Renderer(PrimitiveMeshes.Cube, Material.CreateLit(new Color(i / 40f, 0, 0, 1)), new Vector3(i % 8 - 4, 0, i / 8)));
        s.Step(2);
        for (int frame = 0; frame < 60; frame++)
        {
            kinds[frame % 40].transform.position += new Vector3(0, 0.01f, 0);
            kinds[7].SetActive(frame % 2 == 0); // gone in the last frame
            s.Step();
            Assert.Equal(0, s.Fixture.System.LastPassesBuilt);
        }
        Assert.Equal(40 - 1, s.Drawn().Count);

        s.Camera.transform.position += Vector3.UnitX; // new planes: every entry culled again, the passes still kept
        s.Step();
        Assert.Equal(0, s.Fixture.System.LastPassesBuilt);
        Assert.Equal(40 - 1, s.Drawn().Count);
    }

    /// <summary>
    /// A seeded run of moves, comings, goings and edits, with the camera resting for stretches and moving now and
    /// then and for frames in a row: every frame's camera and shadow draws must be what the scene's renderers,
    /// tested one by one, give.
    /// </summary>
    [Fact]
    public void Every_frame_of_a_busy_scene_draws_and_casts_what_a_pass_built_from_nothing_would()
    {
        using var s = new Scene();
        var rng = new Random(7);
        var meshes = new[] { PrimitiveMeshes.Cube, PrimitiveMeshes.Sphere, PrimitiveMeshes.Cylinder };
        var materials = new[] { s.Opaque, s.Red, s.Glass };
        var group = new GameObject("Group");
        var objects = new List<GameObject>();
        Vector3 Anywhere() => new(rng.Next(-60, 61) * 0.5f, rng.Next(0, 4), rng.Next(-40, 41) * 0.5f);
        GameObject Make()
        {
            var go = RenderFixture.Renderer(meshes[rng.Next(meshes.Length)], materials[rng.Next(2)], Anywhere());
            if (rng.Next(4) == 0) go.transform.SetParent(group.transform, true);
            objects.Add(go);
            return go;
        }
        for (int i = 0; i < 120; i++) Make();
        s.Camera.cullingMask = ~(1 << 9);
        s.Step();

        for (int frame = 0; frame < 300; frame++)
        {
            for (int n = rng.Next(1, 6); n > 0; n--)
            {
                var go = objects[rng.Next(objects.Count)];
                var r = go.GetComponent<MeshRenderer>()!;
                switch (rng.Next(11))
                {
                    case 0 or 1 or 2: go.transform.position = Anywhere(); break;
                    case 3: go.transform.position += new Vector3(0.3f, 0, 0); break;
                    case 4: r.enabled = !r.enabled; break;
                    case 5: go.SetActive(!go.activeSelf); break;
                    case 6:
                        objects.Remove(go);
                        EngineObject.DestroyImmediate(go);
                        Make();
                        break;
                    case 7: r.sharedMaterial = materials[rng.Next(materials.Length)]; break;
                    case 8: r.shadowCastingMode = (ShadowCastingMode)rng.Next(3); break;
                    case 9: go.layer = rng.Next(2) == 0 ? 9 : 0; break;
                    case 10: group.transform.position = new Vector3(rng.Next(-10, 11), 0, rng.Next(-10, 11)); break;
                }
            }
            if (frame % 40 == 20) s.Red.renderQueue = s.Red.isTransparent ? -1 : 3000;
            // Now and then, and for a stretch of frames in a row, the camera moves with everything else.
            if (frame % 25 == 10 || frame is >= 150 and < 190) s.Camera.transform.position += new Vector3(rng.Next(-3, 4) * 0.5f, 0, 0.2f);
            s.Step();
            AssertDrawnAsBuiltFromNothing(s, objects, frame);
        }
    }

    static void AssertDrawnAsBuiltFromNothing(Scene s, List<GameObject> objects, int frame)
    {
        var list = s.List;
        var viewPlanes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(list.Views[0].ViewProjection, viewPlanes);
        var lightPlanes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(list.Lighting.LightViewProjection, lightPlanes);
        var seen = new List<(Mesh, Material, bool, Matrix4x4)>();
        var inLightBox = new List<(Mesh, Material, bool, Matrix4x4, Bounds)>();
        var receivers = new List<Bounds>();
        var glass = new List<Matrix4x4>();
        foreach (var go in objects)
        {
            var r = go.GetComponent<MeshRenderer>()!;
            if (!r.isActiveAndEnabled) continue;
            var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
            var mat = r.sharedMaterial!;
            var world = go.transform.localToWorldMatrix;
            var box = r.bounds;
            bool inView = r.shadowCastingMode != ShadowCastingMode.ShadowsOnly && (s.Camera.cullingMask & (1 << go.layer)) != 0
                && GeometryUtility.TestPlanesAABB(viewPlanes, box);
            if (inView && mat.isTransparent) glass.Add(world);
            else if (inView) seen.Add((mesh, mat, r.shadowCastingMode != ShadowCastingMode.Off, world));
            if (inView) receivers.Add(box);
            Assert.True(inView == r.isVisible, $"frame {frame}: {go.name} at {go.transform.position} visible {r.isVisible}, in view {inView}");
            if (r.shadowCastingMode != ShadowCastingMode.Off && !mat.isTransparent && GeometryUtility.TestPlanesAABB(lightPlanes, box))
                inLightBox.Add((mesh, mat, true, world, box));
        }
        static string Key((Mesh M, Material Mat, bool C, Matrix4x4 W) d) => $"{d.M.GetInstanceID()}/{d.Mat.GetInstanceID()}/{d.C}/{d.W}";
        Assert.Equal(seen.Select(Key).Order(), s.Drawn().Select(Key).Order());
        // The map holds only casters in the light's box, and at least every one whose shadow lands on a part of a
        // seen receiver inside the view.
        var cast = s.Drawn(shadows: true).Select(Key).ToHashSet();
        Assert.Subset(inLightBox.Select(c => Key((c.Item1, c.Item2, c.Item3, c.Item4))).ToHashSet(), cast);
        foreach (var c in inLightBox)
            if (ShadowFallsOnASeenReceiver(c.Item5, list.Lighting.Direction, receivers, viewPlanes))
                Assert.True(cast.Contains(Key((c.Item1, c.Item2, c.Item3, c.Item4))), $"frame {frame}: a caster at {c.Item5.center} shadows a seen receiver and is not cast");
        var view = list.Views[0];
        Assert.Equal(glass.Select(w => w.ToString()).Order(), s.Fixture.Backend.Views[0].Transparent.Select(d => d.World.ToString()).Order());
        // Each kind of draw is one batch of its pass.
        var viewKeys = list.Batches.AsSpan(view.BatchStart, view.BatchCount).ToArray().Select(b => (b.Mesh, b.SubMesh, b.Material, b.CastShadows)).ToList();
        Assert.Equal(viewKeys.Count, viewKeys.Distinct().Count());
        Assert.All(list.Batches.AsSpan(view.BatchStart, view.BatchCount).ToArray(), b => Assert.True(b.InstanceCount > 0));
    }

    // Steps the caster's box along the light and looks for a step where it overlaps a receiver's box inside the view:
    // a shadow the map must hold (stepping can miss a grazing touch, so this finds fewer than there are, never more).
    internal static bool ShadowFallsOnASeenReceiver(Bounds caster, Vector3 light, List<Bounds> receivers, Plane[] viewPlanes)
    {
        if (receivers.Count == 0 || light.Y >= 0f) return false;
        float lowest = receivers.Min(b => b.min.Y);
        float reach = (caster.max.Y - lowest) / -light.Y + 1f;
        for (float t = 0f; t <= reach; t += 0.1f)
        {
            var lo = caster.min + light * t;
            var hi = caster.max + light * t;
            foreach (var r in receivers)
            {
                var min = Vector3.Max(lo, r.min);
                var max = Vector3.Min(hi, r.max);
                if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) continue;
                var overlap = new Bounds();
                overlap.SetMinMax(min, max);
                if (GeometryUtility.TestPlanesAABB(viewPlanes, overlap)) return true;
            }
        }
        return false;
    }

    // ---- Figures moving out of sight ------------------------------------------------------------------
    //
    // A figure: a root without a renderer, a body on it and a long arm on a shoulder joint well to the body's right
    // (lying along +z from the shoulder, so turning the joint swings it further out than any part reached before). Its parts, moved only by the root's walk while out of sight, are not read again until a change of
    // the figure's shape, a move from above or the view's planes let them reach into a pass.

    sealed class Figure
    {
        public readonly GameObject Root, Body, Shoulder, Arm;

        public Figure(Scene s, Vector3 at, Transform? parent = null)
        {
            Root = new GameObject("Figure");
            if (parent is not null) Root.transform.SetParent(parent, false);
            Root.transform.position = at;
            Body = RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, at + new Vector3(0, 1, 0));
            Body.transform.SetParent(Root.transform, true);
            Shoulder = new GameObject("Shoulder");
            Shoulder.transform.SetParent(Body.transform, false);
            Shoulder.transform.localPosition = new Vector3(10, 0.5f, 0);
            Arm = RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Red, Vector3.Zero);
            Arm.transform.SetParent(Shoulder.transform, false);
            Arm.transform.localPosition = new Vector3(0, 0, 6);
            Arm.transform.localScale = new Vector3(0.3f, 0.3f, 12);
        }

        public GameObject[] Parts => [Body, Arm];

        public void Walk(float step, float turn)
        {
            var t = Root.transform;
            t.position += new Vector3(0, 0, step);
            t.rotation = Quaternions.Euler(0, turn, 0) * t.rotation;
        }
    }

    static void AssertViewDrawsWhatIsInIt(Scene s, IEnumerable<GameObject> parts, string when)
    {
        var planes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(s.List.Views[0].ViewProjection, planes);
        var drawn = s.Drawn().Select(d => d.Item4).ToList();
        foreach (var part in parts)
        {
            var r = part.GetComponent<MeshRenderer>()!;
            bool inView = r.isActiveAndEnabled && GeometryUtility.TestPlanesAABB(planes, r.bounds);
            Assert.True(inView == drawn.Contains(part.transform.localToWorldMatrix), $"{when}: {part.name} in view {inView}, drawn {!inView}");
            Assert.Equal(inView, r.isVisible);
        }
    }

    // Each change, made to a figure out of sight (with a figure in view and the cart the first one rides on).
    static readonly Dictionary<string, Action<Figure, Figure, Transform>> Changes = new()
    {
        ["a joint turns the long arm into the view"] = (f, _, _) => f.Shoulder.transform.localRotation = Quaternions.Euler(0, 90, 0),
        ["the figure grows into the view"] = (f, _, _) => f.Root.transform.localScale = new Vector3(3, 3, 3),
        ["the arm slides along its joint into the view"] = (f, _, _) => f.Arm.transform.localPosition += new Vector3(14, 0, 0),
        ["the cart carrying the figure moves it into the view"] = (_, _, cart) => cart.position += new Vector3(16, 0, 0),
        ["the cart carrying the figure grows"] = (_, _, cart) => cart.localScale = new Vector3(3, 3, 3),
        ["the arm is handed to a figure in view"] = (f, other, _) => f.Arm.transform.SetParent(other.Shoulder.transform, false),
    };

    public static TheoryData<string> ChangesOutOfSight => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangesOutOfSight))]
    public void A_figure_out_of_sight_is_left_unread_while_it_walks_and_is_drawn_the_frame_a_change_brings_it_into_view(
        string change)
    {
        var apply = Changes[change];
        using var s = new Scene();
        s.Sun.shadows = LightShadows.None; // only the camera's pass: out of it is out of sight
        var cart = new GameObject("Cart").transform;
        // Left of the view's edge (about x = -10 at z = 0) by more than the figure's reach, its arm along +z.
        cart.position = new Vector3(-29, 0, 0);
        var figure = new Figure(s, cart.position, cart);
        var inView = new Figure(s, new Vector3(-8, 0, 0));
        var parts = figure.Parts.Concat(inView.Parts).ToList();
        for (int i = 0; i < 4; i++)
        {
            figure.Walk(0.1f, 3f);
            s.Step();
        }
        AssertViewDrawsWhatIsInIt(s, parts, "walking out of sight");
        Assert.False(s.DrawnAt(figure.Body), "body");
        Assert.False(s.DrawnAt(figure.Arm), "arm");
        Assert.Equal(2, s.Fixture.System.UnreadCount);
        Assert.Equal(0, s.Fixture.System.LastRereadCount);

        apply(figure, inView, cart);
        figure.Walk(0.1f, 3f);
        s.Step();

        AssertViewDrawsWhatIsInIt(s, parts, change);
        Assert.True(s.DrawnAt(figure.Arm), change + ": the arm is not drawn");
    }

    /// <summary>
    /// A figure that walked out of sight and then stood there is not looked at again while nothing of it changes: the
    /// one change that brings it into view (with no step of its own after it) draws it in that frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesOutOfSight))]
    public void A_figure_resting_out_of_sight_is_drawn_the_frame_one_change_alone_brings_it_into_view(string change)
    {
        using var s = new Scene();
        s.Sun.shadows = LightShadows.None;
        var cart = new GameObject("Cart").transform;
        cart.position = new Vector3(-29, 0, 0);
        var figure = new Figure(s, cart.position, cart);
        var inView = new Figure(s, new Vector3(-8, 0, 0));
        var parts = figure.Parts.Concat(inView.Parts).ToList();
        for (int i = 0; i < 3; i++)
        {
            figure.Walk(0.1f, 3f);
            s.Step();
        }
        s.Step(6); // standing
        AssertViewDrawsWhatIsInIt(s, parts, "standing out of sight");
        Assert.Equal(2, s.Fixture.System.UnreadCount);
        Assert.Equal(0, s.Fixture.System.LastRereadCount);

        Changes[change](figure, inView, cart);
        s.Step();

        AssertViewDrawsWhatIsInIt(s, parts, change);
        Assert.True(s.DrawnAt(figure.Arm), change + ": the arm is not drawn");
    }

    /// <summary>
    /// Five figures rest out of sight, each its own group of unread parts. One of them (first, in the middle or last
    /// made) walks into the view and its group ends; then one change alone to another brings that one's arm into the
    /// view: it is drawn in that frame, whichever groups were listed before and after the one that ended.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 3)]
    [InlineData(2, 1)]
    [InlineData(4, 0)]
    public void Of_figures_resting_out_of_sight_one_ends_its_group_and_one_change_alone_to_another_draws_it(int ends, int changes)
    {
        using var s = new Scene();
        s.Sun.shadows = LightShadows.None;
        var carts = new List<Transform>();
        var figures = new List<Figure>();
        for (int i = 0; i < 5; i++)
        {
            var cart = new GameObject("Cart").transform;
            cart.position = new Vector3(-29, 0, i * 1.5f - 6);
            carts.Add(cart);
            figures.Add(new Figure(s, cart.position, cart));
        }
        var parts = figures.SelectMany(f => f.Parts).ToList();
        for (int i = 0; i < 3; i++)
        {
            foreach (var f in figures) f.Walk(0.1f, 3f);
            s.Step();
        }
        s.Step(4);
        Assert.Equal(5, s.Fixture.System.UnreadGroupCount);

        figures[ends].Root.transform.position += new Vector3(16, 0, 0);
        s.Step();
        Assert.Equal(4, s.Fixture.System.UnreadGroupCount);
        AssertViewDrawsWhatIsInIt(s, parts, "one walked into the view");
        s.Step(3);

        figures[changes].Shoulder.transform.localRotation = Quaternions.Euler(0, 90, 0);
        s.Step();
        AssertViewDrawsWhatIsInIt(s, parts, "one arm turned");
        Assert.True(s.DrawnAt(figures[changes].Arm), "the turned arm is not drawn");
    }

    /// <summary>
    /// A part measured alone when it was made, then carried in view by its figure (its bound is not measured again
    /// while a pass holds it), carried far out of sight and back into the view: it is drawn where it is. The figure's
    /// versions are made to equal the part's own at its first measure, so a bound measured for the part alone would
    /// pass for the figure's and keep the part unread, 200 units from where it was measured.
    /// </summary>
    [Fact]
    public void A_part_carried_in_view_then_out_of_sight_and_back_is_drawn_where_it_is()
    {
        using var s = new Scene();
        var root = new GameObject("Carrier").transform;
        root.position = new Vector3(-200, 0, 0);
        var spare = new GameObject("Spare").transform;
        spare.SetParent(root, false);
        var part = RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, Vector3.Zero);
        // Reshaped before it is carried, so the part's count runs ahead of the carrier's.
        for (int i = 0; i < 4; i++) part.transform.localScale = new Vector3(i % 2 == 0 ? 2 : 1);
        part.transform.SetParent(root, true);
        s.Step(2);
        Assert.True(s.DrawnAt(part));
        int partBelow = part.transform.BelowVersion;

        root.position += new Vector3(0.1f, 0, 0);
        s.Step();
        Assert.True(s.DrawnAt(part));
        root.position = new Vector3(-400, 0, 0);
        s.Step();
        Assert.False(s.DrawnAt(part) || s.DrawnAt(part, shadows: true));
        // Moving a part below the carrier other than this one counts on the carrier's versions, not on the part's.
        for (int i = 0; root.transform.BelowVersion < partBelow; i++) spare.localPosition = new Vector3(i + 1, 0, 0);
        Assert.Equal(partBelow, root.BelowVersion);
        Assert.Equal(0, root.AboveVersion);

        root.position += new Vector3(0.1f, 0, 0);
        s.Step();
        root.position = new Vector3(-200, 0, 0);
        s.Step();
        Assert.True(s.DrawnAt(part), "the part carried back into the view is not drawn");
        AssertViewDrawsWhatIsInIt(s, [part], "carried back");
    }

    [Fact]
    public void A_figure_destroyed_while_resting_out_of_sight_leaves_nothing_unread_behind()
    {
        using var s = new Scene();
        s.Sun.shadows = LightShadows.None;
        var figure = new Figure(s, new Vector3(-40, 0, 0));
        var inView = new Figure(s, new Vector3(-8, 0, 0));
        for (int i = 0; i < 3; i++)
        {
            figure.Walk(0.1f, 3f);
            s.Step();
        }
        s.Step(4);
        Assert.Equal(1, s.Fixture.System.UnreadGroupCount);

        EngineObject.DestroyImmediate(figure.Root);
        s.Step();

        Assert.Equal(0, s.Fixture.System.UnreadGroupCount);
        AssertViewDrawsWhatIsInIt(s, inView.Parts, "after the figure went");
    }

    [Fact]
    public void A_figure_walking_into_a_resting_view_and_a_view_turning_onto_a_figure_draw_it_in_that_frame()
    {
        using var s = new Scene();
        s.Sun.shadows = LightShadows.None;
        var walker = new Figure(s, new Vector3(-45, 0, 0));
        var waiting = new Figure(s, new Vector3(60, 0, 0));
        var parts = walker.Parts.Concat(waiting.Parts).ToList();
        for (int i = 0; i < 3; i++)
        {
            walker.Walk(0.01f, 0f);
            waiting.Walk(0.01f, 0f);
            s.Step();
        }
        Assert.Equal(4, s.Fixture.System.UnreadCount);

        // The walker steps right into the view.
        walker.Root.transform.position += new Vector3(40, 0, 0);
        waiting.Walk(0.01f, 0f);
        s.Step();
        AssertViewDrawsWhatIsInIt(s, parts, "walked in");
        Assert.True(s.DrawnAt(walker.Body));

        // The camera turns to the waiting figure while it walks on.
        s.Camera.transform.LookAt(new Vector3(60, 0, 3));
        waiting.Walk(0.01f, 0f);
        s.Step();
        AssertViewDrawsWhatIsInIt(s, parts, "looked at");
        Assert.True(s.DrawnAt(waiting.Body));
    }

    /// <summary>
    /// Figures that walked out of sight and stopped there are not measured again while they stand: the frame one of
    /// them steps into the view, or only close enough that its shadow falls into it, it is drawn or cast there.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, false)]
    public void A_figure_standing_out_of_sight_is_drawn_or_cast_the_frame_it_steps_where_it_is_seen(float upTheLight, bool drawn)
    {
        using var s = new Scene();
        var light = Vector3.Transform(Vector3.UnitZ, s.Sun.transform.rotation);
        RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, Vector3.Zero).transform.localScale = new Vector3(30, 0.2f, 30); // the ground in view
        var figure = new Figure(s, new Vector3(-120, 0, 0));
        var bystander = new Figure(s, new Vector3(-4, 0, 10));
        var parts = figure.Parts.Concat(bystander.Parts).ToList();
        for (int i = 0; i < 3; i++)
        {
            figure.Walk(0.1f, 0f);
            s.Step();
        }
        for (int i = 0; i < 5; i++) s.Step(); // standing
        Assert.Equal(2, s.Fixture.System.UnreadCount);
        Assert.False(s.DrawnAt(figure.Body, shadows: true));

        // On the ground left of the view's middle, or ten units up the light from there (above the view): either way
        // the body's shadow lands on the ground in view.
        figure.Root.transform.position = new Vector3(-4, 0, 0) - upTheLight * light;
        s.Step();

        AssertViewDrawsWhatIsInIt(s, parts, "stepped");
        Assert.Equal(drawn, s.DrawnAt(figure.Body));
        Assert.True(s.DrawnAt(figure.Body, shadows: true), "the body's shadow falls on the ground in view and is not cast");
        Assert.True(s.List.Lighting.Shadows);
    }

    /// <summary>
    /// A long bar that turns and slides on its own, read in view lying across the view's depth (its box narrow), then
    /// left unread beside the view: the turn that swings its far end into the view draws it in that frame.
    /// </summary>
    [Fact]
    public void A_bar_turning_on_its_own_is_drawn_the_frame_its_turn_swings_it_into_the_view()
    {
        using var s = new Scene();
        s.Sun.shadows = LightShadows.None;
        var bar = RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, new Vector3(0, 0, 0));
        bar.transform.localScale = new Vector3(0.3f, 0.3f, 24f);
        for (int i = 0; i < 3; i++)
        {
            bar.transform.rotation = Quaternions.Euler(0, i, 0);
            s.Step();
            AssertViewDrawsWhatIsInIt(s, [bar], $"in view, turn {i}");
        }
        Assert.True(s.DrawnAt(bar));

        // Out to the right of the view, lying along the depth, it is left unread while it only slides and turns a little.
        bar.transform.position = new Vector3(30, 0, 0);
        s.Step();
        bar.transform.SetPositionAndRotation(new Vector3(30, 0, 0.5f), Quaternions.Euler(0, 1, 0));
        s.Step();
        AssertViewDrawsWhatIsInIt(s, [bar], "beside the view");
        Assert.Equal(1, s.Fixture.System.UnreadCount);

        // Turned across, its near end reaches twelve units towards the middle of the view.
        bar.transform.rotation = Quaternions.Euler(0, 90, 0);
        bar.transform.position = new Vector3(20, 0, 0);
        s.Step();
        AssertViewDrawsWhatIsInIt(s, [bar], "swung in");
        Assert.True(s.DrawnAt(bar));
    }

    /// <summary>
    /// A box read square to the axes just beside the view, then turned where it stands: its box grows wider than it
    /// was when read, and the frame the turned box reaches into the view it is drawn, as a pass built from nothing
    /// would, though the box it was read with never came that close.
    /// </summary>
    [Fact]
    public void A_box_turning_in_place_beside_the_view_is_drawn_the_frame_its_turned_box_reaches_in()
    {
        using var s = new Scene();
        s.Sun.shadows = LightShadows.None;
        var box = RenderFixture.Renderer(PrimitiveMeshes.Cube, s.Opaque, new Vector3(-60, 0, 0));
        s.Step();
        var planes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(s.List.Views[0].ViewProjection, planes);
        var left = planes.First(p => Vector3.Dot(p.Normal, new Vector3(-60, 0, 0)) + p.D < -20f);
        var r = box.GetComponent<MeshRenderer>()!;
        var turn = Quaternions.Euler(35, 45, 0);
        static float Reach(Plane p, Bounds b) =>
            b.extents.X * MathF.Abs(p.Normal.X) + b.extents.Y * MathF.Abs(p.Normal.Y) + b.extents.Z * MathF.Abs(p.Normal.Z);
        float square = r.bounds.extents.Length();
        box.transform.rotation = turn;
        float turned = Reach(left, r.bounds);
        box.transform.rotation = Quaternion.Identity;
        Assert.True(turned > square + 0.1f, $"the turned box reaches {turned}, no further than the square one's ball {square}");

        // Behind the view's left plane by more than the square box's ball, and by less than the turned box reaches.
        var onPlane = -left.D * left.Normal;
        box.transform.position = onPlane - left.Normal * ((square + turned) * 0.5f);
        s.Step();
        AssertViewDrawsWhatIsInIt(s, [box], "square beside the view");
        Assert.False(s.DrawnAt(box));

        box.transform.rotation = turn;
        s.Step();
        AssertViewDrawsWhatIsInIt(s, [box], "turned where it stands");
        Assert.True(s.DrawnAt(box), "the turned box reaches into the view and is not drawn");
    }

    /// <summary>
    /// Figures walking and turning all over the place, in and out of the view and the shadow's box, while their joints
    /// turn, they grow, their arms slide or change hands, carts carry some of them, parts go and come back, and the
    /// camera moves now and then: every frame draws and casts what a pass built from nothing would, and the
    /// figures out of sight were really left unread.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_frame_of_walking_figures_draws_and_casts_what_a_pass_built_from_nothing_would(bool standingAWhile)
    {
        using var s = new Scene();
        var rng = new Random(11);
        var carts = new[] { new GameObject("Cart A").transform, new GameObject("Cart B").transform };
        Vector3 Anywhere() => new(rng.Next(-240, 241) * 0.5f, 0, rng.Next(-160, 161) * 0.5f);
        var figures = new List<Figure>();
        for (int i = 0; i < 16; i++) figures.Add(new Figure(s, Anywhere(), i % 4 == 0 ? carts[i % 8 / 4] : null));
        var parts = figures.SelectMany(f => f.Parts).ToList();
        s.Step();

        int framesWithUnread = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            // Standing a while: each figure stops for twenty frames in every sixty, at its own time.
            for (int i = 0; i < figures.Count; i++)
                if (!standingAWhile || (frame / 20 + i) % 3 != 0) figures[i].Walk(rng.Next(-4, 5) * 0.25f, rng.Next(-10, 11));
            var g = figures[rng.Next(figures.Count)];
            switch (rng.Next(12))
            {
                case 0: g.Shoulder.transform.localRotation = Quaternions.Euler(0, rng.Next(-90, 91), 0); break;
                case 1: g.Root.transform.localScale = new Vector3(1f + rng.Next(3)); break;
                case 2: g.Arm.transform.localPosition = new Vector3(rng.Next(-6, 7), 0, 6); break;
                case 3: carts[rng.Next(2)].position = new Vector3(rng.Next(-20, 21), 0, rng.Next(-20, 21)); break;
                case 4: g.Arm.transform.SetParent(figures[rng.Next(figures.Count)].Shoulder.transform, false); break;
                case 5: g.Body.SetActive(!g.Body.activeSelf); break;
                case 6: g.Arm.GetComponent<MeshRenderer>()!.sharedMaterial = rng.Next(2) == 0 ? s.Red : s.Opaque; break;
                case 7: g.Root.transform.position = Anywhere(); break;
            }
            if (frame % 30 == 15) s.Camera.transform.position += new Vector3(rng.Next(-4, 5), 0, rng.Next(-2, 3));
            s.Step();
            AssertDrawnAsBuiltFromNothing(s, parts.Where(p => p.activeInHierarchy || !p.activeSelf).ToList(), frame);
            if (s.Fixture.System.UnreadCount > 0) framesWithUnread++;
        }
        Assert.True(framesWithUnread > 200, $"figures were left unread in only {framesWithUnread} of 300 frames");
    }
}
