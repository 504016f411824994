/*
 * Fixes the edge rules of the geometric value types: Bounds, Rect, RectInt, the integer vectors,
 * Ray and the Planes helpers. The main thing to keep apart is what happens at a border: Bounds
 * include their faces and intersect on touch, while rectangles leave out their maximum edges and
 * need shared area to overlap. Several tests change one value in sequence, so each expectation
 * there depends on the steps before it. Exact comparison is used widely, since most of the inputs
 * are numbers that floats hold without rounding.
 */
using System.Numerics;

namespace Trazul.Engine.Tests.Maths;

public class ShapesTests
{
    /// <summary>
    /// The second argument is the full size, so the box runs from -1 to 1 on each axis.
    /// </summary>
    static readonly Bounds UnitBox = new(Vector3.Zero, new Vector3(2, 2, 2));

    [Fact]
    public void Bounds_contain_their_faces_and_grow_to_enclose()
    {
        Assert.True(UnitBox.Contains(new Vector3(1, 1, 1)));
        Assert.False(UnitBox.Contains(new Vector3(1.0001f, 0, 0)));
        var b = UnitBox;
        // Only the x range grows, to -1..3, which moves the centre to 1.
        b.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.min);
        Assert.Equal(new Vector3(3, 1, 1), b.max);
        Assert.Equal(new Vector3(1, 0, 0), b.center);
        // This box is one unit high around y = 5, so its top is at 5.5.
        b.Encapsulate(new Bounds(new Vector3(0, 5, 0), Vector3.One));
        Assert.Equal(5.5f, b.max.Y);
        // The amount is added to the full size on each axis, half on either side: (4, 6.5, 2)
        // becomes (6, 8.5, 4).
        b.Expand(2f);
        Assert.Equal(new Vector3(6, 8.5f, 4), b.size);
        b.SetMinMax(Vector3.Zero, new Vector3(4, 2, 2));
        Assert.Equal(new Vector3(2, 1, 1), b.extents);
    }

    [Fact]
    public void Bounds_intersect_when_touching()
    {
        // The second box starts at x = 1, exactly where the first ends. Sharing a face is enough,
        // and at 2.01 there is a gap of 0.01.
        Assert.True(UnitBox.Intersects(new Bounds(new Vector3(2, 0, 0), new Vector3(2, 2, 2))));
        Assert.False(UnitBox.Intersects(new Bounds(new Vector3(2.01f, 0, 0), new Vector3(2, 2, 2))));
        // Each coordinate is clamped to -1..1 on its own. The offset left over is (4, 0, -2),
        // which gives the squared distance 16 + 4 below.
        Assert.Equal(new Vector3(1, 0.5f, -1), UnitBox.ClosestPoint(new Vector3(5, 0.5f, -3)));
        Assert.Equal(16f + 4f, UnitBox.SqrDistance(new Vector3(5, 0.5f, -3)));
        Assert.Equal(0f, UnitBox.SqrDistance(Vector3.Zero));
    }

    /// <summary>
    /// The distance is in world units whatever the length of the direction: from (-3,-3,0) along
    /// (1,1,0) the box starts at (-1,-1,0), which is 2 * sqrt(2) away.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> BoxRays => new()
    {
        { new Vector3(-5, 0, 0), Vector3.UnitX, true, 4f },          // straight in
        { new Vector3(0, 0, 0), Vector3.UnitX, true, 0f },           // starts inside
        { new Vector3(5, 0, 0), Vector3.UnitX, false, 0f },          // box behind
        { new Vector3(-5, 3, 0), Vector3.UnitX, false, 0f },         // parallel, outside the slab
        { new Vector3(-5, 1, 0), Vector3.UnitX, true, 4f },          // grazing the top face
        { new Vector3(-3, -3, 0), new Vector3(1, 1, 0), true, 2f * MathF.Sqrt(2f) },
        { new Vector3(-3, 0, 0), new Vector3(1, 2, 0), false, 0f },  // passes above
    };

    [Theory]
    [MemberData(nameof(BoxRays))]
    public void Bounds_IntersectRay(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        Assert.Equal(hit, UnitBox.IntersectRay(new Ray(origin, direction), out float d));
        // Checked for misses too, so the out value has to be 0 when nothing is hit.
        Approx.Equal(distance, d);
    }

    [Fact]
    public void Rect_edges_move_independently_and_contain_half_open()
    {
        var r = new Rect(0, 0, 10, 5);
        Assert.True(r.Contains(new Vector2(0, 0)));
        Assert.False(r.Contains(new Vector2(10, 2)));
        Assert.False(r.Contains(new Vector2(2, 5)));
        // Setting one edge leaves the opposite one in place: the right edge stays at 10, so the
        // width shrinks to 8.
        r.xMin = 2;
        Assert.Equal(new Rect(2, 0, 8, 5), r);
        r.yMax = 7;
        Assert.Equal(new Rect(2, 0, 8, 7), r);
        // Setting the centre moves the whole rectangle and keeps its size, so the corner lands at
        // minus half of 8 by 7.
        r.center = new Vector2(0, 0);
        Assert.Equal(new Rect(-4, -3.5f, 8, 7), r);
        // Setting the maximum corner stretches the rectangle, and the minimum corner stays put.
        r.max = new Vector2(10, 10);
        Assert.Equal(new Vector2(-4, -3.5f), r.min);
        // The arguments are two corners, so the width is 4 - 1 = 3 and the height 7 - 2 = 5.
        Assert.Equal(new Rect(1, 2, 3, 5), Rect.MinMaxRect(1, 2, 4, 7));
        Assert.Equal(default, Rect.zero);
    }

    [Fact]
    public void Rect_overlap_needs_shared_area()
    {
        var a = new Rect(0, 0, 10, 10);
        Assert.True(a.Overlaps(new Rect(9, 9, 5, 5)));
        // A shared edge at x = 10 has no area, so unlike Bounds this is no overlap.
        Assert.False(a.Overlaps(new Rect(10, 0, 5, 5)));
        // A negative width makes this run from 15 back to 5 in x. It overlaps or contains
        // something only when the caller allows inverse rectangles.
        var inverted = new Rect(15, 5, -10, 2);
        Assert.False(a.Overlaps(inverted));
        Assert.True(a.Overlaps(inverted, allowInverse: true));
        Assert.True(inverted.Contains(new Vector2(8, 6), allowInverse: true));
        Assert.False(inverted.Contains(new Vector2(8, 6)));
    }

    [Fact]
    public void RectInt_cells_and_clamping()
    {
        var r = new RectInt(0, 0, 4, 3);
        // A width of 4 covers the cells 0 to 3, so x = 4 is already outside.
        Assert.True(r.Contains(new Vector2Int(3, 2)));
        Assert.False(r.Contains(new Vector2Int(4, 2)));
        Assert.False(r.Overlaps(new RectInt(4, 0, 2, 2)));
        Assert.True(r.Overlaps(new RectInt(3, 2, 2, 2)));
        var big = new RectInt(-2, -2, 10, 10);
        // The range -2..8 is cut on both axes to what lies inside r.
        big.ClampToBounds(r);
        Assert.Equal(r, big);
        r.xMin = 1;
        Assert.Equal(new RectInt(1, 0, 3, 3), r);
    }

    [Fact]
    public void Integer_vectors_are_values()
    {
        var a = new Vector2Int(3, -4);
        Assert.Equal(5f, a.magnitude);
        Assert.Equal(new Vector2Int(6, -8), a * 2);
        // Integer division drops the fraction, so 3 / 2 is 1.
        Assert.Equal(new Vector2Int(1, -2), a / 2);
        Assert.Equal(new Vector2Int(-1, 2), Vector2Int.FloorToInt(new Vector2(-0.5f, 2.9f)));
        // Ties go to the even neighbour, as in Mathf: 2.5 gives 2 and 3.5 gives 4.
        Assert.Equal(new Vector2Int(2, 4), Vector2Int.RoundToInt(new Vector2(2.5f, 3.5f)));
        Assert.Equal(new Vector2Int(0, 3), Vector2Int.CeilToInt(new Vector2(-0.5f, 2.1f)));
        Vector2 asFloat = a;
        Assert.Equal(new Vector2(3, -4), asFloat);
        // Equal components have to hash and compare as equal, so the duplicate collapses, while
        // the same numbers in another order stay distinct.
        var set = new HashSet<Vector3Int> { new(1, 2, 3), new(1, 2, 3), new(3, 2, 1) };
        Assert.Equal(2, set.Count);
        Vector3 v3 = new Vector3Int(1, 2, 3) + Vector3Int.forward;
        Assert.Equal(new Vector3(1, 2, 4), v3);
        Assert.Equal(MathF.Sqrt(2f), Vector3Int.Distance(Vector3Int.zero, new Vector3Int(1, 0, -1)));
        Assert.Equal(new Vector3Int(-1, 0, 3), Vector3Int.FloorToInt(new Vector3(-0.1f, 0.9f, 3f)));
    }

    [Fact]
    public void Ray_direction_is_normalised_and_zero_safe()
    {
        var ray = new Ray(new Vector3(1, 0, 0), new Vector3(0, 0, 5));
        Assert.Equal(Vector3.UnitZ, ray.direction);
        // The direction was given with length 5 but is stored with length 1, so 3 means three
        // units and not fifteen.
        Assert.Equal(new Vector3(1, 0, 3), ray.GetPoint(3));
        Assert.Equal(Vector3.Zero, new Ray(Vector3.Zero, Vector3.Zero).direction);
    }

    [Fact]
    public void Planes_measure_sides_and_cast_rays()
    {
        // The normal has length 2 and must be normalised to give the plane y = 3. Otherwise the
        // distance of the point at y = 5 would come out as 4 instead of 2.
        var ground = Planes.FromNormalAndPoint(Vector3.UnitY * 2f, new Vector3(0, 3, 0));
        Assert.Equal(2f, Planes.GetDistanceToPoint(ground, new Vector3(7, 5, -2)));
        Assert.True(Planes.GetSide(ground, new Vector3(0, 4, 0)));
        Assert.False(Planes.GetSide(ground, new Vector3(0, 2, 0)));
        Assert.Equal(new Vector3(7, 3, -2), Planes.ClosestPointOnPlane(ground, new Vector3(7, 5, -2)));

        Assert.True(Planes.Raycast(ground, new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out float enter));
        Assert.Equal(7f, enter);
        // The ray points away from the plane, so this isn't a hit, but enter still holds the
        // signed distance, -7. A parallel ray gives false with 0, which tells the two misses
        // apart.
        Assert.False(Planes.Raycast(ground, new Ray(new Vector3(0, 10, 0), Vector3.UnitY), out enter));
        Assert.Equal(-7f, enter);
        Assert.False(Planes.Raycast(ground, new Ray(new Vector3(0, 10, 0), Vector3.UnitX), out enter));
        Assert.Equal(0f, enter);

        // The order of the points sets the side the normal faces: X cross Z is -Y.
        var tri = Planes.From3Points(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);
        Assert.Equal(-Vector3.UnitY, tri.Normal);
        Assert.False(Planes.SameSide(tri, Vector3.UnitY, -Vector3.UnitY));
    }
}
