/*
 * Checks SimplePath against a path whose segment lengths are easy to add up by hand. Path builds
 * the object and refreshes its cache, and the tests then ask for points by segment index and
 * distance. Expected points are written as offsets and compared after adding Origin.
 */
using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Characters.Movement;

/// <summary>Walking a path by distance: the worked table, the sideways offset, the ends, and paths that cannot be walked.</summary>
public class SimplePathTests
{
    /// <summary>
    /// Away from zero on each axis, so a result that forgot to add the path's own position would
    /// miss the expected point.
    /// </summary>
    static readonly Vector3 Origin = new(100f, 2f, -50f);

    // Segments of 10, 5 and 7: origin -> (10, 0, 0) -> (10, 0, 5) -> (17, 0, 5), as offsets from the origin.
    static SimplePath Path(params Vector3[] points)
    {
        var go = new GameObject("path");
        go.transform.position = Origin;
        var p = go.AddComponent<SimplePath>();
        p.path.AddRange(points);
        // Must follow the adding of points, because walking relies on the lengths and directions
        // cached here.
        p.UpdateData();
        return p;
    }

    static SimplePath TenFiveSeven() => Path(new(10f, 0f, 0f), new(10f, 0f, 5f), new(17f, 0f, 5f));

    /// <summary>
    /// Distance left over carries into the neighbouring segment: 12 from segment 0 uses up 10 and
    /// leaves 2 on segment 1, while -12 from segment 2 goes back over 5 and lands at 3 on segment
    /// 0. Exactly 10 stays at the end of segment 0. An index outside 0 to 2 clamps to the nearer
    /// end whatever the distance, and NaN counts as 0.
    /// </summary>
    public static TheoryData<int, float, bool, int, float, float, float> Table => new()
    {
        // index, dist -> ended, index, dist, point offset (x, z)
        { 0, 12f, false, 1, 2f, 10f, 2f },
        { 0, 17f, false, 2, 2f, 12f, 5f },
        { 0, 25f, true, 2, 7f, 17f, 5f },
        { 1, -3f, false, 0, 7f, 7f, 0f },
        { 0, -1f, true, 0, 0f, 0f, 0f },
        { 0, 10f, false, 0, 10f, 10f, 0f },
        { 2, -12f, false, 0, 3f, 3f, 0f },
        { 3, 0f, true, 2, 7f, 17f, 5f },
        { -1, 4f, true, 0, 0f, 0f, 0f },
        { 1, float.NaN, false, 1, 0f, 10f, 0f },
        { 0, float.PositiveInfinity, true, 2, 7f, 17f, 5f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Traverse_walks_on_and_back_across_segments_and_clamps_at_the_ends(int index, float dist, bool ended, int outIndex, float outDist, float x, float z)
    {
        using var host = new HeadlessFixture();
        var path = TenFiveSeven();
        var r = path.Traverse(index, dist);
        Assert.Equal((ended, outIndex), (r.ended, r.index));
        Assert.Equal(outDist, r.dist, 4);
        Assert.True(Vector3.Distance(Origin + new Vector3(x, 0f, z), r.point) < 1e-4f, "point " + r.point);
    }

    [Fact]
    public void The_cache_holds_each_segment_and_the_sideways_offset_follows_the_given_segment()
    {
        using var host = new HeadlessFixture();
        var path = TenFiveSeven();
        Assert.Equal([10f, 5f, 7f], path.distances);
        Assert.Equal(22f, path.GetTotalDistance(), 4);
        Assert.Equal(Vector3.UnitZ, path.directions[1]);

        // Asked on segment 0 (along +x) but landing on segment 1: the offset is across segment 0, i.e. along z.
        var r = path.Traverse(0, 12f, 2f);
        // This gives (0, 0, 2), so the expected offset is (10, 0, 4). Taken across segment 1 it
        // would have been (8, 0, 2).
        var across = Vector3.Cross(Vector3.UnitX, Vector3.UnitY) * 2f;
        Assert.True(Vector3.Distance(Origin + new Vector3(10f, 0f, 2f) + across, r.point) < 1e-4f, "point " + r.point);

        for (int i = 0; i < 20; i++)
        {
            var p = path.GetRandomPoint() - Origin;
            bool onFirst = MathF.Abs(p.Z) < 1e-4f && p.X is >= 0f and <= 10f;
            bool onSecond = MathF.Abs(p.X - 10f) < 1e-4f && p.Z is >= 0f and <= 5f;
            bool onThird = MathF.Abs(p.Z - 5f) < 1e-4f && p.X is >= 10f and <= 17f;
            Assert.True(onFirst || onSecond || onThird, "off the path: " + p);
        }
    }

    [Fact]
    public void A_path_of_fewer_than_two_points_or_with_a_stale_cache_is_not_walked()
    {
        using var host = new HeadlessFixture();
        var empty = Path();
        var single = Path(new Vector3(5f, 0f, 0f));
        var stale = TenFiveSeven();
        // Added without UpdateData, so the path has four points but a cache for three.
        stale.path.Add(new Vector3(20f, 0f, 5f));
        foreach (var p in new[] { empty, single, stale })
        {
            Assert.False(p._pIsUsable);
            var r = p.Traverse(1, 3f);
            // The fallback is the path's own position, reported as ended, and the sideways offset
            // is ignored too.
            Assert.Equal((true, 0, 0f, Origin), (r.ended, r.index, r.dist, r.point));
            Assert.Equal(Origin, p.Traverse(0, 1f, 5f).point);
            Assert.Equal(Origin, p.GetRandomPoint(2f));
        }
        // Each path says why once, not every frame it is asked.
        Assert.Equal(3, host.Log.Warnings.Count(w => w.Contains(SimplePath.LOG_TAG + "Traverse:")));

        stale.UpdateData();
        Assert.True(stale._pIsUsable);
        // The added point lies 3 beyond the old end, so 22 becomes 25.
        Assert.Equal(25f, stale.GetTotalDistance(), 4);
    }
}
