/*
 * Checks how transforms compose world poses through a parent chain, and how a change reaches
 * everything that depends on them: change flags, version counters, pose watchers, renderer bounds,
 * colliders and kept inverse matrices. Most tests build a small hierarchy in a fixture, read or
 * settle it once so that cached results exist, change something, then compare against hand-worked
 * numbers or a separate calculation. The order matters, because a stale cache shows only if it was
 * filled before the change. Near compares positions with a tolerance, while the matrix test
 * compares exact bits.
 */
using System.Runtime.InteropServices;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tests.Rendering;

namespace Trazul.Engine.Tests;

public class TransformTests
{
    // Each write is made on every frame of a still object that draws and collides; what it should be taken for.
    public static TheoryData<string, bool, bool> Rewrites => new()
    {
        { "the position it holds", false, false },
        { "the rotation it holds", false, false },
        { "the scale it holds", false, false },
        { "its local pose at once", false, false },
        { "the capsule's own size", false, false },
        { "a new position through the local pose at once", true, true },
        { "a wider capsule", false, true },
    };

    /// <summary>
    /// Takes a baseline of the flag, version and collider step, repeats one write for three frames,
    /// then compares. The two flags are separate because a moved object affects both the renderer
    /// and the collider, while a resized capsule affects the collider alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rewrites))]
    public void Writing_what_a_mover_already_holds_is_no_change_for_the_renderer_or_the_physics_world(string write, bool moves, bool reshapes)
    {
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 5, -20), Vector3.Zero);
        var go = RenderFixture.Renderer(PrimitiveMeshes.Get(PrimitiveType.Cube), Material.CreateLit(Color.white), new Vector3(1, 0, 0));
        go.transform.rotation = Quaternions.Euler(0, 30, 0);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 2f;
        var t = go.transform;
        // Lets the creation, turn and capsule sizing be taken in first; otherwise those changes
        // would be counted against the writes below.
        f.Step(3);
        t.hasChanged = false;
        int version = t.WorldVersion, changedStep = capsule.ChangedStep;
        for (int frame = 0; frame < 3; frame++)
        {
            switch (write)
            {
                case "the position it holds": t.position = t.position; break;
                case "the rotation it holds": t.rotation = t.rotation; break;
                case "the scale it holds": t.localScale = t.localScale; break;
                case "its local pose at once": t.SetLocalPositionAndRotation(t.localPosition, t.localRotation); break;
                case "the capsule's own size": capsule.radius = capsule.radius; capsule.height = capsule.height; capsule.center = capsule.center; capsule.direction = capsule.direction; break;
                case "a new position through the local pose at once": t.SetLocalPositionAndRotation(t.localPosition + new Vector3(0.5f, 0, 0), t.localRotation); break;
                case "a wider capsule": capsule.radius += 0.1f; break;
            }
            f.Step();
            // Checked in every frame, not once at the end, so a single needless reread cannot
            // hide. The wider capsule also expects 0, since the mesh's pose is untouched.
            Assert.Equal(moves ? 1 : 0, f.System.LastRereadCount);
        }
        Assert.Equal(moves, t.hasChanged);
        Assert.Equal(moves, t.WorldVersion != version);
        Assert.Equal(reshapes, capsule.ChangedStep != changedStep);
        // Three frames of +0.5 on X take the cube from 1 to 2.5, so the bounds must have followed
        // every write, not only the first.
        if (moves) Near(new Vector3(2.5f, 0, 0), go.GetComponent<MeshRenderer>()!.bounds.center);
    }

    // A mover written twice in a frame marks its subtree moved once; whatever happens to a part between the writes
    // (its pose read, its flag cleared, a part hung under it, a renderer read by a build) the second write reaches it.
    [Theory]
    [InlineData("nothing")]
    [InlineData("the mover's position read")]
    [InlineData("the part's position read")]
    [InlineData("the part's flag cleared")]
    [InlineData("a new part hung under the mover")]
    [InlineData("a build of the renderers")]
    public void A_second_move_reaches_every_part_below_whatever_happened_after_the_first(string between)
    {
        // The chain is mover, mid, part, so a mark set on the mover has to travel two levels down.
        // The loop-free steps are: settle, first write (a turn), one thing in between, second
        // write (a move), then check the part.
        using var f = new RenderFixture();
        f.AddCamera(new Vector3(0, 5, -20), Vector3.Zero);
        var mover = new GameObject("mover").transform;
        var mid = new GameObject("mid").transform;
        mid.SetParent(mover, false);
        mid.localPosition = new Vector3(0, 1, 0);
        var part = RenderFixture.Renderer(PrimitiveMeshes.Get(PrimitiveType.Cube), Material.CreateLit(Color.white), Vector3.Zero).transform;
        part.SetParent(mid, false);
        part.localPosition = new Vector3(1, 0, 0);
        f.Step(2);
        part.hasChanged = false;
        var watched = part;

        mover.rotation = Quaternions.Euler(0, 90, 0); // turns part's offset +X to -Z
        // Stays -1 unless the case reads the part's version, and then the version check further
        // down is skipped.
        int version = -1;
        switch (between)
        {
            case "the part's position read":
                // A cache of world data keeps the version it read the pose at.
                Near(new Vector3(0, 1, -1), part.position);
                version = part.WorldVersion;
                break;
            // Reads the pose at the top only, leaving the parts below it unread between the two
            // writes.
            case "the mover's position read": Assert.Equal(Vector3.Zero, mover.position); break;
            case "the part's flag cleared": part.hasChanged = false; break;
            case "a new part hung under the mover":
                // The late part gets the same offset under mid as the first one, so both share one
                // expected position. Its flag is cleared after the setup, which leaves the second
                // write as the only thing that can raise it.
                watched = new GameObject("late").transform;
                watched.SetParent(mid, false);
                watched.localPosition = new Vector3(1, 0, 0);
                watched.hasChanged = false;
                break;
            // The step lets the renderers take in the first move; clearing the flag afterwards
            // makes the later check depend on the second move alone.
            case "a build of the renderers": f.Step(); part.hasChanged = false; break;
        }
        mover.position = new Vector3(5, 0, 0);

        Assert.True(watched.hasChanged);
        if (version >= 0) Assert.NotEqual(version, part.WorldVersion);
        // The turn takes the part's offset to (0, 1, -1), and the move adds 5 on X. Both writes
        // must show: a lost turn would give (6, 1, 0).
        Near(new Vector3(5, 1, -1), watched.position);
        f.Step();
        // Looks at the part even when watched is the late object, because only the part has a
        // renderer.
        Near(new Vector3(5, 1, -1), part.GetComponent<MeshRenderer>()!.bounds.center);
    }

    // Hears moves for one of the three slots and writes them, with its name, into a journal shared by all three.
    sealed class Listener(string name, List<string> journal) : IPoseWatcher
    {
        /// <summary>
        /// One shared journal records the order across the slots as well as who was told, so a
        /// wrong order fails the list comparison.
        /// </summary>
        public void PoseChanged(Transform transform) => journal.Add($"{name} {transform.name}");
    }

    // Watchers come and go and read poses again in any order: a move tells exactly those that watch the transform
    // and were not told since they last read it, physics first, then the render system, then the navigation.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_move_tells_each_watcher_that_has_not_been_told_since_it_last_read(int seed)
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var t = new GameObject("t").transform;
        Listener physics = new("physics", journal), render = new("render", journal), nav = new("nav", journal);
        var rng = new Random(seed);
        // Six of the seven draws set or clear one watcher or one reported flag, and the seventh
        // moves the transform. The seed fixes the whole sequence, so a failing run can be
        // repeated.
        for (int op = 0; op < 400; op++)
        {
            bool on = rng.Next(2) == 0;
            switch (rng.Next(7))
            {
                case 0: t.PoseWatcher = on ? physics : null; break;
                case 1: t.RenderWatcher = on ? render : null; break;
                case 2: t.NavWatcher = on ? nav : null; break;
                case 3: t.PoseReported = on; break;
                case 4: t.RenderReported = on; break;
                case 5: t.NavReported = on; break;
                default:
                    // Worked out before the move, because the move itself changes the reported
                    // flags. With physics and nav both set but NavReported true, only "physics t"
                    // is expected.
                    var expected = new List<string>();
                    if (t.PoseWatcher is not null && !t.PoseReported) expected.Add("physics t");
                    if (t.RenderWatcher is not null && !t.RenderReported) expected.Add("render t");
                    if (t.NavWatcher is not null && !t.NavReported) expected.Add("nav t");
                    journal.Clear();
                    // Adding a whole unit always gives a different position, so this can never
                    // pass for a rewrite of the value already held.
                    t.localPosition += Vector3.UnitX;
                    Assert.Equal(expected, journal);
                    t.localPosition += Vector3.UnitX; // told already: nobody hears a second move
                    Assert.Equal(expected, journal);
                    break;
            }
        }
    }

    // The transform an object takes in place of its first one keeps its watchers and tells each of them at its first move.
    [Fact]
    public void A_transform_taking_another_ones_place_tells_the_watchers_it_took_over()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        var go = new GameObject("panel");
        go.transform.PoseWatcher = new Listener("physics", journal);
        go.transform.NavWatcher = new Listener("nav", journal);
        // Tells both watchers once. Nothing clears their reported flags afterwards, so a further
        // move of this same transform would be silent.
        go.transform.localPosition = Vector3.UnitX;
        Assert.Equal(["physics panel", "nav panel"], journal);
        journal.Clear();

        var rect = go.AddComponent<Trazul.Engine.UI.RectTransform>();
        rect.localPosition = Vector3.UnitY;

        Assert.Same(rect, go.transform);
        // The same two entries again show that the new transform starts with its watchers untold,
        // although the old one had already told them.
        Assert.Equal(["physics panel", "nav panel"], journal);
    }

    /// <summary>
    /// Passes when the distance is strictly below eps. A NaN in either vector fails, since
    /// comparisons with NaN are false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    // Each change after the world-to-local matrix was read once (so a kept inverse would be there to go stale).
    public static TheoryData<string> ChangesAfterAnInverse => new()
    {
        "its own move", "its parent's turn", "its grandparent's scale", "its parent moved twice before anything was read",
        "a new parent", "a world position set through its parent",
    };

    [Theory]
    [MemberData(nameof(ChangesAfterAnInverse))]
    public void A_point_taken_into_local_space_after_a_change_comes_back_where_it_was(string change)
    {
        using var host = new HeadlessFixture();
        var top = new GameObject("Top").transform;
        var parent = new GameObject("Parent").transform;
        var t = new GameObject("T").transform;
        parent.SetParent(top, false);
        t.SetParent(parent, false);
        top.position = new Vector3(3, 0, 0);
        parent.localPosition = new Vector3(0, 2, 0);
        t.localPosition = new Vector3(0, 0, 5);
        var p = new Vector3(1, 2, 3);
        // Read only for the side effect of having the inverse computed; the results are thrown
        // away.
        _ = t.InverseTransformPoint(p);
        _ = parent.InverseTransformPoint(p);

        switch (change)
        {
            case "its own move": t.localPosition += new Vector3(1, 0, 0); break;
            case "its parent's turn": parent.localRotation = Quaternions.Euler(0, 90, 0); break;
            case "its grandparent's scale": top.localScale = new Vector3(2, 2, 2); break;
            case "its parent moved twice before anything was read":
                // Nothing is read between the two writes, so the second one lands on a parent
                // whose subtree is already out of date.
                parent.localPosition = new Vector3(4, 0, 0);
                parent.localPosition = new Vector3(-4, 1, 0);
                break;
            case "a new parent": t.SetParent(null, false); break;
            case "a world position set through its parent":
                // The world position is read back, which refreshes the pose, and only then does
                // the parent turn. The turn carries t away from (7, 7, 7), so the checks below
                // don't expect that point.
                t.position = new Vector3(7, 7, 7);
                Near(new Vector3(7, 7, 7), t.position);
                parent.localRotation = Quaternions.Euler(30, 0, 0);
                break;
        }

        // The round trip fails if one direction is stale. For "its own move", t goes from (3, 2,
        // 5) to (4, 2, 5): the old inverse turns p into (-2, 0, -2), which the new matrix sends to
        // (2, 2, 3) instead of (1, 2, 3).
        Near(p, t.TransformPoint(t.InverseTransformPoint(p)));
        Near(p, parent.TransformPoint(parent.InverseTransformPoint(p)));
        Near(Vector3.Zero, t.InverseTransformPoint(t.position));
    }

    [Fact]
    public void World_pose_composes_down_the_chain()
    {
        using var f = new HeadlessFixture();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternions.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(0, 0, 1);
        // Yaw 90 turns forward (+Z) to right (+X); scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        // The same (0, 0, 1) is added on both sides, so this asks that the child's own position
        // maps to its local origin.
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.position + Vector3.Zero) + new Vector3(0, 0, 1));
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        // The three calls differ in what they apply to (0, 0, 1): a point takes scale, turn and
        // position (12), a vector scale and turn (2), a direction the turn alone (1).
        Near(new Vector3(2, 0, 0), parent.TransformVector(new Vector3(0, 0, 1)));
        Near(new Vector3(1, 0, 0), parent.TransformDirection(new Vector3(0, 0, 1)));
    }

    // A point is scaled on the object's own axes first, then turned, then moved: with a scale that differs per axis
    // the order shows.
    [Theory]
    [InlineData(1f, 0f, 0f, 5f, 1f, -2f)]  // +X scaled by 2, yaw 90 turns +X to -Z
    [InlineData(0f, 1f, 0f, 5f, 4f, 0f)]   // +Y scaled by 3, yaw leaves it up
    [InlineData(0f, 0f, 1f, 9f, 1f, 0f)]   // +Z scaled by 4, yaw 90 turns +Z to +X
    public void A_local_point_is_scaled_on_its_own_axes_then_turned_then_moved(float x, float y, float z, float wx, float wy, float wz)
    {
        using var f = new HeadlessFixture();
        var t = new GameObject("t").transform;
        t.localScale = new Vector3(2, 3, 4);
        t.localRotation = Quaternions.Euler(0, 90, 0);
        t.localPosition = new Vector3(5, 1, 0);
        // First row: (1, 0, 0) scales to (2, 0, 0), turns to (0, 0, -2) and moves to (5, 1, -2).
        // Turning before scaling would use the Z scale and give -4 on Z.
        Near(new Vector3(wx, wy, wz), t.TransformPoint(new Vector3(x, y, z)));
        Near(new Vector3(wx, wy, wz), Vector3.Transform(new Vector3(x, y, z), t.localToWorldMatrix));
    }

    // Seeded play reads world poses through the composed matrices, so the composition must give exactly what the
    // library's matrix products give (the scale-turn-move matrix times the parent's), not just something near it:
    // a last bit of difference moves a walker's step and every random draw after it. Negative and uneven scales and
    // a chain three deep included.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_world_matrix_and_a_world_box_are_bit_for_bit_what_the_library_products_give(int seed)
    {
        using var f = new HeadlessFixture();
        var rng = new Random(seed);
        // Maps a draw from 0..1 to -range..range, so a draw of 0.25 with range 3 gives -1.5.
        float R(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        for (int n = 0; n < 200; n++)
        {
            var chain = new Transform[3];
            for (int i = 0; i < chain.Length; i++)
            {
                chain[i] = new GameObject("t").transform;
                if (i > 0) chain[i].SetParent(chain[i - 1], worldPositionStays: false);
                chain[i].localPosition = new Vector3(R(100), R(100), R(100));
                chain[i].localRotation = Quaternion.Normalize(new Quaternion(R(1), R(1), R(1), R(1)));
                // Every fourth chain keeps a scale of one; the others get a separate, possibly
                // negative, scale per axis.
                chain[i].localScale = n % 4 == 0 ? Vector3.One : new Vector3(R(3), R(3), R(3));
            }
            var expected = default(Matrix4x4);
            for (int i = 0; i < chain.Length; i++)
            {
                var t = chain[i];
                var local = Matrices.TRS(t.localPosition, t.localRotation, t.localScale);
                // Vectors are rows here, so the local matrix stands on the left and the parent's
                // product on the right. Each level is compared before the next one builds on it.
                expected = i == 0 ? local : local * expected;
                Same(expected, t.localToWorldMatrix);
            }

            var box = new Bounds(new Vector3(R(2), R(2), R(2)), new Vector3(R(4), R(4), R(4)));
            var world = Renderer.TransformBounds(box, expected);
            var e = box.extents;
            var m = expected;
            Same(Vector3.Transform(box.center, m), world.center);
            // Each world axis sums the absolute entries of one matrix column times the extents, so
            // opposite signs can't cancel. Under a plain yaw of 90, extents (1, 2, 3) become (3,
            // 2, 1). The order of the additions matters too, as floats are compared by bits.
            Same(new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z), world.extents);
            EngineObject.DestroyImmediate(chain[0].gameObject);
        }

        // Compares raw bytes, which is stricter than ==: 0 and -0 count as different.
        static void Same<T>(T expected, T actual) where T : struct =>
            Assert.True(MemoryMarshal.AsBytes(new[] { expected }.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(new[] { actual }.AsSpan())), $"{expected} differs from {actual} in its bits");
    }

    [Fact]
    public void Set_parent_keeps_world_or_local_pose()
    {
        using var f = new HeadlessFixture();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5, 0, 0);
        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 1, 1);
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), a.position);
        // Keeping the world pose rewrites the local one: 1 - 5 = -4 on X. For b the local (1, 1,
        // 1) is kept instead, so its world X becomes 5 + 1 = 6.
        Near(new Vector3(-4, 1, 1), a.localPosition);
        var b = new GameObject("b").transform;
        b.position = new Vector3(1, 1, 1);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(6, 1, 1), b.position);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(1, 1)]
    [InlineData(99, 2)]
    public void Sibling_index_is_clamped(int requested, int expected)
    {
        using var f = new HeadlessFixture();
        var parent = new GameObject("p").transform;
        var kids = new Transform[3];
        for (int i = 0; i < 3; i++) { kids[i] = new GameObject("k" + i).transform; kids[i].SetParent(parent); }
        // Three children allow indices 0 to 2, so -5 ends at 0 and 99 at 2, while 1 is taken as it
        // is.
        kids[0].SetSiblingIndex(requested);
        Assert.Equal(expected, kids[0].GetSiblingIndex());
    }

    [Fact]
    public void A_parent_loop_is_refused()
    {
        using var f = new HeadlessFixture();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // b already hangs under a, so this would close a loop. The call doesn't throw: it logs an
        // error and leaves a without a parent.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.True(f.Logged(LogType.Error, "parent"));
    }

    [Fact]
    public void Euler_angles_read_back_in_zero_to_360_and_look_at_faces_the_target()
    {
        using var f = new HeadlessFixture();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(-30, 450, 0);
        var e = t.eulerAngles;
        // Angles come back wrapped by whole turns: -30 + 360 = 330 and 450 - 360 = 90, compared to
        // two decimals because they pass through a rotation.
        Assert.Equal(330f, e.X, 2);
        Assert.Equal(90f, e.Y, 2);
        t.position = Vector3.Zero;
        t.LookAt(new Vector3(0, 0, -5));
        // The target is 5 units away, but forward is a direction of length 1.
        Near(new Vector3(0, 0, -1), t.forward);
    }

    [Fact]
    public void Reparenting_into_an_inactive_parent_deactivates()
    {
        using var f = new HeadlessFixture();
        var sleeping = new GameObject("s");
        sleeping.SetActive(false);
        var j = new GameObject("j").AddComponent<Journal>();
        j.transform.SetParent(sleeping.transform);
        // The object is active when the component is added, so Awake and OnEnable come first and
        // the reparenting adds only OnDisable. No frame is stepped in between.
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], j.Entries);
    }
}
