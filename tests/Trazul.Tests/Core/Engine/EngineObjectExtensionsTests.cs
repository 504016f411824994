/*
 * Exercises the extension helpers for game objects, transforms, collections, text, types and
 * geometry through xUnit. Tests that create game objects first open a HeadlessFixture, and frames
 * advance when the test calls host.Step, so delayed work can be checked frame by frame. Where a
 * log message is expected, a LogCapture is opened before the call that writes it. Marker is the
 * shared probe component, and the value-type tests for vectors and rectangles run without a host.
 */
using System.Numerics;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Core.Engine;

public class EngineObjectExtensionsTests
{
    class Marker : Behaviour
    {
        /// <summary>
        /// Counts Ping calls, so a test can tell a delayed call that has not run yet from one that
        /// ran once or twice.
        /// </summary>
        public int Calls;
        public void Ping() => Calls++;
    }

    [Fact]
    public void EnsureComponent_adds_once()
    {
        using var host = new HeadlessFixture();
        var go = new GameObject("a");
        int created = 0;
        var m = go.EnsureComponent<Marker>(_ => created++);
        // The second call must find the existing Marker and skip its callback; if it ran, created
        // would be 2. The next line takes the same path starting from a component instead of a
        // game object.
        Assert.Same(m, go.EnsureComponent<Marker>(_ => created++));
        Assert.Same(m, m.EnsureComponent<Marker>());
        Assert.Equal(1, created);
    }

    [Fact]
    public void Full_names_start_with_the_separator()
    {
        using var host = new HeadlessFixture();
        var root = new GameObject("Canvas");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(root.transform);
        Assert.Equal("/Canvas/Panel", panel.GetFullName('/'));
        Assert.Equal(".Canvas", root.transform.GetFullName('.'));
    }

    [Fact]
    public void Layers_tags_and_deep_find_cover_inactive_children()
    {
        using var host = new HeadlessFixture();
        var root = new GameObject("root");
        var a = new GameObject("a"); a.transform.SetParent(root.transform);
        var deep = new GameObject("deep"); deep.transform.SetParent(a.transform);
        // Deactivated before the recursive calls, so both the layer and tag walks and the deep
        // search have to pass through an inactive parent to reach "deep".
        a.SetActive(false);
        using var log = new LogCapture();
        root.SetLayerRecursively(5);
        root.SetTagRecursively("Player");
        Assert.Equal(5, deep.layer);
        Assert.Equal("Player", deep.tag);
        // Layer 40 is reported as an Info entry instead of throwing, and the test carries on with
        // the same hierarchy.
        root.SetLayerRecursively(40);
        Assert.True(log.Has("Info", "Layer: 40"));
        Assert.Same(deep.transform, root.transform.FindChildDeep("deep"));
        // The search accepts a relative path as well as a bare name, and a miss gives null.
        Assert.Same(deep.transform, root.transform.FindChildDeep("a/deep"));
        Assert.Null(root.transform.FindChildDeep("none"));
    }

    [Fact]
    public void Instantiate_reports_missing_templates_and_components()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        Assert.Null(new object().Instantiate<Marker>("NoSuchTemplate"));
        Assert.True(log.Has("Error", "Couldn't load prefab \"NoSuchTemplate\" from resources"));
        // This template exists but lacks a Marker, so the failure differs from the missing
        // resource above: null again, with another error text.
        var template = new GameObject("T");
        Assert.Null(new object().Instantiate<Marker>(template));
        Assert.True(log.Has("Error", "does not have component \"Marker\" attached"));
        template.AddComponent<Marker>();
        Assert.NotNull(new object().Instantiate<Marker>(template));
    }

    [Fact]
    public void Delayed_calls_after_frames_and_real_time()
    {
        using var host = new HeadlessFixture();
        var m = new GameObject("m").AddComponent<Marker>();
        // A delay of zero frames runs Ping inside the call itself, before any Step; a delay of one
        // waits for the next Step.
        m.Invoke_AfterFrames(m.Ping, 0);
        Assert.Equal(1, m.Calls);
        m.Invoke_AfterFrames(m.Ping, 1);
        Assert.Equal(1, m.Calls);
        host.Step();
        Assert.Equal(2, m.Calls);
        // With scaled time stopped, only unscaled time can trigger the call. Three steps must stay
        // below 0.1 s and thirteen must reach it.
        Time.timeScale = 0f;
        m.Invoke_TimeScaleIndependent(m.Ping, 0.1f);
        host.Step(3);
        Assert.Equal(2, m.Calls);
        host.Step(10);
        Assert.Equal(3, m.Calls);
        // Time.timeScale is static, so it is restored both for the scaled Invoke below and for
        // tests that run later.
        Time.timeScale = 1f;
        m.Invoke(m.Ping, 0f);
        host.Step(2);
        Assert.Equal(4, m.Calls);
    }

    [Fact]
    public void Shuffle_is_a_random_cycle()
    {
        using var host = new HeadlessFixture();
        // The shuffle is random, so one pass could succeed by luck. A uniform shuffle would leave
        // the pair unswapped about half the time and is very unlikely to survive twenty rounds.
        for (int i = 0; i < 20; i++)
        {
            IList<int> two = new List<int> { 1, 2 };
            two.Shuffle();
            Assert.Equal(new[] { 2, 1 }, two);
            IList<int> three = new List<int> { 0, 1, 2 };
            three.Shuffle();
            // Values equal their starting index, so NotEqual proves that no element stayed in
            // place. For three elements that leaves just the two full cycles.
            for (int k = 0; k < 3; k++) Assert.NotEqual(k, three[k]);
        }
        IList<int> one = new List<int> { 7 };
        one.Shuffle();
        Assert.Equal(new[] { 7 }, one);
    }

    [Fact]
    public void Text_helpers()
    {
        // German formatting writes 1.5 as "1,5", so the float assertion below fails if StringJoin
        // follows the current culture.
        using var scope = new CultureScope("de-DE");
        Assert.Equal("1, 2, 3", new[] { 1, 2, 3 }.StringJoin(", "));
        Assert.Equal("1.5;2", new List<float> { 1.5f, 2f }.StringJoin(";"));
        Assert.Equal("NULL", ((int[]?)null).StringJoin(","));
        // 0.5 * 255 = 127.5 becomes 7F (127), so the channel is truncated, not rounded up to 80.
        // Alpha does not appear in the result.
        Assert.Equal("#FF7F00", new Color(1f, 0.5f, 0f).ToRGBHash());
        Assert.Equal("#000000", new Color(0f, 0f, 0f, 0f).ToRGBHash());
        Assert.Equal("#FFFFFF", new Color(1f, 1f, 1f, 0.2f).ToRGBHash());
        Assert.Equal("&lt;a&gt;", "<a>".PrintFormatXML());
        var seen = new List<string>();
        new Dictionary<string, int> { ["k"] = 1 }.EnumerateDictionary((k, v) => seen.Add(k + v));
        Assert.Equal(new[] { "k1" }, seen);
        var list = new List<int> { 1 };
        list.Add(2, 3);
        Assert.Equal(new[] { 1, 2, 3 }, list);
    }

    [Fact]
    public void Types_vectors_and_triangles()
    {
        // Is means strictly derived: a type does not count as itself.
        Assert.False(typeof(Marker).Is(typeof(Marker)));
        Assert.True(typeof(Marker).Is(typeof(Behaviour)));
        Assert.Equal(25f, new Vector3(3f, 100f, 4f).SqrMagnitudeXZ());
        Assert.Equal(5f, new Vector3(3f, 100f, 4f).MagnitudeXZ());
        // Angles wrap into -180 inclusive to 180 exclusive: 180 becomes -180, -190 + 360 = 170 and
        // 370 - 360 = 10.
        Assert.Equal(new Vector3(-180f, 170f, 10f), new Vector3(180f, -190f, 370f).WrapAngles());
        Assert.Equal(new Vector2(2f, 3f), new Vector2(4f, 9f).Divide(new Vector2(2f, 3f)));
        var calls = new List<int>();
        // Seven indices hold two whole triangles; the leftover index 6 is dropped. n is the
        // triangle number, not an index offset.
        new List<int> { 0, 1, 2, 3, 4, 5, 6 }.ForEachTriangle((n, a, b, c) => calls.Add(n));
        Assert.Equal(new[] { 0, 1 }, calls);
        Assert.Equal(-1, new List<int>().FindTriangle((_, _, _, _) => true));
        // The triples are (0, 1, 2) and (2, 3, 4). The first corner equals 2 in the second triple,
        // hence triangle number 1.
        Assert.Equal(1, new List<int> { 0, 1, 2, 2, 3, 4 }.FindTriangle((_, a, _, _) => a == 2));
    }

    [Fact]
    public void Rectangles_and_bounds()
    {
        // The second rectangle spans x -1 to 0 and y 1 to 6, so the union runs from (-1, 0) to (2,
        // 6). MinMaxRect takes edges, whereas the constructor takes position and size.
        var r = new Rect(0f, 0f, 2f, 2f).Combine(new Rect(-1f, 1f, 1f, 5f));
        Assert.Equal(Rect.MinMaxRect(-1f, 0f, 2f, 6f), r);
        Assert.Equal(new Rect(1f, 2f, 2f, 2f), new Rect(0f, 0f, 2f, 2f).Translate(new Vector2(1f, 2f)));
        var corners = new List<Vector3>();
        // The second Bounds argument is the full size, so corners lie at half of it: (1, 2, 3)
        // comes first and its negation last.
        new Bounds(Vector3.Zero, new Vector3(2f, 4f, 6f)).ForEachCorner(corners.Add);
        Assert.Equal(8, corners.Distinct().Count());
        Assert.Equal(new Vector3(1f, 2f, 3f), corners[0]);
        Assert.Equal(new Vector3(-1f, -2f, -3f), corners[7]);
        var moved = Matrix4x4.CreateTranslation(5f, 0f, 0f).TransformBounds(new Bounds(Vector3.One, Vector3.One));
        Assert.Equal(new Vector3(6f, 1f, 1f), moved.center);
    }

    [Fact]
    public void Local_transform_helpers_and_in_front_test()
    {
        using var host = new HeadlessFixture();
        var t = new GameObject("t").transform;
        t.localPosition = new Vector3(1f, 0f, 0f);
        t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        t.localScale = new Vector3(2f, 2f, 2f);
        // Scale gives (0, 0, 2) and the quarter turn about Y carries that to (2, 0, 0). The local
        // position is left out, because this is a vector and not a point.
        var v = t.LocalTransformVector(Vector3.UnitZ);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), v) < 1e-5f);
        // t has no parent, so its parent space is world space and both point transforms must
        // agree.
        Assert.True(Vector3.Distance(t.TransformPoint(Vector3.UnitZ), t.LocalTransformPoint(Vector3.UnitZ)) < 1e-5f);
        var other = new GameObject("o").transform;
        // The offset is measured along the forward axis of other: 0 here, which exceeds -0.5. At z
        // = 3 the limit 2 passes and 3 fails, so the comparison is strict.
        Assert.True(t.IsInfrontOf(other, -0.5f));
        t.localPosition = new Vector3(0f, 0f, 3f);
        Assert.True(t.IsInfrontOf(other, 2f));
        Assert.False(t.IsInfrontOf(other, 3f));
    }

    [Fact]
    public void Hard_destroy_clears_the_reference()
    {
        using var host = new HeadlessFixture();
        GameObject? go = new GameObject("x");
        // The ref parameter nulls go, so a second reference is needed to see that the object
        // itself is destroyed after a frame.
        var kept = go;
        Extensions.hardDestroyGameObject(ref go);
        Assert.Null(go);
        host.Step();
        Assert.False(kept);
    }
}
