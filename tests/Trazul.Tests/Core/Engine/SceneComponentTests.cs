/*
 * Tests the scene components, the CSV reader and the math helpers that carry planes and bounds
 * through transforms. Components that need settings are built with AddInactive, which fills in
 * their fields before the object becomes active. Time then moves by host.Step, with a frame length
 * chosen per fixture so that delays and smoothing give round numbers. The geometry tests go to
 * world space and back and compare within a small tolerance, because rotations leave rounding
 * errors.
 */
using System.Numerics;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Core.Engine;

public class SceneComponentTests
{
    /// <summary>
    /// Adds the component while its object is inactive, so configure sets the fields before
    /// activation starts the component. Setting them after a plain AddComponent would be too late
    /// for values read at start-up, such as the name a reference registers under.
    /// </summary>
    static T AddInactive<T>(string name, Action<T> configure) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        configure(c);
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void References_register_by_name_and_the_first_wins()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var first = AddInactive<SceneObjectReference>("A", r => r._nameOverride = "door-ref");
        var second = AddInactive<SceneObjectReference>("B", r => r._nameOverride = "door-ref");
        Assert.True(log.Has("Error", "[SceneObjectReference] Already registered reference named 'door-ref'"));
        Assert.Same(first.gameObject, SceneObjectReference.FindGameObject("door-ref"));
        // Destroying the rejected duplicate must not remove the entry, which belongs to the first
        // reference under the same name.
        EngineObject.DestroyImmediate(second.gameObject);
        Assert.Same(first.gameObject, SceneObjectReference.FindGameObject("door-ref"));
        Assert.Null(SceneObjectReference.FindGameObject(""));
        Assert.Null(SceneObjectReference.FindGameObject("nothing-ref"));
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(SceneObjectReference.FindGameObject("door-ref"));
    }

    [Fact]
    public void A_renamed_reference_is_found_under_its_old_name_and_warns_on_destruction()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // The object is active and has no name override, so it registers at once under the name it
        // has now.
        var r = new GameObject("old-name-ref").AddComponent<SceneObjectReference>();
        // Renaming does not move the registration. On destruction the component looks itself up by
        // its current name, finds nothing and logs the warning checked below.
        r.gameObject.name = "new-name-ref";
        Assert.Same(r.gameObject, SceneObjectReference.FindGameObject("old-name-ref"));
        EngineObject.DestroyImmediate(r.gameObject);
        Assert.True(log.Has("Warning", "[SceneObjectReference] Reference named 'new-name-ref' not registered"));
        Assert.Null(SceneObjectReference.FindGameObject("old-name-ref"));
    }

    class Door : Behaviour { }
    class Lamp : Behaviour { }

    [Fact]
    public void FindComponent_falls_back_to_the_objects_own_component()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("lamp-ref");
        go.SetActive(false);
        var door = go.AddComponent<Door>();
        var lamp = go.AddComponent<Lamp>();
        var r = go.AddComponent<SceneObjectReference>();
        // With _component set, the registration stands for door. Asking for Door or its base
        // Behaviour returns door, while Lamp does not match and is looked up on the object
        // instead.
        r._component = door;
        go.SetActive(true);
        Assert.Same(door, SceneObjectReference.FindComponent<Door>("lamp-ref"));
        Assert.Same(door, SceneObjectReference.FindComponent<Behaviour>("lamp-ref"));
        Assert.Same(lamp, SceneObjectReference.FindComponent<Lamp>("lamp-ref"));
        // The lookup depends on the registered component: once door is gone the name gives null,
        // although the game object still exists.
        EngineObject.DestroyImmediate(door);
        Assert.Null(SceneObjectReference.FindGameObject("lamp-ref"));
        EngineObject.DestroyImmediate(go);
    }

    [Fact]
    public void Sequence_shows_one_object_at_a_time_in_a_loop()
    {
        using var host = new HeadlessFixture(0.1f);
        var items = new[] { new GameObject("0"), new GameObject("1"), new GameObject("2") };
        var seq = AddInactive<GameObjectSequence>("seq", s => { s._gameObjects = items; s._delay = 0.3f; });
        // Joins the names of the active items, so two visible at once would give a string of
        // length 2 and none an empty one.
        string Shown() => string.Join("", items.Where(i => i.activeSelf).Select(i => i.name));
        Assert.Equal("0", Shown());
        var order = new List<string>();
        // Sixteen frames of 0.1 s cover 1.6 s, enough for the three switches at about 0.3 s each
        // that bring the loop back to "0".
        for (int i = 0; i < 16; i++) { host.Step(); order.Add(Shown()); }
        Assert.All(order, s => Assert.Equal(1, s.Length));
        // Collapses runs of equal entries, for example 0, 0, 1, 1 to 0, 1. The order is checked
        // this way without fixing the exact frame of a switch, which float sums could shift.
        var changes = order.Where((s, i) => i == 0 || order[i - 1] != s).ToList();
        Assert.Equal(new[] { "0", "1", "2", "0" }, changes.Take(4));
        seq.enabled = false;
        var frozen = Shown();
        host.Step(10);
        Assert.Equal(frozen, Shown());
    }

    [Fact]
    public void Sequence_without_objects_does_nothing()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // Added to an active object with no items assigned; it must log the warning and get
        // through the following frames without throwing.
        new GameObject("empty").AddComponent<GameObjectSequence>();
        host.Step(3);
        Assert.True(log.Has("Warning", "No objects to show"));
    }

    [Fact]
    public void DelayActive_shows_the_child_after_the_delay_even_when_frames_sum_exactly()
    {
        // 0.25 is exact in binary, so four frames sum to exactly 1 s and test the boundary itself.
        using var host = new HeadlessFixture(0.25f);
        var child = new GameObject("child");
        var d = AddInactive<DelayActive>("d", x => { x._childToActivate = child; x._delaySec = 1f; });
        // The child was created active, so this frame shows that the component hides it before the
        // delay is started.
        host.Step();
        Assert.False(child.activeSelf);
        d.StartDelay();
        host.Step(3);
        Assert.False(child.activeSelf);
        // Three frames gave 0.75 s; the fourth reaches exactly 1, which has to count as elapsed.
        host.Step();
        Assert.True(child.activeSelf);

        var never = new GameObject("never");
        // A delay of zero does not mean "at once": the child stays hidden even after StartDelay
        // and four frames.
        var zero = AddInactive<DelayActive>("z", x => { x._childToActivate = never; x._delaySec = 0f; });
        host.Step();
        zero.StartDelay();
        host.Step(4);
        Assert.False(never.activeSelf);
    }

    [Fact]
    public void Scaler_moves_a_fifteenth_per_frame_at_sixty_frames()
    {
        using var host = new HeadlessFixture();
        var s = AddInactive<Scaler>("s", x => { x._scales = [new Vector3(16f, 1f, 1f)]; x._power = 4f; });
        host.Step();
        // The gap from 1 to 16 is 15. A power of 4 at 1/60 s moves 4/60 = 1/15 of it, giving a
        // scale of 2 after one frame.
        Assert.Equal(1f + 15f / 15f, s.transform.localScale.X, 3);
    }

    [Fact]
    public void Smoothed_transform_follows_by_rule()
    {
        using var host = new HeadlessFixture(0.1f);
        var target = new GameObject("target").transform;
        target.position = new Vector3(10f, 20f, 30f);
        target.eulerAngles = new Vector3(0f, 90f, 0f);
        // One axis per rule, starting from zero: NO_SMOOTH jumps to 10, EXP with 0.25 covers a
        // quarter of 20, and LAMBDA of 0.1 over a 0.1 s frame covers half of 30.
        var s = AddInactive<SmoothedTransform>("follower", x =>
        {
            x._targetTransform = target;
            x._smoothingSpecPosX = new(SmoothedTransform.ESmoothingType.NO_SMOOTH, 0f);
            x._smoothingSpecPosY = new(SmoothedTransform.ESmoothingType.EXP, 0.25f);
            x._smoothingSpecPosZ = new(SmoothedTransform.ESmoothingType.LAMBDA, 0.1f);
            x._smoothingSpecRotY = new(SmoothedTransform.ESmoothingType.NO_SMOOTH, 0f);
        });
        host.Step();
        var p = s.transform.position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(5f, p.Y, 4);
        Assert.Equal(15f, p.Z, 4);
        Assert.Equal(90f, s.transform.eulerAngles.Y, 2);

        // In MANUAL mode frames no longer move the follower, so Y stays at 5 until DoSmoothing is
        // called; that call adds a quarter of the remaining 15, giving 8.75.
        s._updateType = EUpdateType.MANUAL;
        host.Step(3);
        Assert.Equal(5f, s.transform.position.Y, 4);
        s.DoSmoothing(0.1f);
        Assert.Equal(8.75f, s.transform.position.Y, 4);
        // Without a target, smoothing leaves the position where it was instead of throwing or
        // drifting to zero.
        s.SetTarget(null);
        s.DoSmoothing(0.1f);
        Assert.Equal(8.75f, s.transform.position.Y, 4);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so LAMBDA covers half and ends at 360, returned as 0.
    /// IGNORE returns 190 unwrapped. At 1e30 adding or subtracting 360 changes nothing in a float,
    /// so a loop that wraps by repeated steps would not end; such gaps and infinity give the
    /// target.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, SmoothedTransform.ESmoothingType.NO_SMOOTH, 10f)]
    [InlineData(350f, 10f, SmoothedTransform.ESmoothingType.LAMBDA, 0f)]
    [InlineData(190f, 10f, SmoothedTransform.ESmoothingType.IGNORE, 190f)]
    [InlineData(1e30f, 10f, SmoothedTransform.ESmoothingType.NO_SMOOTH, 10f)]
    [InlineData(float.PositiveInfinity, 10f, SmoothedTransform.ESmoothingType.LAMBDA, 10f)]
    public void Angles_take_the_short_way_and_huge_gaps_end(float current, float target, SmoothedTransform.ESmoothingType type, float expected) =>
        Assert.Equal(expected, SmoothedTransform.SmoothAngular(current, target, type, 0.1f, 0.1f), 3);

    [Fact]
    public void Half_turn_differences_are_kept_before_smoothing()
    {
        // The gap is exactly 180, where both directions are equally short. With zero smoothing the
        // input must come back as given: 190 must not turn into -170, nor the reverse.
        Assert.Equal(190f, SmoothedTransform.SmoothAngular(190f, 10f, SmoothedTransform.ESmoothingType.EXP, 0f, 0f));
        Assert.Equal(-170f, SmoothedTransform.SmoothAngular(-170f, 10f, SmoothedTransform.ESmoothingType.EXP, 0f, 0f));
    }

    [Fact]
    public void Csv_resource_is_read_by_name()
    {
        using var host = new HeadlessFixture();
        Resources.RegisterText("table", "k,v\na,1\n");
        // The header supplies the keys, "1" is returned as an int, and the final newline adds no
        // second row.
        Assert.Equal(1, Assert.Single(CSVReader.Read("table"))["v"]);
        using var log = new LogCapture();
        // A missing resource gives an empty result and an error entry, so callers can loop over it
        // without a null check.
        Assert.Empty(CSVReader.Read("missing-table"));
        Assert.True(log.Has("Error", "Missing text resource: missing-table"));
    }

    [Fact]
    public void Planes_and_bounds_through_a_non_uniformly_scaled_transform()
    {
        using var host = new HeadlessFixture();
        var t = new GameObject("t").transform;
        t.position = new Vector3(1f, 2f, 3f);
        t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        t.localScale = new Vector3(3f, 1f, 0.5f);

        // A tilted plane and three of its points: the carried plane must still hold the carried points.
        var n = Vector3.Normalize(new Vector3(1f, 1f, 0.5f));
        var plane = new Plane(n, -2f);
        var u = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitZ));
        var v = Vector3.Cross(n, u);
        // With a unit normal, -D * n lies on the plane: here 2n, whose dot product 2 plus D (-2)
        // is 0. u and v are perpendicular to n, so adding multiples of them stays on it.
        var onPlane = new[] { -plane.D * n, -plane.D * n + 2f * u, -plane.D * n - 3f * v + u };
        var moved = MathHelper.TransformPlane(t, plane);
        // Under unequal scale a normal that is merely rotated, or scaled like a point, no longer
        // stands perpendicular to the surface; the carried points would then miss the plane.
        foreach (var p in onPlane) Assert.Equal(0f, Vector3.Dot(moved.Normal, t.TransformPoint(p)) + moved.D, 4);
        var back = MathHelper.InverseTransformPlane(t, moved);
        Assert.True(Vector3.Distance(plane.Normal, back.Normal) < 1e-4f);
        Assert.Equal(plane.D, back.D, 4);

        // Bounds out to world and back again give the local box (scale undone, not applied a second time).
        var b = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 4f, 6f));
        var wb = MathHelper.TransformBounds(t, b);
        var lb = MathHelper.InverseTransformBounds(t, wb);
        Assert.True(Vector3.Distance(b.center, lb.center) < 1e-4f);
        // A box carried to world and back can only grow (it is the box around a turned box), never shrink.
        Assert.True(lb.extents.X >= b.extents.X - 1e-4f && lb.extents.Y >= b.extents.Y - 1e-4f && lb.extents.Z >= b.extents.Z - 1e-4f);
        // Scale alone is undone exactly.
        t.rotation = Quaternion.Identity;
        var sb = MathHelper.InverseTransformBounds(t, MathHelper.TransformBounds(t, b));
        Assert.True(Vector3.Distance(b.extents, sb.extents) < 1e-4f);
        // Extents are divided by the scale per axis: 2/3, 4/1 and 6/0.5 = 12.
        Assert.True(Vector3.Distance(new Vector3(2f / 3f, 4f, 12f), MathHelper.InverseTransformExtents(t, new Vector3(2f, 4f, 6f))) < 1e-4f);
    }

    [Fact]
    public void Planes_and_bounds_through_transforms()
    {
        using var host = new HeadlessFixture();
        var t = new GameObject("t").transform;
        t.position = new Vector3(0f, 5f, 0f);
        t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var ground = new Plane(Vector3.UnitY, 0f);
        var moved = MathHelper.TransformPlane(t, ground);
        // A quarter turn about Z carries +Y to -X. The local plane passes through the origin, so
        // the moved one must pass through t.position.
        Assert.True(Vector3.Distance(-Vector3.UnitX, moved.Normal) < 1e-5f);
        Assert.Equal(0f, Vector3.Dot(moved.Normal, t.position) + moved.D, 4);
        var back = MathHelper.InverseTransformPlane(t, moved);
        Assert.True(Vector3.Distance(ground.Normal, back.Normal) < 1e-5f);
        Assert.Equal(ground.D, back.D, 4);
        // A null transform acts as identity and returns the plane unchanged.
        Assert.Equal(ground, MathHelper.TransformPlane(null, ground));

        var b = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 4f, 6f));
        var wb = MathHelper.TransformBounds(t, b);
        // The centre (1, 0, 0) turns to (0, 1, 0) and moves up by 5. The extents (1, 2, 3) swap X
        // and Y to (2, 1, 3), and a quarter turn adds no growth, so the way back is exact within
        // tolerance.
        Assert.True(Vector3.Distance(new Vector3(0f, 6f, 0f), wb.center) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 3f), wb.extents) < 1e-5f);
        var lb = MathHelper.InverseTransformBounds(t, wb);
        Assert.True(Vector3.Distance(b.center, lb.center) < 1e-5f);
        Assert.True(Vector3.Distance(b.extents, lb.extents) < 1e-5f);
        // The SimpleTransform overloads must agree with the results obtained from the live
        // transform.
        var st = new SimpleTransform(t);
        Assert.True(Vector3.Distance(wb.center, MathHelper.TransformBounds(st, b).center) < 1e-5f);
        Assert.True(Vector3.Distance(b.center, MathHelper.InverseTransformBounds(st, wb).center) < 1e-5f);

        var wrap = new OrrinTransformRotationWrapper(t);
        // The wrapper writes through to t, so the assertions read the direction from t itself.
        wrap._pForward = Vector3.UnitX;
        Assert.True(Vector3.Distance(Vector3.UnitX, t.forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, new Rotation3d(t)._forward) < 1e-5f);
        wrap._pUp = Vector3.UnitY;
        Assert.True(Vector3.Distance(Vector3.UnitY, t.up) < 1e-5f);
    }
}
