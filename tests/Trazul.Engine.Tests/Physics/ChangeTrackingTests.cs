using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

/// <summary>
/// A step looks only at the colliders that moved or changed since the last one. Whatever changes them (their
/// transform or a parent's, a teleport, a size, a layer, the trigger flag, being switched off and on mid-contact, a
/// body gained, lost or switched out of detection, a new parent with another body), the contacts must be those of a
/// step that looked at every collider and tested every pair afresh, and their stays heard by those a delivery that
/// asked every side's objects afresh would reach.
/// </summary>
public class ChangeTrackingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_busy_world_reports_the_contacts_of_a_world_that_rechecks_everything_each_step(int seed)
    {
        var tracked = Play(seed, recheckEverything: false);
        var rechecked = Play(seed, recheckEverything: true);
        // The scenario really exercises the contacts: enters, stays and exits of both kinds.
        Assert.Contains(tracked, e => e.Contains("TriggerEnter"));
        Assert.Contains(tracked, e => e.Contains("TriggerExit"));
        Assert.Contains(tracked, e => e.Contains("CollisionEnter"));
        Assert.Contains(tracked, e => e.Contains("CollisionExit"));
        Assert.Contains(tracked, e => e.Contains("TriggerEnter held<-"));
        Assert.Contains(tracked, e => e.Contains("TriggerEnter holder<-"));
        // Listeners that joined late hear contacts too.
        Assert.Contains(tracked, e => new[] { " zone0<-", " ball1<-", " zone2<-", " mover0<-", " mover1<-" }.Any(e.Contains));
        Assert.Equal(rechecked, tracked);
    }

    // The step's pass takes the colliders that changed in the world's order, as a pass over every collider does, so
    // contacts begun in one step begin (and are heard) in that order, not in the order the figures happened to move in.
    // Seventy crates fill the first indices, so most figures' indices lie past the first word of the pass's marks.
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 3, 2, 1, 0 })]
    [InlineData(new[] { 2, 0, 3, 1 })]
    public void Contacts_begun_in_one_step_are_heard_in_the_worlds_order_whatever_order_the_figures_moved_in(int[] moves)
    {
        using var f = new HeadlessFixture(0.02f);
        for (int i = 0; i < 70; i++) Kit.Box(new Vector3(-40 + i, 0, -40), new Vector3(0.5f, 0.5f, 0.5f), name: "crate" + i);
        var zone = Kit.Box(Vector3.Zero, new Vector3(8, 4, 8), trigger: true, name: "zone").With<ContactLog>();
        var figures = new Collider[4];
        for (int i = 0; i < figures.Length; i++)
            figures[i] = Kit.Sphere(new Vector3(20 + 3 * i, 0, 20), 0.4f, name: "figure" + i).Moving();
        f.Step(2);
        // A crate leaving hands its index to the last figure: the pass's order is the world's as it is now.
        EngineObject.DestroyImmediate(GameObject.Find("crate5"));
        f.Step();

        foreach (int i in moves) figures[i].transform.position = new Vector3(-3 + 2 * i, 0, 0);
        f.Step();

        var world = f.Runtime.GetSystem<PhysicsWorld>();
        var inWorldOrder = figures.OrderBy(c => c.WorldIndex).Select(c => "TriggerEnter:" + c.name);
        Assert.Equal(inWorldOrder, zone.Events);
        Assert.Equal(figures.Length, world.PairCount);
    }

    [Theory]
    [InlineData("radius")]
    [InlineData("scale")]
    public void A_collider_made_invalid_mid_contact_leaves_it_and_comes_back_when_fixed(string how)
    {
        using var f = new HeadlessFixture(0.02f);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true).With<ContactLog>();
        var ball = Kit.Sphere(Vector3.Zero, 0.5f, name: "ball").Moving();
        f.Step(3);
        Assert.Equal((1, 2), (zone.TriggerEnter, zone.TriggerStay));

        if (how == "radius") ball.radius = 0f;
        else ball.transform.localScale = Vector3.Zero;
        f.Step(3);
        Assert.Equal((1, 2, 1), (zone.TriggerEnter, zone.TriggerStay, zone.TriggerExit));

        if (how == "radius") ball.radius = 0.5f;
        else ball.transform.localScale = Vector3.One;
        f.Step(2);
        Assert.Equal((2, 3, 1), (zone.TriggerEnter, zone.TriggerStay, zone.TriggerExit));
        Assert.True(f.Log.Has(LogType.Warning, "invalid size or position"));
    }

    [Theory]
    [InlineData("a second collider added", new[] { "TriggerEnter:walker", "TriggerEnter:walker" })]
    [InlineData("one of two destroyed", new[] { "TriggerEnter:walker" })]
    [InlineData("its only collider replaced", new[] { "TriggerEnter:walker" })]
    public void An_object_whose_colliders_change_brings_the_ones_it_has_now_when_it_moves(string change, string[] expected)
    {
        using var f = new HeadlessFixture(0.02f);
        var zone = Kit.Box(new Vector3(10, 0, 0), new Vector3(4, 4, 4), trigger: true).With<ContactLog>();
        var walker = Kit.Sphere(Vector3.Zero, 0.5f, name: "walker").Moving();
        var go = walker.gameObject;
        if (change == "one of two destroyed") go.AddComponent<BoxCollider>().size = Vector3.One;
        f.Step(2);
        walker.transform.position = new Vector3(0, 0, 1);
        f.Step();

        switch (change)
        {
            case "a second collider added": go.AddComponent<BoxCollider>().size = Vector3.One; break;
            case "one of two destroyed": EngineObject.DestroyImmediate(walker); break;
            case "its only collider replaced":
                EngineObject.DestroyImmediate(walker);
                go.AddComponent<CapsuleCollider>().radius = 0.4f;
                break;
        }
        f.Step();
        // Out of reach of the zone until moved into it (by the transform only).
        Assert.Equal(0, zone.TriggerEnter);
        go.transform.position = new Vector3(10, 0, 0);
        f.Step();
        Assert.Equal(expected, zone.Events);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void After_any_change_of_parents_and_bodies_each_collider_belongs_to_the_body_found_above_it(int seed)
    {
        using var f = new HeadlessFixture(0.02f);
        var world = f.Runtime.GetSystem<PhysicsWorld>();
        var random = new System.Random(seed);
        var objects = new List<GameObject>();
        for (int i = 0; i < 24; i++)
        {
            var go = new GameObject("o" + i);
            go.transform.position = new Vector3(i, 0, 0);
            if (i % 2 == 0) go.AddComponent<SphereCollider>().radius = 0.4f;
            if (i % 3 == 0) go.AddComponent<BoxCollider>();
            if (i % 4 == 0) go.AddComponent<Rigidbody>().isKinematic = true;
            objects.Add(go);
        }
        GameObject Any() => objects[random.Next(objects.Count)];

        for (int round = 0; round < 300; round++)
        {
            var go = Any();
            switch (random.Next(7))
            {
                case 0:
                    var parent = Any();
                    // No loops: only under an object that is not below this one.
                    bool below = false;
                    for (var t = parent.transform; t != null; t = t.parent) below |= t == go.transform;
                    go.transform.SetParent(below || random.Next(4) == 0 ? null : parent.transform, true);
                    break;
                case 1:
                    var body = go.GetComponent<Rigidbody>();
                    if (body != null) EngineObject.DestroyImmediate(body);
                    else go.AddComponent<Rigidbody>().isKinematic = true;
                    break;
                case 2:
                    if (go.GetComponent<Rigidbody>() is { } b) b.enabled = !b.enabled;
                    break;
                case 3:
                    go.SetActive(!go.activeSelf);
                    break;
                case 4:
                    if (go.GetComponent<Collider>() is { } c) EngineObject.DestroyImmediate(c);
                    else go.AddComponent<CapsuleCollider>().radius = 0.3f;
                    break;
                case 5:
                    if (go.GetComponent<Collider>() is { } d) d.enabled = !d.enabled;
                    break;
                default:
                    f.Step();
                    break;
            }
            if (random.Next(3) != 0) continue;
            foreach (var c in world.Colliders.ToList())
                Assert.Same(Collider.FindBody(c), c.attachedRigidbody);
            foreach (var b in world.Bodies)
                Assert.Equal(world.Colliders.Where(c => c.attachedRigidbody == b), b.Colliders);
        }
    }

    // Each step's events, sorted within the step (a full recheck finds new pairs in another order).
    static List<string> Play(int seed, bool recheckEverything)
    {
        using var f = new HeadlessFixture(0.02f);
        var world = f.Runtime.GetSystem<PhysicsWorld>();
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 Somewhere() => new(R(-12, 12), R(0, 3), R(-12, 12));
        var log = new List<string>();
        int step = 0;
        Trazul.Engine.Physics.Physics.IgnoreLayerCollision(0, 9);

        var volumes = new List<Collider>();
        for (int i = 0; i < 14; i++)
        {
            Collider v = i % 2 == 0
                ? Kit.Box(Somewhere(), new Vector3(R(1, 4), R(1, 3), R(1, 4)), trigger: true, name: "zone" + i)
                : Kit.Sphere(Somewhere(), R(0.5f, 2), trigger: true, name: "ball" + i);
            volumes.Add(v);
        }
        var walls = new List<BoxCollider>();
        for (int i = 0; i < 8; i++) walls.Add(Kit.Box(Somewhere(), new Vector3(R(0.5f, 3), R(1, 3), R(0.5f, 3)), name: "wall" + i));
        // A volume carried by a parent that moves.
        var carrier = new GameObject("carrier");
        var carried = Kit.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "carried");
        carried.transform.SetParent(carrier.transform, false);
        volumes.Add(carried);
        // A held body whose solid changes hands: on its own it is static scenery, under the holder it is the holder's.
        var holder = new GameObject("holder");
        holder.AddComponent<Rigidbody>().isKinematic = true;
        var held = Kit.Box(Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), name: "held");
        walls.Add(held);
        var movers = new List<Collider>();
        for (int i = 0; i < 10; i++)
        {
            Collider m = i % 2 == 0 ? Kit.Sphere(Somewhere(), R(0.3f, 1), name: "mover" + i).Moving() : Kit.Capsule(Somewhere(), 0.4f, 1.8f, name: "mover" + i).Moving();
            movers.Add(m);
        }
        // A few hear nothing at first (their trigger contacts with others that hear nothing are not made) and are
        // given a listener later.
        var silent = new List<Collider> { volumes[0], volumes[1], volumes[2], movers[0], movers[1] };
        foreach (var c in volumes.Concat(walls).Concat(movers).Except(silent)) c.gameObject.AddComponent<SharedLog>().Bind(log, () => step);
        holder.AddComponent<SharedLog>().Bind(log, () => step);

        for (step = 0; step < 240; step++)
        {
            for (int k = 0; k < 4; k++)
            {
                int what = random.Next(16);
                var mover = movers[random.Next(movers.Count)];
                switch (what)
                {
                    case 0:
                        mover.transform.position = Somewhere(); // a jump: swept along the way
                        break;
                    case 1:
                        volumes[random.Next(volumes.Count)].transform.position = Somewhere();
                        break;
                    case 2:
                        mover.gameObject.layer = mover.gameObject.layer == 0 ? 9 : 0;
                        break;
                    case 3:
                        var wall = walls[random.Next(walls.Count)];
                        wall.isTrigger = !wall.isTrigger;
                        break;
                    case 4:
                        var v = volumes[random.Next(volumes.Count)];
                        v.enabled = !v.enabled;
                        break;
                    case 5:
                        mover.enabled = !mover.enabled;
                        break;
                    case 6:
                        if (mover is SphereCollider s) s.radius = R(0.3f, 1.5f);
                        break;
                    case 7:
                        carrier.transform.position = Somewhere();
                        break;
                    case 8:
                        var rb = mover.GetComponent<Rigidbody>();
                        if (rb != null) rb.detectCollisions = !rb.detectCollisions;
                        break;
                    case 9:
                        // A volume gains or loses a body: it hears other volumes and the scenery only with one.
                        var volume = volumes[random.Next(volumes.Count)];
                        var body = volume.GetComponent<Rigidbody>();
                        if (body != null) EngineObject.DestroyImmediate(body);
                        else volume.gameObject.AddComponent<Rigidbody>().isKinematic = true;
                        break;
                    case 10:
                        held.transform.SetParent(held.transform.parent == null ? holder.transform : null, true);
                        break;
                    case 11:
                        holder.transform.position = Somewhere();
                        break;
                    case 12 when silent.Count > 0 && step % 3 == 0:
                        silent[0].gameObject.AddComponent<SharedLog>().Bind(log, () => step);
                        silent.RemoveAt(0);
                        break;
                    default:
                        mover.transform.position += new Vector3(R(-0.6f, 0.6f), 0, R(-0.6f, 0.6f));
                        break;
                }
            }
            if (recheckEverything)
            {
                foreach (var c in world.Colliders) world.NoteChanged(c);
                world.PairingChanged();
                // And each contact works out afresh who hears its stays.
                f.Runtime.ComponentsVersion++;
            }
            f.Step();
        }
        return log.GroupBy(e => e.Split(' ')[0]).SelectMany(g => g.OrderBy(e => e, StringComparer.Ordinal)).ToList();
    }

    /// <summary>Writes every contact callback of its object into one list shared by the scene.</summary>
    sealed class SharedLog : Behaviour
    {
        List<string> _log = null!;
        Func<int> _step = null!;

        public void Bind(List<string> log, Func<int> step) { _log = log; _step = step; }

        void Add(string what, Collider other) => _log.Add($"{_step():D4} {what} {name}<-{other.name}");
        protected override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
        protected override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
        protected override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
        protected override void OnCollisionEnter(Collision c) => Add("CollisionEnter", c.collider);
        protected override void OnCollisionStay(Collision c) => Add("CollisionStay", c.collider);
        protected override void OnCollisionExit(Collision c) => Add("CollisionExit", c.collider);
    }
}
