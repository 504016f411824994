/*
 * Drives a headless physics world one fixed step at a time and checks which trigger and collision
 * callbacks come out, how often and in what order. A test opens its own HeadlessFixture, builds
 * colliders with Kit, attaches a recording behaviour, then alternates changes to the scene with
 * f.Step calls and compares the record with exact counts or lists. TriggerTests covers who hears a
 * contact and when it starts and ends, UnmovedPairTests covers contacts between colliders at rest,
 * and ListenerChangeTests covers components changed from inside a callback. A recorder has to be
 * attached before the step whose callbacks it should count, because contacts without a listener
 * may not be made at all.
 */
using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

/// <summary>
/// The expected numbers follow one pattern: a contact that lasts n steps gives one enter and n - 1
/// stays, so Step(3) on an overlapping pair means 1 enter and 2 stays. An exit comes either from
/// the step that finds the pair apart or, when a side is switched off, straight from that call.
/// </summary>
public class TriggerTests
{
    // One fixed step per frame keeps the counts readable.
    const float Step = 0.02f;

    [Fact]
    public void Enter_once_stay_every_step_exit_once_for_an_object_moved_by_its_transform()
    {
        using var f = new HeadlessFixture(Step);
        var zone = Kit.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        var zoneLog = zone.With<ContactLog>();
        var walker = Kit.Sphere(new Vector3(-3, 0, 0), 0.5f, name: "walker").Moving();
        var walkerLog = walker.With<ContactLog>();

        // 0.25 units a step: the walker is in while |x| < 1.5, i.e. at x = -1.25 ... 1.25 (11 steps); touching is not inside.
        for (int i = 1; i <= 24; i++)
        {
            // Written from i rather than added up, so no rounding builds up: i = 6 gives x = -1.5,
            // where the surfaces only touch, and i = 7 gives -1.25, the first position inside.
            walker.transform.position = new Vector3(-3 + 0.25f * i, 0, 0);
            f.Step();
        }
        foreach (var log in new[] { zoneLog, walkerLog })
        {
            Assert.Equal(1, log.TriggerEnter);
            // Of the 11 steps inside, i = 7 gives the enter and i = 8 to 17 give the ten stays; i
            // = 18 puts the walker at x = 1.5, touching again, and gives the exit.
            Assert.Equal(10, log.TriggerStay);
            Assert.Equal(1, log.TriggerExit);
            Assert.Equal(0, log.CollisionEnter); // a trigger pair never reports collisions
        }
        // The ten stays are counted but do not appear in Events, which is why the list can be
        // compared whole here and in the tests below.
        Assert.Equal(["TriggerEnter:walker", "TriggerExit:walker"], zoneLog.Events);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    [InlineData("destroy immediate")]
    public void A_character_leaving_by_deactivation_disabling_or_destruction_raises_exit_on_both_sides(string how)
    {
        using var f = new HeadlessFixture(Step);
        var station = Kit.Box(Vector3.Zero, new Vector3(3, 3, 3), trigger: true, name: "station");
        var stationLog = station.With<ContactLog>();
        var character = new GameObject("character");
        var body = character.AddComponent<CharacterController>();
        var characterLog = character.AddComponent<ContactLog>();
        f.Step(3);
        Assert.Equal(1, stationLog.TriggerEnter);
        Assert.Equal(1, characterLog.TriggerEnter);

        // Only Destroy gets a step before the exits are checked, since it takes effect later than
        // the call. The other three must raise the exit on both sides before they return, so a
        // step added after this switch would hide a late exit.
        switch (how)
        {
            case "deactivate": character.SetActive(false); break;
            case "disable collider": body.enabled = false; break;
            case "destroy": EngineObject.Destroy(character); f.Step(); break;
            case "destroy immediate": EngineObject.DestroyImmediate(character); break;
        }
        Assert.Equal(1, stationLog.TriggerExit);
        Assert.Equal(1, characterLog.TriggerExit);
        Assert.Equal("TriggerExit:character", stationLog.Events[^1]);
        f.Step(3);
        Assert.Equal(1, stationLog.TriggerExit); // no second exit once the step finds the pair gone
        // The exit was already raised outside a step, so the steps after it have to drop the
        // pair's record without reporting its end a second time.
        Assert.Equal(0, f.Host.Runtime.GetSystem<PhysicsWorld>().PairCount);

        // Deactivation leaves the character and its components in place, so the same object can
        // come back. The counter runs on from the first visit, hence 2 and not 1.
        if (how == "deactivate")
        {
            character.SetActive(true);
            f.Step();
            Assert.Equal(2, stationLog.TriggerEnter); // back inside: a new enter
        }
    }

    [Fact]
    public void Disabling_the_trigger_volume_itself_raises_exit_for_everything_inside()
    {
        using var f = new HeadlessFixture(Step);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var a = Kit.Sphere(new Vector3(1, 0, 0), 0.5f, name: "a").Moving().With<ContactLog>();
        var b = Kit.Sphere(new Vector3(-1, 0, 0), 0.5f, name: "b").Moving().With<ContactLog>();
        f.Step();
        // No step follows this call before the checks, so both exits must be raised by the
        // deactivation itself. The listeners sit on the visitors, not on the zone, which shows
        // that the side left behind is told as well.
        zone.gameObject.SetActive(false);
        Assert.Equal(1, a.TriggerExit);
        Assert.Equal(1, b.TriggerExit);
    }

    [Fact]
    public void Only_behaviours_overriding_a_hook_receive_it_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var f = new HeadlessFixture(Step);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // Added before EnterOnly, and callbacks go out in component order, so the exception is
        // thrown before EnterOnly has its turn. With the two swapped, the test would pass even if
        // an exception ended the delivery.
        zone.With<Thrower>();
        var enterOnly = zone.With<EnterOnly>();
        Kit.Sphere(Vector3.Zero, 0.5f).Moving();
        f.Step(3);
        Assert.Equal(1, enterOnly.Enters);
        // The exception has to end up in the log and not escape from Step, otherwise the test
        // would already have stopped at the step above.
        Assert.True(f.Logged(LogType.Exception, "boom"));
        // The contact lasted three steps, so stays were due; EnterOnly does not override that hook
        // and its flag for it stays off.
        Assert.False(enterOnly.Hooks.TriggerStay);
    }

    /// <summary>
    /// The four cases put the listener on different objects that count as a side of the same
    /// contact: the volume, the walker's collider, and the parent that carries the walker's body.
    /// In the last case the volume first gains a component that hears nothing, which must not bring
    /// the contact about.
    /// </summary>
    [Theory]
    [InlineData("the volume")]
    [InlineData("the walker")]
    [InlineData("the walker's body object")]
    [InlineData("the volume, after a component that hears nothing")]
    public void A_trigger_contact_nobody_hears_is_not_made_and_begins_with_its_enter_when_a_listener_joins(string where)
    {
        using var f = new HeadlessFixture(Step);
        var world = f.Runtime.GetSystem<PhysicsWorld>();
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        // The walker's collider sits on a child of the object carrying its body.
        var walkerBody = new GameObject("walker body");
        walkerBody.AddComponent<Rigidbody>().isKinematic = true;
        var walker = Kit.Sphere(Vector3.Zero, 0.5f, name: "walker");
        walker.transform.SetParent(walkerBody.transform, false);
        f.Step(3);
        // The walker has been inside the zone for three steps, yet no pair is kept, because
        // neither the colliders' objects nor the body's object has a behaviour that would hear it.
        Assert.Equal(0, world.PairCount);

        if (where.EndsWith("hears nothing"))
        {
            // A component change that brings no listener leaves it unmade.
            zone.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            f.Step(2);
            Assert.Equal(0, world.PairCount);
        }
        var log = where switch
        {
            "the walker" => walker.With<ContactLog>(),
            "the walker's body object" => walkerBody.AddComponent<ContactLog>(),
            _ => zone.With<ContactLog>(),
        };
        // Nothing moves: the listener alone brings the contact about.
        f.Step(3);
        // The overlap is older than the listener, but the steps before it joined count for
        // nothing: the first of these three steps gives the enter and the other two the stays,
        // just as for a fresh arrival.
        Assert.Equal((1, 2), (log.TriggerEnter, log.TriggerStay));
        // Moving the parent takes the walker's collider along, out of a zone that ends at x = 2.
        // The exit must reach the listener on whichever object it was placed, and the pair is
        // dropped with it.
        walkerBody.transform.position = new Vector3(10, 0, 0);
        f.Step();
        Assert.Equal(1, log.TriggerExit);
        Assert.Equal(0, world.PairCount);
    }

    /// <summary>
    /// CollisionsOnly overrides no trigger hook, so once the wall is a trigger nobody would hear
    /// the new contact and it is not made. The solid contact still owes its listener an exit, and
    /// the test fixes the moment at which that exit is delivered.
    /// </summary>
    [Fact]
    public void A_solid_contact_turned_trigger_with_no_trigger_listener_ends_with_its_exit_before_the_steps_other_callbacks()
    {
        using var f = new HeadlessFixture(Step);
        var world = f.Runtime.GetSystem<PhysicsWorld>();
        var order = new List<string>();
        // An earlier contact, heard before the wall's in pair order.
        var pad = Kit.Box(new Vector3(20, 0, 0), new Vector3(2, 2, 2), name: "pad");
        pad.With<CollisionsOnly>().Bind(order);
        // The pad's top is at y = 1 and the puck reaches down to 0.9, an overlap of 0.1; the crate
        // is set 0.1 into the wall's side in the same way. Both contacts therefore begin in the
        // first step.
        Kit.Sphere(new Vector3(20, 1.4f, 0), 0.5f, name: "puck").Moving();
        var wall = Kit.Box(Vector3.Zero, new Vector3(2, 2, 2), name: "wall");
        wall.With<CollisionsOnly>().Bind(order);
        Kit.Sphere(new Vector3(1.4f, 0, 0), 0.5f, name: "crate").Moving();
        f.Step();
        Assert.Equal(["CollisionEnter pad", "CollisionEnter wall"], order);
        order.Clear();

        wall.isTrigger = true;
        f.Step(2);
        // In the first of the two steps the wall's exit comes ahead of the pad's stay, although
        // the pad's contact is first in pair order, as the enters above show. The second step
        // brings only the pad's stay.
        Assert.Equal(["CollisionExit wall", "CollisionStay pad", "CollisionStay pad"], order);
        // What remains is the pad with its puck; the wall and the crate still overlap but are no
        // longer kept as a pair.
        Assert.Equal(1, world.PairCount);
    }

    sealed class CollisionsOnly : Behaviour
    {
        /// <summary>
        /// Both instances write to one list handed in through Bind, since only a shared list can
        /// show the order between two objects. Bind has to come before the first step, as the field
        /// is null until then.
        /// </summary>
        List<string> _order = null!;
        public void Bind(List<string> order) => _order = order;
        protected override void OnCollisionEnter(Collision c) => _order.Add("CollisionEnter " + name);
        protected override void OnCollisionStay(Collision c) => _order.Add("CollisionStay " + name);
        protected override void OnCollisionExit(Collision c) => _order.Add("CollisionExit " + name);
    }

    [Fact]
    public void A_crowd_filling_a_volume_that_never_held_it_allocates_nothing_and_leaves_it_newest_first()
    {
        using var f = new HeadlessFixture(Step);
        var spot = new Vector3(30, 0, 0);
        // The crowd fills another volume first (one that listens: unheard contacts are not made), so the contact
        // records and the crowd's own lists have grown.
        var first = Kit.Box(spot, new Vector3(24, 4, 24), trigger: true, name: "first");
        first.With<QuietLog>();
        var crowd = new List<SphereCollider>();
        // Sets out four rows of five, 5 units apart, so the members never touch one another and
        // all fit in a volume 24 wide. For example i = 7 gives 7 % 5 * 5 - 10 = 0 along x and 7 /
        // 5 * 5 - 10 = -5 along z.
        for (int i = 0; i < 20; i++) crowd.Add(Kit.Sphere(spot + new Vector3(-10 + i % 5 * 5, 0, -10 + i / 5 * 5), 0.5f, name: "m" + i).Moving());
        var volume = Kit.Box(new Vector3(0, 0, 100), new Vector3(24, 4, 24), trigger: true, name: "volume");
        var log = volume.With<QuietLog>();
        // Gives the second volume a contact of its own at its first place, so its listener has
        // been called before the measurement while the volume has still never held the crowd. This
        // visitor stays behind when the volume is moved.
        Kit.Sphere(new Vector3(0, 0, 100), 0.5f, name: "visitor").Moving();
        f.Step(3);
        // Both volumes are switched off before the second one moves to the crowd, so the move
        // itself makes no contacts. The clear below then drops the visitor's enter and exit,
        // leaving only the crowd's events to be recorded.
        first.enabled = false;
        volume.enabled = false;
        volume.transform.position = spot;
        f.Step();
        log.Clear();

        // The measured stretch covers a whole visit: switching on, a step of enters, two steps of
        // stays, and the exits raised by switching off. The counter is that of the current thread,
        // so it has to be read on the thread that runs the steps.
        long before = GC.GetAllocatedBytesForCurrentThread();
        volume.enabled = true;
        f.Step(3);
        volume.enabled = false;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, log.Enters.Count);
        // The exits come from switching the volume off, not from a step, and they run back through
        // the contacts: the last member to enter is the first to leave.
        Assert.Equal(Enumerable.Reverse(log.Enters), log.Exits);
    }

    /// <summary>
    /// One collider switches kind while the crate rests inside it, so each switch has to end one
    /// contact and begin another for the same two colliders, without the records of either kind
    /// piling up.
    /// </summary>
    [Fact]
    public void A_volume_switching_between_trigger_and_solid_again_and_again_hears_each_end_once_and_allocates_nothing()
    {
        using var f = new HeadlessFixture(Step);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var log = zone.With<KindLog>();
        Kit.Sphere(Vector3.Zero, 0.5f, name: "crate").Moving();
        f.Step();
        // One round of both kinds first: the records of either kind are made once.
        for (int i = 0; i < 2; i++)
        {
            zone.isTrigger = !zone.isTrigger;
            f.Step();
        }
        // Two switches have brought the zone back to being a trigger, so the first measured switch
        // is from trigger to solid. Clear empties the list but keeps its room.
        log.Events.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            zone.isTrigger = !zone.isTrigger;
            f.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each switch ends the old kind of contact once, then begins the other: a record that waited for its exit goes
        // back to be used again, not made afresh.
        Assert.Equal(0, allocated);
        Assert.Equal(200, log.Events.Count);
        for (int i = 0; i < 100; i++)
        {
            // The zone starts as a trigger, so even rounds leave the trigger state: round 0 fills
            // entries 0 and 1 with TriggerExit and CollisionEnter, round 1 fills entries 2 and 3
            // with CollisionExit and TriggerEnter.
            bool wasTrigger = i % 2 == 0;
            Assert.Equal((wasTrigger ? "TriggerExit" : "CollisionExit", wasTrigger ? "CollisionEnter" : "TriggerEnter"), (log.Events[2 * i], log.Events[2 * i + 1]));
        }
        Assert.Equal(1, f.Host.Runtime.GetSystem<PhysicsWorld>().PairCount);
    }

    /// <summary>Keeps the events heard, in room made up front (the names are constants), so it allocates nothing itself.</summary>
    sealed class KindLog : Behaviour
    {
        /// <summary>
        /// The measured loop writes 200 entries, two for each of its 100 switches. With more rounds
        /// than 256 entries can hold, the list would grow during the measurement and its own memory
        /// would be counted against the physics.
        /// </summary>
        public readonly List<string> Events = new(256);
        protected override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter");
        protected override void OnTriggerExit(Collider other) => Events.Add("TriggerExit");
        protected override void OnCollisionEnter(Collision c) => Events.Add("CollisionEnter");
        protected override void OnCollisionExit(Collision c) => Events.Add("CollisionExit");
    }

    /// <summary>Keeps who came and who left, in room made up front, so it allocates nothing itself.</summary>
    sealed class QuietLog : Behaviour
    {
        /// <summary>
        /// Room for 64 covers the crowd of 20; a larger crowd needs a larger number here, or the
        /// growing lists would spoil the allocation count.
        /// </summary>
        public readonly List<Collider> Enters = new(64), Exits = new(64);
        public void Clear() { Enters.Clear(); Exits.Clear(); }
        protected override void OnTriggerEnter(Collider other) => Enters.Add(other);
        protected override void OnTriggerExit(Collider other) => Exits.Add(other);
    }

    /// <summary>
    /// Overrides the enter and exit hooks but no stay hook, so a contact heard only by this has
    /// stays that nobody hears, which is the situation the tests below start from.
    /// </summary>
    sealed class EnterExitOnly : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void OnTriggerEnter(Collider other) => Events.Add("enter");
        protected override void OnTriggerExit(Collider other) => Events.Add("exit");
        protected override void OnCollisionEnter(Collision c) => Events.Add("hit");
        protected override void OnCollisionExit(Collision c) => Events.Add("parted");
    }

    /// <summary>
    /// Counts trigger and collision stays together, and keeps only the latest collision's relative
    /// velocity, so a test reads the value of the last step it ran.
    /// </summary>
    sealed class StayCounter : Behaviour
    {
        public int Stays;
        public Vector3 LastRelativeVelocity;
        protected override void OnTriggerStay(Collider other) => Stays++;
        protected override void OnCollisionStay(Collision c) { Stays++; LastRelativeVelocity = c.relativeVelocity; }
    }

    /// <summary>
    /// Each case adds the stay listener at another place or time, and the contact must then deliver
    /// stays to it without a new enter. In the last case it is added during the enter itself, so it
    /// misses no stay.
    /// </summary>
    [Theory]
    [InlineData("the volume")]
    [InlineData("the visitor")]
    [InlineData("the visitor's body object")]
    [InlineData("the volume, from its enter")]
    public void Stays_nobody_hears_are_skipped_until_a_stay_listener_joins_a_side(string where)
    {
        using var f = new HeadlessFixture(Step);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.With<EnterExitOnly>();
        var rig = new GameObject("rig");
        rig.AddComponent<Rigidbody>().isKinematic = true;
        var visitor = Kit.Sphere(new Vector3(10, 0, 0), 0.5f);
        visitor.transform.SetParent(rig.transform, true);
        var visitorLog = visitor.With<EnterExitOnly>();
        StayCounter? counter = null;
        // The hook runs inside the step in which the visitor arrives and sets counter from there,
        // so the ??= below leaves it alone. In the other cases counter is still null at that point
        // and the listener joins only after three stays have gone by.
        if (where == "the volume, from its enter") zone.With<EnterHook>().Then = go => counter = go.AddComponent<StayCounter>();
        f.Step();
        visitor.transform.position = Vector3.Zero;
        f.Step(4); // an enter and three stays, heard by nobody unless added from the enter
        counter ??= where switch
        {
            "the volume" => zone.With<StayCounter>(),
            "the visitor" => visitor.With<StayCounter>(),
            _ => rig.AddComponent<StayCounter>(),
        };
        int before = counter.Stays;
        f.Step(2);
        Assert.Equal(before + 2, counter.Stays);
        // Added from the enter, the counter has heard the three stays that followed it; added
        // afterwards, it starts at 0, because the stays that were skipped are not delivered later.
        Assert.Equal(where == "the volume, from its enter" ? 3 : 0, before);
        visitor.transform.position = new Vector3(10, 0, 0);
        f.Step();
        // The skipped stays change nothing of the contact's start and end on either side.
        Assert.Equal(["enter", "exit"], zoneLog.Events);
        Assert.Equal(["enter", "exit"], visitorLog.Events);
    }

    sealed class EnterHook : Behaviour
    {
        public Action<GameObject>? Then;
        /// <summary>
        /// Then is cleared after its first use, so a later enter would not add a second counter.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) { Then?.Invoke(gameObject); Then = null; }
    }

    [Fact]
    public void A_collision_stay_heard_after_skipped_ones_carries_the_contact_of_its_own_step()
    {
        using var f = new HeadlessFixture(Step);
        var wall = Kit.Box(Vector3.Zero, new Vector3(2, 2, 2));
        var wallLog = wall.With<EnterExitOnly>();
        var pusher = Kit.Sphere(new Vector3(1.5f, 0, 0), 0.5f).Moving();
        f.Step(3); // touching (within the contact offset): a hit, then stays nobody hears
        var counter = wall.With<StayCounter>();
        var body = pusher.GetComponent<Rigidbody>()!;
        // Going from 1.5 to 1.4 within one step of 0.02 seconds is 5 units a second towards the
        // wall. The wall stands still, so its velocity less the pusher's is 0 - (-5) = 5 along x;
        // a value kept from the resting steps would be 0.
        body.MovePosition(new Vector3(1.4f, 0, 0));
        f.Step();
        Assert.Equal(1, counter.Stays);
        // The pusher moved 0.1 towards the wall in this step, not in the skipped ones: the wall's own velocity less the pusher's.
        Assert.Equal(0.1f / Step, counter.LastRelativeVelocity.X, 2);
        Assert.Equal(["hit"], wallLog.Events);
    }

    sealed class Remover : ContactLog
    {
        public GameObject? Target;
        /// <summary>
        /// The base call comes first so that the enter is logged before the target goes; the other
        /// way round, an exit raised by SetActive could be logged ahead of the enter it belongs to.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) { base.OnTriggerEnter(other); Target?.SetActive(false); }
    }

    [Fact]
    public void A_side_removed_during_the_other_side_enter_hears_neither_enter_nor_exit()
    {
        using var f = new HeadlessFixture(0.02f);
        // The zone is made first, so its side hears the enter first.
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var remover = zone.gameObject.AddComponent<Remover>();
        var visitor = Kit.Sphere(Vector3.Zero, 0.5f, name: "visitor").Moving();
        var visitorLog = visitor.With<ContactLog>();
        remover.Target = visitor.gameObject;
        f.Step(2);
        // The zone heard the enter, so it is owed the exit. The visitor was switched off before
        // its own turn came, and a side that was never told of the start is not told of the end.
        Assert.Equal(["TriggerEnter:visitor", "TriggerExit:visitor"], remover.Events);
        Assert.Empty(visitorLog.Events);
    }

    sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The cart has a body but no collider, and the wheel has a collider but no body of its own.
    /// The one contact with the puddle is heard once on each object: on the wheel as the collider
    /// met, on the cart through the body the wheel is attached to.
    /// </summary>
    [Fact]
    public void Compound_body_delivers_to_the_collider_object_and_to_the_body_object()
    {
        using var f = new HeadlessFixture(Step);
        var cart = new GameObject("cart");
        var rb = cart.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var cartLog = cart.AddComponent<ContactLog>();
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(cart.transform);
        wheel.transform.localPosition = new Vector3(0, 0, 1);
        var wheelCollider = wheel.AddComponent<SphereCollider>();
        var wheelLog = wheel.AddComponent<ContactLog>();
        Kit.Box(new Vector3(0, 0, 1), Vector3.One, trigger: true, name: "puddle");
        f.Step(2);
        Assert.Same(rb, wheelCollider.attachedRigidbody);
        Assert.Equal(1, wheelLog.TriggerEnter);
        Assert.Equal(1, cartLog.TriggerEnter);
    }

    [Fact]
    public void Ignored_layers_make_no_pairs()
    {
        using var f = new HeadlessFixture(Step);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true).With<ContactLog>();
        var ghost = Kit.Sphere(Vector3.Zero, 0.5f).Moving();
        ghost.gameObject.layer = 9;
        Trazul.Engine.Physics.Physics.IgnoreLayerCollision(0, 9);
        f.Step(2);
        Assert.Equal(0, zone.TriggerEnter);
        // The two overlap throughout and neither moves, so the enter in the next step comes from
        // the changed layer rule alone.
        Trazul.Engine.Physics.Physics.IgnoreLayerCollision(0, 9, false);
        f.Step();
        Assert.Equal(1, zone.TriggerEnter);
    }

    [Fact]
    public void Run_time_size_and_centre_changes_are_picked_up()
    {
        using var f = new HeadlessFixture(Step);
        var zone = Kit.Box(Vector3.Zero, Vector3.One, trigger: true, name: "zone");
        var log = zone.With<ContactLog>();
        Kit.Sphere(new Vector3(3, 0, 0), 0.5f, name: "crate").Moving();
        f.Step(2);
        Assert.Equal(0, log.TriggerEnter);

        // The half width grows from 0.5 to 3, past the crate's near edge at x = 2.5, so the zone
        // reaches the crate although neither object has moved.
        zone.size = new Vector3(6, 1, 1);
        Assert.True(Trazul.Engine.Physics.Physics.Raycast(new Vector3(2.8f, 5, 0), -Vector3.UnitY, 10f, ~0, QueryTriggerInteraction.Collide));
        f.Step();
        Assert.Equal(1, log.TriggerEnter);

        // With a width of 6 the zone now spans x = -13 to -7, clear of the crate. Its object stays
        // at the origin, so the bounds checked below have to take the offset from center.
        zone.center = new Vector3(-10, 0, 0);
        f.Step();
        Assert.Equal(1, log.TriggerExit);
        Assert.Equal(new Vector3(-10, 0, 0), zone.bounds.center);
    }

    /// <summary>
    /// The zone itself is static here, so whether it hears anything depends on the other side
    /// having a body that detects collisions or a character controller. The unheard cases overlap
    /// it just as much, and must not even be kept as a pair.
    /// </summary>
    [Theory]
    [InlineData("static solid", false)]
    [InlineData("static trigger", false)]
    [InlineData("dynamic body", true)]
    [InlineData("kinematic body", true)]
    [InlineData("collider under a body's object", true)]
    [InlineData("character controller", true)]
    [InlineData("body not detecting collisions", false)]
    public void A_trigger_hears_only_a_rigid_body_or_a_character_controller(string other, bool heard)
    {
        using var f = new HeadlessFixture(Step);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone").With<ContactLog>();
        GameObject go;
        switch (other)
        {
            case "static solid": go = Kit.Box(Vector3.Zero, Vector3.One).gameObject; break;
            case "static trigger": go = Kit.Box(Vector3.Zero, Vector3.One, trigger: true).gameObject; break;
            // Gravity is turned off so that the body stays where it was put for all three steps;
            // the kinematic bodies in the other cases need no such setting.
            case "dynamic body": go = Kit.Sphere(Vector3.Zero, 0.5f).gameObject; go.AddComponent<Rigidbody>().useGravity = false; break;
            case "kinematic body": go = Kit.Sphere(Vector3.Zero, 0.5f).Moving().gameObject; break;
            case "collider under a body's object":
                go = new GameObject("cart");
                go.AddComponent<Rigidbody>().isKinematic = true;
                Kit.Sphere(Vector3.Zero, 0.5f, name: "wheel").transform.SetParent(go.transform);
                break;
            case "character controller": go = new GameObject("walker"); go.AddComponent<CharacterController>(); break;
            default:
                go = Kit.Sphere(Vector3.Zero, 0.5f).Moving().gameObject;
                go.GetComponent<Rigidbody>()!.detectCollisions = false;
                break;
        }
        f.Step(3);
        Assert.Equal(heard ? 1 : 0, zone.TriggerEnter);
        Assert.Equal(heard ? 2 : 0, zone.TriggerStay);
        Assert.Equal(heard ? 1 : 0, f.Host.Runtime.GetSystem<PhysicsWorld>().PairCount);
    }

    [Fact]
    public void A_display_volume_on_its_tile_hears_neither_the_tile_nor_the_ground_but_hears_a_visitor()
    {
        using var f = new HeadlessFixture(Step);
        Kit.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "ground");
        Kit.Box(new Vector3(0, 0.25f, 0), new Vector3(2, 0.5f, 2), name: "tile");
        // Sunk into both, as a volume placed on a tile often is.
        var display = Kit.Box(new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), trigger: true, name: "display").With<ContactLog>();
        f.Step(3);
        Assert.Empty(display.Events);

        var visitor = Kit.Sphere(new Vector3(0, 1, 0), 0.3f, name: "visitor");
        f.Step();
        Assert.Empty(display.Events); // no body yet: an ornament, not a visitor
        // The sphere does not move: gaining a body is what turns it into something the static
        // volume hears, and losing the body below ends the contact while its collider is still
        // inside. Destroy takes effect later than the call, so two steps are run for the exit.
        var body = visitor.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        f.Step();
        Assert.Equal(["TriggerEnter:visitor"], display.Events);
        EngineObject.Destroy(body);
        f.Step(2);
        Assert.Equal(["TriggerEnter:visitor", "TriggerExit:visitor"], display.Events);
    }

    /// <summary>
    /// The counterpart of the static volume above: here the trigger carries the body, and that is
    /// enough for a contact with ground that has none. The sensor reaches down to y = -0.3, below
    /// the ground's top at 0, and both sides hear the enter.
    /// </summary>
    [Fact]
    public void A_trigger_on_a_body_hears_the_static_ground()
    {
        using var f = new HeadlessFixture(Step);
        var ground = Kit.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "ground").With<ContactLog>();
        var sensor = Kit.Sphere(new Vector3(0, 0.2f, 0), 0.5f, trigger: true, name: "sensor").Moving().With<ContactLog>();
        f.Step(2);
        Assert.Equal(["TriggerEnter:ground"], sensor.Events);
        Assert.Equal(["TriggerEnter:sensor"], ground.Events);
    }

    [Fact]
    public void A_trigger_moved_by_its_parent_is_picked_up_each_step()
    {
        using var f = new HeadlessFixture(Step);
        var carrier = new GameObject("carrier");
        carrier.AddComponent<Rigidbody>().isKinematic = true; // the zone is part of the carrier's body
        var zone = Kit.Box(Vector3.Zero, Vector3.One, trigger: true, name: "zone");
        zone.transform.SetParent(carrier.transform);
        var log = zone.With<ContactLog>();
        Kit.Box(new Vector3(0, 0, 5), Vector3.One, name: "target");
        f.Step();
        // Only the carrier is moved; nothing is set on the zone, so the step has to find the
        // zone's new place through its parent. The target has no body, and is heard because the
        // zone belongs to the carrier's.
        carrier.transform.position = new Vector3(0, 0, 5);
        f.Step();
        Assert.Equal(1, log.TriggerEnter);
    }
}

/// <summary>Pairs of colliders that did not move keep last step's answer; each way a pair can change without moving is re-tested.</summary>
public class UnmovedPairTests
{
    [Fact]
    public void Changing_layer_or_trigger_flag_without_moving_is_noticed()
    {
        using var f = new HeadlessFixture(0.02f);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true).With<ContactLog>();
        var crate = Kit.Box(Vector3.Zero, Vector3.One, name: "crate").Moving();
        crate.gameObject.layer = 9;
        Trazul.Engine.Physics.Physics.IgnoreLayerCollision(0, 9);
        f.Step(3);
        Assert.Equal(0, zone.TriggerEnter);
        // Both objects stay put and the rule for layers 0 and 9 still stands; the crate's own
        // change of layer is what lets the pair through.
        crate.gameObject.layer = 0;
        f.Step();
        Assert.Equal(1, zone.TriggerEnter);

        // The zone stops being a trigger: the trigger contact ends and a solid one with the crate's body begins.
        zone.GetComponent<BoxCollider>()!.isTrigger = false;
        f.Step();
        Assert.Equal(1, zone.TriggerExit);
        Assert.Equal(1, zone.CollisionEnter);
    }

    [Fact]
    public void A_projectile_stopping_just_past_a_trigger_it_crossed_leaves_it_on_the_next_step()
    {
        using var f = new HeadlessFixture(0.02f);
        var gate = Kit.Box(new Vector3(0, 0, 5), new Vector3(4, 4, 1), trigger: true).With<ContactLog>();
        var dart = Kit.Sphere(Vector3.Zero, 0.1f, name: "dart").Moving();
        f.Step();
        // The gate spans z = 4.5 to 5.5, and the dart is inside it at neither z = 0 nor z = 10, so
        // the enter can only come from the path between the two. Once the dart rests, that answer
        // must not be kept: the next step gives the exit, with no stay in between.
        dart.transform.position = new Vector3(0, 0, 10); // across the gate in one step, then stays there
        f.Step();
        Assert.Equal(1, gate.TriggerEnter);
        f.Step(3);
        Assert.Equal(1, gate.TriggerExit);
        Assert.Equal(0, gate.TriggerStay);
    }

    [Fact]
    public void Switching_detect_collisions_back_on_finds_a_resting_contact_again()
    {
        using var f = new HeadlessFixture(0.02f);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true).With<ContactLog>();
        var rb = Kit.Sphere(Vector3.Zero, 0.5f).gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.detectCollisions = false;
        f.Step(3);
        Assert.Equal(0, zone.TriggerEnter);
        // Nothing moves when the flag changes, so the earlier answer of no contact has to be
        // dropped for the next step to find the overlap.
        rb.detectCollisions = true;
        f.Step();
        Assert.Equal(1, zone.TriggerEnter);
        f.Step(5);
        Assert.Equal(5, zone.TriggerStay); // cached stays still count every step
    }

    [Fact]
    public void A_world_where_nothing_moves_keeps_its_contacts_each_step_until_one_moves_away()
    {
        using var f = new HeadlessFixture(0.02f);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true).With<ContactLog>();
        var wall = Kit.Box(new Vector3(10, 0, 0), new Vector3(1, 4, 4)).With<ContactLog>();
        var rb = Kit.Sphere(Vector3.Zero, 0.5f).gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // The crate's right side is at x = 9.7 and the wall's left side at 9.5, so they overlap by
        // 0.2. The scene thus holds one trigger contact and one solid contact, far apart from each
        // other.
        var crate = Kit.Box(new Vector3(9.2f, 0, 0), new Vector3(1, 1, 1)).gameObject.AddComponent<Rigidbody>();
        crate.isKinematic = true;
        f.Step();
        Assert.Equal((1, 1), (zone.TriggerEnter, wall.CollisionEnter));
        f.Step(20);
        Assert.Equal((20, 20), (zone.TriggerStay, wall.CollisionStay));
        Assert.Equal((0, 0), (zone.TriggerExit, wall.CollisionExit));

        // Only the sphere leaves. The wall's contact has to run on undisturbed: 20 stays so far,
        // 21 after this step and 26 after the five that follow, while the zone's count stays at
        // 20.
        rb.transform.position = new Vector3(0, 20, 0);
        f.Step();
        Assert.Equal(1, zone.TriggerExit);
        Assert.Equal(21, wall.CollisionStay);
        f.Step(5);
        Assert.Equal((20, 26, 0), (zone.TriggerStay, wall.CollisionStay, wall.CollisionExit));
    }

    /// <summary>
    /// Each kind of mover is run with the volumes made before it and after it, because the order of
    /// creation may decide which collider comes first in a pair, and the result must not depend on
    /// that.
    /// </summary>
    [Theory]
    [InlineData("character", true)]
    [InlineData("character", false)]
    [InlineData("kinematic body", true)]
    [InlineData("kinematic body", false)]
    public void A_mover_crossing_a_row_of_still_volumes_enters_and_leaves_each_once_whichever_came_first(string mover, bool volumesFirst)
    {
        using var f = new HeadlessFixture(0.02f);
        var zones = new List<ContactLog>();
        // The volumes stand at x = 0, 4 and 8 and are 2 wide, which leaves gaps of 2 between them,
        // wider than the sphere of diameter 1, so it is clear of one before it reaches the next.
        void AddZones()
        {
            for (int i = 0; i < 3; i++)
                zones.Add(Kit.Box(new Vector3(4 * i, 0, 0), new Vector3(2, 2, 2), trigger: true, name: "zone" + i).With<ContactLog>());
        }
        if (volumesFirst) AddZones();
        GameObject walker;
        if (mover == "character")
        {
            walker = new GameObject("walker");
            walker.AddComponent<CharacterController>();
        }
        else walker = Kit.Sphere(Vector3.Zero, 0.5f, name: "walker").Moving().gameObject;
        // Made at the origin, inside the first volume, and placed before any step: it was never there.
        walker.transform.position = new Vector3(-4, 0, 0);
        var walkerLog = walker.AddComponent<ContactLog>();
        if (!volumesFirst) AddZones();
        f.Step(3);

        // Sixty moves of 0.25 take the walker from x = -4 to 11, beyond the last volume's far side
        // at 9.
        for (int i = 1; i <= 60; i++)
        {
            walker.transform.position = new Vector3(-4 + 0.25f * i, 0, 0);
            f.Step();
        }
        f.Step(3); // standing still past the last volume
        foreach (var zone in zones)
            Assert.Equal(["TriggerEnter:walker", "TriggerExit:walker"], zone.Events);
        Assert.Equal((3, 3), (walkerLog.TriggerEnter, walkerLog.TriggerExit));
    }

    [Fact]
    public void A_still_solid_moved_by_its_transform_onto_a_resting_body_touches_it_and_parts_again()
    {
        using var f = new HeadlessFixture(0.02f);
        var crate = Kit.Box(Vector3.Zero, new Vector3(1, 1, 1), name: "crate");
        var body = crate.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var crateLog = crate.With<ContactLog>();
        var wall = Kit.Box(new Vector3(6, 0, 0), new Vector3(1, 4, 4), name: "wall").With<ContactLog>();
        f.Step(5);
        Assert.Equal(0, crateLog.CollisionEnter);

        // At 0.9 the wall's near side is at x = 0.4, which is 0.1 inside the crate's side at 0.5.
        // The body rests, and it is the collider without a body that moves, so the contact has to
        // be found from that side. Three steps are run to show that the enter comes once.
        wall.transform.position = new Vector3(0.9f, 0, 0);
        f.Step(3);
        Assert.Equal(1, crateLog.CollisionEnter);
        Assert.Equal(1, wall.CollisionEnter);

        wall.transform.position = new Vector3(6, 0, 0);
        f.Step(3);
        Assert.Equal(1, crateLog.CollisionExit);
        Assert.Equal(1, wall.CollisionExit);
    }
}

/// <summary>
/// A contact's callbacks reach the behaviours of each side's object in component order; when a callback adds or
/// removes a component of that object, the rest of the delivery sees the components as they are then.
/// </summary>
public class ListenerChangeTests
{
    /// <summary>
    /// Static, so that all listeners write to one list and their order can be read from it. It
    /// outlives a single case, which is why the test clears it before it starts.
    /// </summary>
    static readonly List<string> Heard = new();

    class Listener : Behaviour
    {
        public string Label = "";
        public Action<Listener>? OnEnter;
        /// <summary>
        /// The entry is written before OnEnter runs, so a listener that destroys itself there has
        /// still recorded its enter.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) { Heard.Add(Label + ":enter"); OnEnter?.Invoke(this); }
        protected override void OnTriggerStay(Collider other) => Heard.Add(Label + ":stay");
        protected override void OnTriggerExit(Collider other) => Heard.Add(Label + ":exit");
    }

    sealed class Silent : Behaviour { }

    /// <summary>
    /// The text before the bar is the step with the enter, the text after it the next step. A new
    /// listener joins at the end and hears the very enter that added it; a destroyed next one is
    /// gone before its turn. Removing the plain component moves a and b one place forward while a
    /// is being called, and b must still be heard exactly once.
    /// </summary>
    [Theory]
    [InlineData("adds a listener", "a:enter b:enter c:enter | a:stay b:stay c:stay")]
    [InlineData("destroys the next listener", "a:enter | a:stay")]
    [InlineData("destroys a plain component before it", "a:enter b:enter | a:stay b:stay")]
    [InlineData("destroys itself", "a:enter b:enter | b:stay")]
    [InlineData("adds a plain component", "a:enter b:enter | a:stay b:stay")]
    public void A_callback_changing_its_objects_components_is_followed_by_the_rest_of_the_delivery(string what, string expected)
    {
        Heard.Clear();
        using var f = new HeadlessFixture(0.02f);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // Added before a and b so that it stands ahead of them in component order; only then does
        // removing it shift the places of the listeners.
        var plain = zone.With<Silent>();
        var a = zone.With<Listener>();
        a.Label = "a";
        var b = zone.With<Listener>();
        b.Label = "b";
        a.OnEnter = self =>
        {
            // DestroyImmediate is used because the component must be gone while the enter is still
            // being delivered; Destroy would take effect only later.
            switch (what)
            {
                case "adds a listener": self.gameObject.AddComponent<Listener>().Label = "c"; break;
                case "destroys the next listener": EngineObject.DestroyImmediate(b); break;
                case "destroys a plain component before it": EngineObject.DestroyImmediate(plain); break;
                case "destroys itself": EngineObject.DestroyImmediate(self); break;
                case "adds a plain component": self.gameObject.AddComponent<Silent>(); break;
            }
        };
        Kit.Sphere(Vector3.Zero, 0.5f).Moving();
        f.Step();
        Heard.Add("|");
        f.Step();
        Assert.Equal(expected, string.Join(" ", Heard));
    }
}
