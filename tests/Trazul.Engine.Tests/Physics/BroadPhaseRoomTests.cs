using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

using Physics = Trazul.Engine.Physics.Physics;

/// <summary>
/// Play that meets a place, a crowd or a contact for the first time finds the broad phase's room made: a pooled body
/// switched on beside scenery, figures crowding a reserved cell, a fast body's long sweep and an object's first
/// contact allocate nothing.
/// </summary>
public class BroadPhaseRoomTests
{
    static long Allocated(HeadlessFixture f, int frames, Action? first = null)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        first?.Invoke();
        f.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // A kinematic figure that has been switched on, stepped and put away once, as a pool's object is after its first use.
    static SphereCollider UsedOnce(HeadlessFixture f, Vector3 at, string name)
    {
        var s = Kit.Sphere(at, 0.4f, name: name).Moving();
        f.Step(2);
        s.gameObject.SetActive(false);
        f.Step(2);
        return s;
    }

    [Fact]
    public void A_pooled_body_switched_on_beside_scenery_takes_no_room_of_its_own()
    {
        using var f = new HeadlessFixture(0.02f);
        // Posts alone in their cells, as a lookout or a pond's rim stands at the field's edge.
        Kit.Box(new Vector3(10, 1, 10), new Vector3(0.5f, 2, 0.5f), name: "post");
        Kit.Box(new Vector3(-10, 1, 10), new Vector3(0.5f, 2, 0.5f), name: "other post");
        // The field's contacts are reserved with the wave manager.
        Physics.ReserveContacts(64);
        var rocks = new[] { UsedOnce(f, new Vector3(-30, 1, -30), "rock1"), UsedOnce(f, new Vector3(-30, 1, 30), "rock2") };
        var warm = new[] { UsedOnce(f, new Vector3(30, 1, -30), "rock3"), UsedOnce(f, new Vector3(30, 1, 30), "rock4") };
        void Throw(SphereCollider[] from, float x)
        {
            foreach (var r in from)
            {
                r.transform.position = new Vector3(x, 1, 10.5f);
                r.gameObject.SetActive(true);
            }
        }
        // A first throw of all four beside the other post walks the code once and grows the world's lists.
        Throw(warm, -10.5f);
        Throw(rocks, -10.5f);
        f.Step(4);
        foreach (var r in rocks) r.gameObject.SetActive(false);
        f.Step(2);

        // Each rock thrown from beside the post: a collider made to stay there would keep four slots free.
        long bytes = Allocated(f, 4, () => Throw(rocks, 10.5f));

        Assert.Equal(0, bytes);
        Assert.Equal(3, Physics.OverlapSphere(new Vector3(10.5f, 1, 10.5f), 1f).Length);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(PhysicsWorld.CellCrowd, false)]
    public void A_crowd_meeting_in_a_reserved_cell_grows_it_only_past_the_room_reserved(int crowd, bool free)
    {
        using var f = new HeadlessFixture(0.02f);
        // Queue points' volumes, registered before the market's cells were reserved.
        Kit.Box(new Vector3(2, 1, 2), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, name: "queue point");
        Kit.Box(new Vector3(2, 1, 18), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, name: "other queue point");
        Physics.ReserveBroadPhase(new Vector3(-40, -4, -40), new Vector3(40, 2, 40), crowd);
        var figures = new List<SphereCollider>();
        for (int i = 0; i < 5; i++) figures.Add(Kit.Sphere(new Vector3(-30 + 8 * i, 1, -30), 0.3f, name: "figure" + i).Moving());
        void Queue(float z)
        {
            for (int i = 0; i < figures.Count; i++) figures[i].transform.position = new Vector3(1.5f + 0.2f * i, 1, z);
        }
        // A first queue at the other point walks the code once (and grows that cell with the default room).
        f.Step(2);
        Queue(18.5f);
        f.Step(3);

        long bytes = Allocated(f, 3, () => Queue(2.5f));

        Assert.Equal(6, Physics.OverlapBox(new Vector3(2, 1, 2.5f), new Vector3(1.5f, 1, 1)).Length);
        if (free) Assert.Equal(0, bytes);
        else Assert.True(bytes > 0, "the default room held a crowd of six: the case shows nothing");
    }

    // A shot that gains its body after its collider, or its collider after its body is in the world.
    static SphereCollider Shot(HeadlessFixture f, Vector3 at, string name, bool bodyFirst)
    {
        if (!bodyFirst) return Kit.Sphere(at, 0.2f, name: name).Moving();
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        f.Step();
        var s = go.AddComponent<SphereCollider>();
        s.radius = 0.2f;
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fast_body_sweeping_farther_than_ever_before_allocates_nothing(bool bodyFirst)
    {
        using var f = new HeadlessFixture(0.02f);
        Physics.ReserveBroadPhase(new Vector3(-80, -4, -8), new Vector3(80, 4, 8));
        var first = Shot(f, new Vector3(-60, 1, 4), "first shot", bodyFirst);
        var shot = Shot(f, new Vector3(-60, 1, 0), "shot", bodyFirst);
        f.Step(2);
        // The first shot's sweep walks the code once; the second has only ever moved a cell.
        first.transform.position += new Vector3(48, 0, 0);
        shot.transform.position += new Vector3(4, 0, 0);
        f.Step(2);

        // One step across a dozen cells: its broad-phase box covers the whole path.
        long bytes = Allocated(f, 2, () => shot.transform.position += new Vector3(48, 0, 0));

        Assert.Equal(0, bytes);
        Assert.Equal(new[] { shot }, Physics.OverlapSphere(new Vector3(-8, 1, 0), 0.5f));
    }

    [Fact]
    public void An_object_built_by_code_hears_its_first_contact_minutes_later_without_allocating()
    {
        using var f = new HeadlessFixture(0.02f);
        Physics.ReserveBroadPhase(new Vector3(-48, -4, -8), new Vector3(48, 4, 8));
        Physics.ReserveContacts(64);
        // Stations' volumes: the collider first, the behaviour that hears it after.
        EnterOnly Volume(float x) => Kit.Box(new Vector3(x, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "volume" + x).With<EnterOnly>();
        var first = Volume(-20);
        var hears = Volume(20);
        var figure = Kit.Sphere(new Vector3(-40, 1, 0), 0.3f, name: "figure").Moving();
        f.Step(2);
        // Its first volume walks the code once.
        figure.transform.position = new Vector3(-20, 1, 0);
        f.Step(200);

        long bytes = Allocated(f, 3, () => figure.transform.position = new Vector3(20, 1, 0));

        Assert.Equal(1, first.Enters);
        Assert.Equal(1, hears.Enters);
        Assert.Equal(0, bytes);
    }
}
