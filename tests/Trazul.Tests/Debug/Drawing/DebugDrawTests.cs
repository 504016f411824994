/*
 * Checks the debug drawing helpers by recording the lines they send out instead of showing them.
 * Wire shapes go through an array of line functions, and the Lines recorder swaps two of its
 * entries for its own lifetime. DrawLineFunc selects another channel for the next outermost
 * drawing call only. Filled shapes take another path, through the render system, so the last test
 * counts triangles and lines in a recording backend after stepping a frame.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using GameDebugDraw = KelvoEngine.DebugDraw;

namespace Trazul.Tests.Debug.Drawing;

/// <summary>The game's debug shapes: which line function draws them, and the lines each shape makes.</summary>
public class DebugDrawTests
{
    // Records the lines of both channels in place of the engine's debug and gizmo lines.
    sealed class Lines : IDisposable
    {
        public readonly List<(string Channel, Vector3 A, Vector3 B, Color C)> All = new();
        readonly GameDebugDraw.DDrawLineFunc? _debug, _gizmos;

        /// <summary>
        /// Replaces entries 1 and 2 of an array that all drawing shares, and keeps the old
        /// functions so Dispose can put them back. Two recorders alive at once must be closed in
        /// reverse order.
        /// </summary>
        public Lines()
        {
            var funcs = GameDebugDraw._drawLineFuncs;
            _debug = funcs[1]; _gizmos = funcs[2];
            funcs[1] = (a, b, c) => All.Add(("debug", a, b, c));
            funcs[2] = (a, b, c) => All.Add(("gizmos", a, b, c));
        }

        public int Count(string channel) => All.Count(l => l.Channel == channel);

        /// <summary>
        /// Without this, drawing in later tests would still end up in this recorder's list.
        /// </summary>
        public void Dispose()
        {
            GameDebugDraw._drawLineFuncs[1] = _debug;
            GameDebugDraw._drawLineFuncs[2] = _gizmos;
        }
    }

    [Fact]
    public void An_override_covers_one_whole_drawing_call_with_the_calls_it_makes_and_is_gone_after()
    {
        using var host = new HeadlessFixture();
        // Declared after the host, so it is disposed first and the line functions are restored
        // while the host still exists.
        using var lines = new Lines();
        GameDebugDraw.DrawLineFunc = GameDebugDraw.EDrawLineFunc.Gizmos;
        GameDebugDraw.DrawBox(Vector3.Zero, Vector3.One, Color.white);
        Assert.Equal(12, lines.Count("gizmos"));
        GameDebugDraw.DrawBox(Vector3.Zero, Vector3.One, Color.white);
        // The second box had no override set for it, so its twelve lines return to the debug
        // channel.
        Assert.Equal(12, lines.Count("debug"));

        // The transform's three lines are nested drawing calls: the override holds until the outer one ends.
        lines.All.Clear();
        GameDebugDraw.DrawLineFunc = GameDebugDraw.EDrawLineFunc.Gizmos;
        GameDebugDraw.DrawTransform(Vector3.Zero, Quaternion.Identity, Vector3.One);
        // If a nested call ended the override, only the first of the three lines would reach the
        // gizmo channel.
        Assert.Equal(["gizmos", "gizmos", "gizmos"], lines.All.Select(l => l.Channel));
        Assert.Equal([Color.red, Color.green, Color.blue], lines.All.Select(l => l.C));
        Assert.Equal(Vector3.UnitZ, lines.All[2].B); // forward is right × up in this world

        GameDebugDraw.DrawLineFunc = GameDebugDraw.EDrawLineFunc.Gizmos;
        // Setting an override while one is still waiting for its drawing call logs the warning;
        // the first setting does not.
        GameDebugDraw.DrawLineFunc = GameDebugDraw.EDrawLineFunc.Gizmos;
        Assert.Equal(1, host.Log.Count(LogType.Warning, "Override draw-line function already set"));
        GameDebugDraw.DrawLineFunc = GameDebugDraw.EDrawLineFunc.Null; // clearing is always allowed
        GameDebugDraw.DrawLine(Vector3.Zero, Vector3.One, Color.white);
        Assert.Equal("debug", lines.All[^1].Channel);
    }

    [Fact]
    public void A_box_joins_its_eight_corners_in_the_twelve_edges_order()
    {
        using var host = new HeadlessFixture();
        using var lines = new Lines();
        // The second vector holds half sizes, so x runs from 9 to 11, y from −2 to 2 and z from −3
        // to 3. Corner numbers count 4 for the high x side, 2 for high y and 1 for high z: P3 is
        // (9, 2, 3) and P7 is (11, 2, 3).
        GameDebugDraw.DrawBox(new Vector3(10, 0, 0), new Vector3(1, 2, 3), Color.white);
        Assert.Equal((new Vector3(9, -2, -3), new Vector3(9, -2, 3)), (lines.All[0].A, lines.All[0].B));   // P0-P1
        Assert.Equal((new Vector3(9, -2, -3), new Vector3(11, -2, -3)), (lines.All[8].A, lines.All[8].B)); // P0-P4
        Assert.Equal((new Vector3(9, 2, 3), new Vector3(11, 2, 3)), (lines.All[11].A, lines.All[11].B));   // P3-P7
    }

    /// <summary>
    /// The count is the circumference divided by the arc length, rounded up: 2π × 1 / 1 = 6.28
    /// gives 7, and 2π × 2 / 0.5 = 25.1 gives 26. Below four it is raised to four, which also
    /// covers a radius of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 7)]
    [InlineData(1f, 10f, 4)]
    [InlineData(0f, 1f, 4)]
    [InlineData(2f, 0.5f, 26)]
    public void Circles_have_enough_segments_for_the_arc_length_and_at_least_four(float radius, float arcLength, int segments)
    {
        using var host = new HeadlessFixture();
        using var lines = new Lines();
        GameDebugDraw.DrawCircle(Vector3.Zero, radius, arcLength, Color.white);
        Assert.Equal(segments, lines.All.Count);
        lines.All.Clear();
        GameDebugDraw.DrawCylinder(Vector3.Zero, radius, 2f, arcLength, Color.white);
        // A cylinder takes three lines for each segment, so 7 segments make 21 lines.
        Assert.Equal(3 * segments, lines.All.Count);
    }

    [Fact]
    public void Circles_start_on_their_axis_close_on_themselves_and_pass_every_point_through_the_transform()
    {
        using var host = new HeadlessFixture();
        using var lines = new Lines();
        GameDebugDraw.DrawCircleXZ(new Vector3(0, 1, 0), 2f, 1f, Color.white, p => p + new Vector3(100, 0, 0));
        // The circle starts on +Z at (0, 1, 2), and the transform then adds 100 to x.
        Assert.Equal(new Vector3(100, 1, 2), lines.All[0].A);
        // The last point comes from float trigonometry, so closing is checked within a small
        // distance and not exactly.
        Assert.True(Vector3.Distance(lines.All[0].A, lines.All[^1].B) < 1e-4f);
        Assert.All(lines.All, l => Assert.Equal(1f, l.A.Y, 4));

        lines.All.Clear();
        GameDebugDraw.DrawCircle(Vector3.Zero, 0.5f, 1f, Color.white);
        // This circle lies in the XY plane and starts on +X, unlike the one above.
        Assert.Equal(new Vector3(0.5f, 0, 0), lines.All[0].A);
        Assert.All(lines.All, l => Assert.Equal(0f, l.A.Z));

        // An arc length that is not above 0 would need endless segments: refused with an error.
        lines.All.Clear();
        GameDebugDraw.DrawCircle(Vector3.Zero, 1f, 0f, Color.white);
        Assert.Empty(lines.All);
        Assert.True(host.Log.Has(LogType.Error, "arc length must be above 0"));
    }

    /// <summary>
    /// Lines fall on whole steps of the spacing, so an odd size is not centred: size 3 starts at
    /// −1, not −1.5, and runs three steps to 2.
    /// </summary>
    [Theory]
    [InlineData(10f, new[] { -5f, -4f, -3f, -2f, -1f, 0f, 1f, 2f, 3f, 4f, 5f })]
    [InlineData(3f, new[] { -1f, 0f, 1f, 2f })]
    public void A_plane_grid_is_aligned_to_its_spacing_around_its_point(float size, float[] offsets)
    {
        using var host = new HeadlessFixture();
        using var lines = new Lines();
        GameDebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitY, size, Color.white);
        // Two crossing families have the same number of lines: 2 × 11 for size 10 and 2 × 4 for
        // size 3.
        Assert.Equal(2 * offsets.Length, lines.All.Count);
        // normal up, forward hint +Z: right = up × forward = +X; the first family of lines lies at x = t.
        Assert.Equal(offsets, lines.All.Take(offsets.Length).Select(l => l.A.X));
    }

    [Fact]
    public void A_plane_without_a_direction_across_its_normal_draws_nothing_and_a_distance_moves_it_onto_itself()
    {
        using var host = new HeadlessFixture();
        using var lines = new Lines();
        // The forward hint is parallel to the normal, so their cross product is zero and no grid
        // direction exists. The zero normal in the next call fails in the same way.
        GameDebugDraw.DrawPlane(Vector3.Zero, Vector3.UnitZ, 4f, Color.white, Vector3.UnitZ);
        GameDebugDraw.DrawPlane(Vector3.Zero, Vector3.Zero, 4f, Color.white);
        Assert.Empty(lines.All);

        // The point is moved along the normal onto the plane at distance 2, so its own height of 7
        // does not matter.
        GameDebugDraw.DrawPlane(new Vector3(0, 7, 0), Vector3.UnitY, 2f, 2f, Color.white);
        Assert.All(lines.All, l => Assert.Equal(2f, l.A.Y, 4));
        lines.All.Clear();
        // The four numbers are a plane equation, normal · p + w = 0, so w = −3 puts the plane at y
        // = 3. The sign is opposite to that of the distance in the call above.
        GameDebugDraw.DrawPlane4(Vector3.Zero, new Vector4(0, 1, 0, -3), 2f, Color.white);
        Assert.All(lines.All, l => Assert.Equal(3f, l.A.Y, 4));
    }

    [Fact]
    public void A_star_joins_six_tips_to_the_four_cube_corners_on_their_side()
    {
        using var host = new HeadlessFixture();
        using var lines = new Lines();
        // The cube reaches 1 from the centre and the tips reach 3. Six tips with four corners each
        // make 24 lines, in groups of four from −X first to +Z last.
        GameDebugDraw.DrawStar(Vector3.Zero, 1f, 3f, Color.white);
        Assert.Equal(24, lines.All.Count);
        Assert.All(lines.All.Take(4), l => Assert.Equal(new Vector3(-3, 0, 0), l.B));
        Assert.All(lines.All.Take(4), l => Assert.Equal(-1f, l.A.X));
        Assert.All(lines.All.Skip(20), l => Assert.Equal(new Vector3(0, 0, 3), l.B));
    }

    [Fact]
    public void A_sector_too_fine_for_the_buffer_is_reduced_in_proportion()
    {
        using var host = new HeadlessFixture();
        // 39 inner and 59 outer segments: 40 + 60 points, 100 in all.
        GameDebugDraw.GetSectorPointCounts(0f, 1f, 39f, 59f, 1f, out int inner, out int outer, out float ratio);
        // The 100 points shrink to 25 + 38 = 63, close to the 2 to 3 split they had. The ratio is
        // still that of the full counts, 40 / 60.
        Assert.Equal((25, 38), (inner, outer));
        Assert.Equal(40f / 60f, ratio, 5);
        GameDebugDraw.GetSectorPointCounts(0f, 1f, 2f, 5f, 1f, out inner, out outer, out _);
        // Small counts pass unreduced: 2 and 5 segments need 3 and 6 points, one more than the
        // segments.
        Assert.Equal((3, 6), (inner, outer));
    }

    [Fact]
    public void Filled_shapes_skip_a_part_whose_colour_has_no_alpha_and_a_zero_inner_radius_stays_finite()
    {
        using var f = new HeadlessFixture();
        var render = f.Runtime.GetSystem<RenderSystem>();
        var backend = new RecordingRenderBackend();
        render.Backend = backend;
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);

        GameDebugDraw.DrawQuadImmediate(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY, Color.red, new Color(0, 0, 0, 0));
        // Immediate shapes are counted only once a frame has been rendered, so each draw is
        // followed by a step before the backend is read.
        f.Step();
        // The fill makes two triangles, and the outline is left out because its alpha is 0.
        Assert.Equal((2, 0), (backend.Views[0].Triangles, backend.Views[0].Lines));
        GameDebugDraw.DrawTriImmediate(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Color(1, 0, 0, 0), Color.white);
        f.Step();
        Assert.Equal((0, 3), (backend.Views[0].Triangles, backend.Views[0].Lines));

        // A half ring from radius 0 to 2: one inner point, 14 outer ones.
        var points = new List<Vector3>();
        // The outer arc is 2π long, and at 0.5 a segment that is 12.6, rounded up to 13 segments
        // and 14 points. The callback records each point and returns it unchanged.
        GameDebugDraw.DrawCircleSectorImmediate(Vector3.Zero, Quaternion.Identity, 0f, 2f, 0f, MathF.PI, 0.5f, Color.red, Color.white, p => { points.Add(p); return p; });
        f.Step();
        Assert.Equal(15, points.Count);
        Assert.All(points, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), "a finite point: " + p));
        // One inner point turns the ring into a fan: 13 triangles, with 13 outline lines along the
        // arc and 2 for the straight sides.
        Assert.Equal((13, 13 + 2), (backend.Views[0].Triangles, backend.Views[0].Lines));
        Assert.False(f.Log.Has(LogType.Warning, "DrawCircleSectorImmediate"));
    }
}
