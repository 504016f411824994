/*
 * Checks the exact shape tests on their own: WorldShape values are built directly, without game
 * objects or a stepped world, and passed to ShapeTests. A table of named pairs drives the overlap
 * test through Build, with a yes or no expected for both argument orders. A seeded random sweep
 * holds the cheaper depth overlap to the answers of the full contact test near the deciding
 * distance. The remaining tests compare contact normals, depths, ray distances and sphere casts
 * with values worked out by hand from the shapes' sizes.
 */
using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

public class NarrowPhaseTests
{
    static readonly Quaternion Turn45Y = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    /// <summary>
    /// The last argument holds half sizes, so 0.5 gives a box one unit wide whose faces lie 0.5
    /// from its centre. A null rotation means unturned, because Quaternion.Identity is not a
    /// constant and can't be a default value.
    /// </summary>
    static WorldShape UnitBox(Vector3 c, Quaternion? r = null) => WorldShape.Box(c, r ?? Quaternion.Identity, new Vector3(0.5f));

    /// <summary>
    /// The names are the keys of the switch in Build: a name added here without an arm there makes
    /// its case throw ArgumentException.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "boxes apart", false },
        { "boxes overlapping", true },
        { "turned box corner reaches in", true },
        { "turned box corner stops short", false },
        { "edge against edge, both turned", true },
        { "sphere near a box corner but outside", false },
        { "sphere touching a box face", true },
        { "capsule lying across a box top", true },
        { "capsule beside a box", false },
        { "capsule through a box", true },
        { "capsules crossing", true },
        { "capsules parallel apart", false },
        { "sphere inside a capsule's end cap", true },
    };

    /// <summary>
    /// Most pairs sit close to the deciding distance. Two turned boxes reach 0.707 each, 1.414
    /// together, so centres 1.4 apart overlap by 0.014. The capsule beside the box ends at 0.9 -
    /// 0.35 = 0.55, clear of the face at 0.5. Crossing capsules have axes 0.3 apart against radii
    /// summing to 0.4, parallel ones 0.5 against the same 0.4.
    /// </summary>
    static (WorldShape A, WorldShape B) Build(string name) => name switch
    {
        "boxes apart" => (UnitBox(Vector3.Zero), UnitBox(new Vector3(1.01f, 0, 0))),
        "boxes overlapping" => (UnitBox(Vector3.Zero), UnitBox(new Vector3(0.9f, 0.2f, 0))),
        // A 45° turned unit box reaches 0.707 along X: at 1.15 it overlaps the other's face at 0.5.
        "turned box corner reaches in" => (UnitBox(Vector3.Zero), UnitBox(new Vector3(1.15f, 0, 0), Turn45Y)),
        // At 1.22 the turned box's nearest edge is at 1.22 - 0.707 = 0.513: clear of the face at 0.5.
        "turned box corner stops short" => (UnitBox(Vector3.Zero), UnitBox(new Vector3(1.22f, 0, 0), Turn45Y)),
        "edge against edge, both turned" => (UnitBox(Vector3.Zero, Turn45Y), UnitBox(new Vector3(1.4f, 0, 0), Turn45Y)),
        // The corner is 0.866 from the centre; a sphere of 0.3 at 1.2 along the diagonal stays 0.034 short.
        "sphere near a box corner but outside" => (UnitBox(Vector3.Zero), WorldShape.Sphere(Vector3.Normalize(Vector3.One) * 1.2f, 0.3f)),
        "sphere touching a box face" => (UnitBox(Vector3.Zero), WorldShape.Sphere(new Vector3(0, 0.99f, 0), 0.5f)),
        "capsule lying across a box top" => (UnitBox(Vector3.Zero), WorldShape.Capsule(new Vector3(-3, 0.8f, 0), new Vector3(3, 0.8f, 0), 0.35f)),
        "capsule beside a box" => (UnitBox(Vector3.Zero), WorldShape.Capsule(new Vector3(0.9f, -3, 0), new Vector3(0.9f, 3, 0), 0.35f)),
        "capsule through a box" => (UnitBox(Vector3.Zero), WorldShape.Capsule(new Vector3(0, -3, 0), new Vector3(0, 3, 0), 0.1f)),
        "capsules crossing" => (WorldShape.Capsule(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 0.2f), WorldShape.Capsule(new Vector3(0, 0.3f, -2), new Vector3(0, 0.3f, 2), 0.2f)),
        "capsules parallel apart" => (WorldShape.Capsule(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 0.2f), WorldShape.Capsule(new Vector3(-2, 0.5f, 0), new Vector3(2, 0.5f, 0), 0.2f)),
        "sphere inside a capsule's end cap" => (WorldShape.Capsule(Vector3.Zero, new Vector3(0, 2, 0), 0.5f), WorldShape.Sphere(new Vector3(0.2f, 2.3f, 0), 0.1f)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlap_is_exact_and_symmetric(string name, bool expected)
    {
        var (a, b) = Build(name);
        Assert.Equal(expected, ShapeTests.Overlaps(a, b));
        // Swapping the pair must not change the answer, whichever of the two shape kinds comes
        // first.
        Assert.Equal(expected, ShapeTests.Overlaps(b, a));
    }

    [Fact]
    public void The_yes_or_no_overlap_by_a_depth_answers_as_the_full_contact_test_does_even_at_the_edge()
    {
        // Boxes turned every way against spheres and capsules at distances around the reach that decides, so many
        // land within a rounding error of the answer changing.
        var random = new System.Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 Dir() => Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)) + new Vector3(1e-3f));
        int yes = 0, no = 0;
        for (int i = 0; i < 4000; i++)
        {
            var turn = Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
            var box = WorldShape.Box(new Vector3(R(-50, 50), R(-5, 5), R(-50, 50)), turn, new Vector3(R(0.2f, 6), R(0.05f, 3), R(0.2f, 6)));
            float radius = R(0.01f, 1.2f);
            // One case in three uses the engine's own trigger depth, the others a random depth up
            // to 0.3.
            float depth = i % 3 == 0 ? PhysicsWorld.TriggerOverlap : R(0f, 0.3f);
            // An end placed off the box's surface at about the deciding distance, the other end farther out (or, now
            // and then, through the box).
            var far = box.Center + Dir() * 20f;
            var surface = ShapeTests.ClosestPoint(box, far);
            var outwards = Vector3.Normalize(far - surface);
            // The round shape reaches its radius back towards the box, so an end at radius - depth
            // sinks in by just the depth. With radius 0.5 and depth 0.1 the end lies 0.4 off the
            // surface; the last term shifts that by at most 0.0001 to either side.
            var end = surface + outwards * (radius - depth + R(-1e-4f, 1e-4f));
            // Adding 0.7 of a unit direction to the outward unit direction leaves an outward part
            // of at least 0.3, so the capsule's second end lies farther out and the first end
            // decides.
            var away = Vector3.Normalize(outwards + Dir() * 0.7f);
            if (Vector3.Dot(away, outwards) < 0f) away = -away;
            // The sphere test comes first, so i = 8, which meets both conditions, is a sphere; i =
            // 1 is a capsule whose second end lies one unit from the box's centre.
            var other = i % 4 == 0 ? end : i % 7 == 1 ? box.Center + Dir() : end + away * R(0.1f, 4f);
            var round = i % 4 == 0 ? WorldShape.Sphere(end, radius) : WorldShape.Capsule(end, other, radius);
            bool full = ShapeTests.Contact(box, round, -depth, out _, out _, out _);
            Assert.Equal(full, ShapeTests.OverlapsBy(box, round, depth));
            // The swapped order is held to a contact test in that same order, not to the result
            // above, since rounding this close to the edge may differ between the two orders.
            Assert.Equal(ShapeTests.Contact(round, box, -depth, out _, out _, out _), ShapeTests.OverlapsBy(round, box, depth));
            if (full) yes++; else no++;
        }
        // Both answers come up often: the cases sit on the edge.
        Assert.InRange(yes, 800, 3200);
        // The two counts add up to 4000, so neither answer may fall below a fifth of the cases.
        Assert.InRange(no, 800, 3200);
    }

    [Fact]
    public void Contact_normal_points_from_first_to_second_with_penetration_depth()
    {
        var ground = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(5, 0.5f, 5));
        var ball = WorldShape.Sphere(new Vector3(1, 0.9f, 0), 0.5f);
        // The ground's top is at 0.5 and the ball's bottom at 0.9 - 0.5 = 0.4, which gives the
        // depth of 0.1. The crate below has its bottom at the same height.
        Assert.True(ShapeTests.Contact(ground, ball, 0f, out var n, out var depth, out _));
        Assert.Equal(1f, n.Y, 4);
        Assert.Equal(0.1f, depth, 4);

        var crate = WorldShape.Box(new Vector3(0, 0.9f, 0), Quaternion.Identity, new Vector3(0.5f));
        Assert.True(ShapeTests.Contact(ground, crate, 0f, out n, out depth, out _));
        Assert.Equal(Vector3.UnitY, n);
        Assert.Equal(0.1f, depth, 4);
        // With the arguments swapped the normal turns round, as it points from the first shape to
        // the second.
        Assert.True(ShapeTests.Contact(crate, ground, 0f, out n, out _, out _));
        Assert.Equal(-Vector3.UnitY, n);
    }

    [Fact]
    public void Rays_hit_rotated_boxes_and_capsules_at_the_surface()
    {
        var box = UnitBox(Vector3.Zero, Turn45Y);
        Assert.True(ShapeTests.Ray(box, new Vector3(-5, 0, 0), Vector3.UnitX, 100f, out var d, out var n));
        Assert.Equal(5f - MathF.Sqrt(0.5f), d, 4); // the turned box's edge is 0.707 from its centre
        // The ray meets the edge where two faces join, so only the sign of the normal is checked:
        // either face's normal points back along X.
        Assert.True(n.X < 0f);

        var capsule = WorldShape.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f);
        // The cap's top is at 1 + 0.5 = 1.5, so a ray down from 10 travels 8.5. From the side the
        // surface is 0.5 from the axis, giving 5 - 0.5 = 4.5, which a reach of 4 can't cover.
        Assert.True(ShapeTests.Ray(capsule, new Vector3(0, 10, 0), -Vector3.UnitY, 100f, out d, out n));
        Assert.Equal(8.5f, d, 4);
        Assert.Equal(1f, n.Y, 4);
        Assert.True(ShapeTests.Ray(capsule, new Vector3(-5, 0.5f, 0), Vector3.UnitX, 100f, out d, out n));
        Assert.Equal(4.5f, d, 4);
        Assert.False(ShapeTests.Ray(capsule, new Vector3(-5, 0.5f, 0), Vector3.UnitX, 4f, out _, out _)); // too short
    }

    [Fact]
    public void Sphere_cast_against_a_box_edge_uses_the_rounded_corner()
    {
        var box = UnitBox(Vector3.Zero);
        // A sphere passing diagonally over the edge at (0.5, 0.5, z): its centre path at y = 0.9 clears the face
        // region test but meets the edge's rounding: distance to the edge must equal the radius at the hit.
        Assert.True(ShapeTests.SphereCast(box, new Vector3(-5, 0.9f, 0), 0.5f, Vector3.UnitX, 100f, out var d, out var n, out var p));
        var centre = new Vector3(-5 + d, 0.9f, 0);
        // The centre passes 0.4 above the edge, so at radius 0.5 it touches 0.3 before it: at x =
        // -0.8, after travelling 4.2.
        Assert.Equal(0.5f, Vector3.Distance(centre, new Vector3(-0.5f, 0.5f, 0)), 3);
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0).X, p.X, 3);
        Assert.True(n.X < 0 && n.Y > 0);
        // At 1.01 the sphere's lowest point is 0.51, which passes 0.01 above the box's top.
        Assert.False(ShapeTests.SphereCast(box, new Vector3(-5, 1.01f, 0), 0.5f, Vector3.UnitX, 100f, out _, out _, out _));
    }
}
