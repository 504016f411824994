using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

using Physics = Trazul.Engine.Physics.Physics;

/// <summary>
/// A kept ray against a fresh cast of the same ray, after every kind of change a collider of its layers can go
/// through and after changes of other layers' colliders that share its cells (which reorder them).
/// </summary>
public class KeptRaycastTests
{
    const int CELL_LAYER = 6, OTHER_LAYER = 3, MASK = 1 << CELL_LAYER;

    // Cells on a row with a station on each, the station's top flush with the cell's: a ray down meets both at the
    // same distance, and which one it reports follows the order the broad phase holds them in.
    static List<Collider> Cells()
    {
        var made = new List<Collider>();
        for (int i = 0; i < 4; i++)
        {
            var cell = Kit.Box(new Vector3(i * 4f, 0f, 0f), new Vector3(4f, 1f, 4f), name: "cell" + i);
            cell.gameObject.layer = CELL_LAYER;
            made.Add(cell);
            var station = Kit.Box(new Vector3(i * 4f, 0f, 0f), new Vector3(2f, 1f, 2f), trigger: true, name: "station" + i);
            station.gameObject.layer = CELL_LAYER;
            made.Add(station);
        }
        return made;
    }

    static readonly (Vector3 Origin, Vector3 Direction, float Length)[] Rays =
    [
        (new Vector3(0f, 3f, 0f), -Vector3.UnitY, 5f),
        (new Vector3(4f, 3f, 0.5f), -Vector3.UnitY, 5f),
        (new Vector3(2f, 3f, 0f), -Vector3.UnitY, 5f), // on the edge two cells share
        (new Vector3(-3f, 0.25f, 0f), Vector3.UnitX, 2.38f),
        (new Vector3(5f, 0.25f, -3f), Vector3.UnitZ, 2.38f),
    ];

    static void AssertSameAsFresh(KeptRaycast[] kept, QueryTriggerInteraction q, string step)
    {
        for (int r = 0; r < Rays.Length; r++)
        {
            var (o, d, l) = Rays[r];
            bool fresh = Physics.Raycast(o, d, out var want, l, MASK, q);
            bool got = kept[r].Cast(o, d, out var hit, l, MASK, q);
            Assert.True(fresh == got, step + ": ray " + r + " found " + got + ", a fresh cast " + fresh);
            if (!fresh) continue;
            Assert.True(ReferenceEquals(want.collider, hit.collider), step + ": ray " + r + " hit " + hit.collider?.name + ", a fresh cast " + want.collider?.name);
            Assert.Equal(want.distance, hit.distance);
            Assert.Equal(want.point, hit.point);
            Assert.Equal(want.normal, hit.normal);
        }
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, 11)]
    [InlineData(QueryTriggerInteraction.Ignore, 12)]
    [InlineData(QueryTriggerInteraction.Collide, 13)]
    public void A_kept_ray_answers_as_a_fresh_cast_after_every_kind_of_change(QueryTriggerInteraction q, int seed)
    {
        using var f = new HeadlessFixture();
        var live = Cells();
        var movers = new List<Collider>();
        var kept = new KeptRaycast[Rays.Length];
        var rng = new Random(seed);
        AssertSameAsFresh(kept, q, "start");
        for (int round = 0; round < 400; round++)
        {
            var pick = live.Count > 0 ? live[rng.Next(live.Count)] : null;
            int kind = rng.Next(16);
            string step = "round " + round + " change " + kind + " of " + pick?.name;
            switch (kind)
            {
                case 0 when pick != null: pick.transform.position += new Vector3(rng.Next(-1, 2) * 0.5f, 0f, rng.Next(-1, 2) * 0.5f); break;
                case 1 when pick is BoxCollider box: box.size = new Vector3(rng.Next(1, 5), 1f, rng.Next(1, 5)); break;
                case 2 when pick != null: pick.transform.localScale = new Vector3(rng.Next(1, 3) * 0.75f, 1f, 1f); break;
                case 3 when pick != null: pick.enabled = !pick.enabled; break;
                case 4 when pick != null: pick.gameObject.SetActive(!pick.gameObject.activeSelf); break;
                case 5 when pick != null: pick.isTrigger = !pick.isTrigger; break;
                case 6 when pick != null: pick.gameObject.layer = pick.gameObject.layer == CELL_LAYER ? OTHER_LAYER : CELL_LAYER; break;
                case 7 when pick != null && live.Count > 4:
                    live.Remove(pick);
                    EngineObject.DestroyImmediate(pick.gameObject);
                    break;
                case 8:
                {
                    // A station put down on a cell, after the figures already standing in its broad-phase cells.
                    var station = Kit.Box(new Vector3(rng.Next(0, 4) * 4f, 0f, 0f), new Vector3(2f, 1f, 2f), trigger: rng.Next(2) == 0, name: "new" + round);
                    station.gameObject.layer = CELL_LAYER;
                    live.Add(station);
                    break;
                }
                case 9:
                case 10:
                {
                    // A figure of another layer walking into the cells' broad-phase cells.
                    var mover = Kit.Box(new Vector3(rng.Next(0, 4) * 4f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), name: "mover" + round);
                    mover.gameObject.layer = OTHER_LAYER;
                    movers.Add(mover);
                    break;
                }
                case 11 when movers.Count > 0:
                {
                    // It walks on (it leaves the cells it shared, the last of each taking its place) or goes.
                    var mover = movers[rng.Next(movers.Count)];
                    if (rng.Next(2) == 0) mover.transform.position += new Vector3(rng.Next(3, 12), 0f, rng.Next(-8, 9));
                    else
                    {
                        movers.Remove(mover);
                        EngineObject.DestroyImmediate(mover.gameObject);
                    }
                    break;
                }
                case 12:
                {
                    // Something far away widens the world the rays are clipped to.
                    var far = Kit.Box(new Vector3(rng.Next(-400, 400), 0f, rng.Next(-400, 400)), Vector3.One, name: "far" + round);
                    far.gameObject.layer = OTHER_LAYER;
                    movers.Add(far);
                    break;
                }
                case 13 when pick != null:
                {
                    // A parent moved under it.
                    var parent = new GameObject("parent" + round);
                    pick.transform.SetParent(parent.transform, true);
                    parent.transform.position += new Vector3(0.5f, 0f, 0f);
                    break;
                }
                case 14: f.Step(); break;
                default: break;
            }
            AssertSameAsFresh(kept, q, step);
        }
    }

    // Two boxes of the ray's layer with flush tops tie under a ray down, so the first one the broad phase hands over is
    // the answer. A collider of another layer filed ahead of both then changes place, and the last of the two takes its
    // slot: a figure shifting to straddle a cell edge (it moves to the end of the cell it stays in), or a volume too
    // large for the cells leaving their list. The box that takes the slot may have come to the ray's layer after it was
    // filed, where it stayed: the reorder still counts under its layer now.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_kept_ray_follows_a_tie_that_another_layers_collider_reorders(bool large, bool relayered)
    {
        using var f = new HeadlessFixture();
        var size = large ? new Vector3(60f, 1f, 60f) : new Vector3(1f, 1f, 1f);
        var other = Kit.Box(new Vector3(1f, large ? -2f : 2f, 1f), large ? size : new Vector3(0.5f), name: "other");
        other.gameObject.layer = OTHER_LAYER;
        var first = Kit.Box(new Vector3(2f, 0.5f, 2f), size, name: "first");
        var second = Kit.Box(new Vector3(2f, 0.75f, 2f), size with { Y = 0.5f }, name: "second");
        first.gameObject.layer = CELL_LAYER;
        second.gameObject.layer = relayered ? OTHER_LAYER : CELL_LAYER;
        // The world's bounds reach past where the figure goes, and the cell it steps into is made: neither changes.
        Kit.Box(new Vector3(40f, 0f, 40f), Vector3.One, name: "far").gameObject.layer = OTHER_LAYER;
        Kit.Box(new Vector3(6f, 2f, 1f), new Vector3(0.5f), name: "beside").gameObject.layer = OTHER_LAYER;
        f.Step();
        if (relayered)
        {
            second.gameObject.layer = CELL_LAYER;
            f.Step();
        }
        var kept = new KeptRaycast();
        var (origin, down) = (new Vector3(2f, 3f, 2f), -Vector3.UnitY);
        Assert.True(kept.Cast(origin, down, out var hit, 5f, MASK, QueryTriggerInteraction.Ignore));
        Assert.Same(first, hit.collider);

        if (large) other.enabled = false;
        else other.transform.position = new Vector3(3.9f, 2f, 1f);

        Assert.True(Physics.Raycast(origin, down, out var fresh, 5f, MASK, QueryTriggerInteraction.Ignore));
        Assert.Same(second, fresh.collider); // the fixture reorders the tie
        Assert.True(kept.Cast(origin, down, out hit, 5f, MASK, QueryTriggerInteraction.Ignore));
        Assert.Same(second, hit.collider);
    }

    // A figure of the ray's layer that jumped is filed over its whole path for one step, then only where it stands:
    // leaving the cell the ray crosses first hands the tie with the box beside it to that box, though no other
    // collider changes place and the figure's volume is the same.
    [Fact]
    public void A_kept_ray_follows_a_figure_whose_path_is_over()
    {
        using var f = new HeadlessFixture(0.02f); // one fixed step a frame
        // Flush faces towards the ray; the box is filed in the cell before the figure reaches it.
        var box = Kit.Box(new Vector3(2f, 0.75f, 2f), new Vector3(1f, 0.5f, 1f), name: "box");
        var figure = Kit.Box(new Vector3(6f, 0.5f, 2f), Vector3.One, name: "figure").Moving();
        box.gameObject.layer = figure.gameObject.layer = CELL_LAYER;
        // The world's bounds reach past the figure's path, so they stay as they were when it ends.
        Kit.Box(new Vector3(40f, 0f, 40f), Vector3.One, name: "far").gameObject.layer = OTHER_LAYER;
        f.Step();
        figure.transform.position = new Vector3(2f, 0.5f, 2f);
        f.Step();
        var kept = new KeptRaycast();
        var (origin, west) = (new Vector3(12f, 0.75f, 2f), -Vector3.UnitX);
        Assert.True(kept.Cast(origin, west, out var hit, 20f, MASK, QueryTriggerInteraction.Ignore));
        Assert.Same(figure, hit.collider);

        f.Step();

        Assert.True(Physics.Raycast(origin, west, out var fresh, 20f, MASK, QueryTriggerInteraction.Ignore));
        Assert.Same(box, fresh.collider); // the fixture hands the tie over
        Assert.True(kept.Cast(origin, west, out hit, 20f, MASK, QueryTriggerInteraction.Ignore));
        Assert.Same(box, hit.collider);
    }

    // An overlap looks its cells up one by one, or walks every cell in the order they were made when its box spans more
    // cells than there are: a cell a collider of another layer makes (inside the world's bounds) can change which, and so
    // the order the overlap lists its colliders in.
    [Fact]
    public void A_cell_made_by_another_layer_moves_the_version_of_every_mask()
    {
        using var f = new HeadlessFixture();
        Kit.Box(new Vector3(-18f, 1f, -18f), Vector3.One, name: "corner").gameObject.layer = OTHER_LAYER;
        Kit.Box(new Vector3(18f, 1f, 18f), Vector3.One, name: "corner").gameObject.layer = OTHER_LAYER;
        // Made in the cells' second column, then the first.
        var east = Kit.Box(new Vector3(6f, 1f, 2f), Vector3.One, name: "east");
        var west = Kit.Box(new Vector3(2f, 1f, 2f), Vector3.One, name: "west");
        east.gameObject.layer = west.gameObject.layer = CELL_LAYER;
        f.Step();
        // Five cells of a row, with four made.
        var (centre, half) = (new Vector3(10f, 1f, 2f), new Vector3(9.5f, 0.25f, 0.25f));
        Assert.Equal([east, west], Physics.OverlapBox(centre, half, Quaternion.Identity, MASK, QueryTriggerInteraction.Ignore));
        long version = Physics.CollidersVersion(MASK);

        Kit.Box(new Vector3(2f, 1f, 10f), Vector3.One, name: "inside"); // on the default layer from the start

        Assert.Equal([west, east], Physics.OverlapBox(centre, half, Quaternion.Identity, MASK, QueryTriggerInteraction.Ignore));
        Assert.NotEqual(version, Physics.CollidersVersion(MASK));
    }

    [Fact]
    public void While_nothing_of_its_layers_changes_the_version_holds_over_frames_and_other_layers_moving_apart()
    {
        using var f = new HeadlessFixture();
        Cells();
        // The world's bounds reach well beyond where the figure walks.
        Kit.Box(new Vector3(100f, 0f, 100f), Vector3.One, name: "far").gameObject.layer = OTHER_LAYER;
        var mover = Kit.Box(new Vector3(40f, 0.5f, 40f), Vector3.One, name: "mover").Moving();
        mover.gameObject.layer = OTHER_LAYER;
        f.Step();
        long version = Physics.CollidersVersion(MASK), every = Physics.CollidersVersion(0);
        for (int i = 0; i < 30; i++)
        {
            mover.transform.position += new Vector3(0f, 0f, 0.01f);
            f.Step();
        }
        Assert.Equal(0L, Physics.CollidersVersion(0) - every);
        Assert.Equal(version, Physics.CollidersVersion(MASK));
        Assert.NotEqual(version, Physics.CollidersVersion(1 << OTHER_LAYER | MASK));
    }
}
