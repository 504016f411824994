using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

/// <summary>
/// A stay hook marked with the tags it heeds hears exactly the stays a hook that tested the other's tag itself would
/// act on, however tags change between steps or from inside a delivery; enters and exits are never filtered.
/// </summary>
public class StayTagsTests
{
    // The stays the marked listeners heed: a trigger's and a collision's differ, so each hook's own mark is the one used.
    static readonly string[] Heeded = ["Player", "Helper"], CollisionHeeded = ["Player", "Customer"];

    // The listener's own object: a collider's, or the body's object above a collider.
    static string Entry(Behaviour self, Collider other) => $"{self.name}<-{other.name}";

    /// <summary>Marked: hears every stay the world gives it, and its enters and exits.</summary>
    sealed class Marked : Behaviour
    {
        public List<string> Log = new();
        public readonly List<string> EntersExits = new();

        [StayTags("Player", "Helper")]
        protected override void OnTriggerStay(Collider other) => Log.Add(Entry(this, other));

        [StayTags("Player", "Customer")]
        protected override void OnCollisionStay(Collision c) => Log.Add(Entry(this, c.collider));

        protected override void OnTriggerEnter(Collider other) => EntersExits.Add("enter " + other.name);
        protected override void OnTriggerExit(Collider other) => EntersExits.Add("exit " + other.name);
    }

    /// <summary>Unmarked: tests the other's tag itself, as a script guarding its stay would.</summary>
    sealed class Checked : Behaviour
    {
        public List<string> Log = new(), Unheeded = new();

        protected override void OnTriggerStay(Collider other) => Note(other, Heeded);

        protected override void OnCollisionStay(Collision c) => Note(c.collider, CollisionHeeded);

        void Note(Collider other, string[] heeded)
        {
            var entry = Entry(this, other);
            (Array.IndexOf(heeded, other.tag) >= 0 ? Log : Unheeded).Add(entry);
        }
    }

    /// <summary>Unmarked and first on its object: now and then retags the other side or its own object mid-delivery.</summary>
    sealed class Retagger : Behaviour
    {
        public System.Random Random = null!;
        public int Retags;

        protected override void OnTriggerStay(Collider other)
        {
            switch (Random.Next(6))
            {
                case 0: other.gameObject.tag = Tags[Random.Next(Tags.Length)]; Retags++; break;
                case 1: gameObject.tag = Tags[Random.Next(Tags.Length)]; Retags++; break;
            }
        }
    }

    static readonly string[] Tags = ["Untagged", "Player", "Helper", "Customer"];

    [Theory]
    [InlineData("Player", 3)]
    [InlineData("Helper", 3)]
    [InlineData("Untagged", 0)]
    [InlineData("Customer", 0)]
    public void A_marked_stay_hears_only_visitors_with_a_heeded_tag_while_enters_and_exits_reach_it_from_anyone(string tag, int stays)
    {
        using var f = new HeadlessFixture(0.02f);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var marked = zone.With<Marked>();
        var unmarked = zone.With<ContactLog>();
        var visitor = Kit.Sphere(Vector3.Zero, 0.5f, name: "visitor").Moving();
        visitor.gameObject.tag = tag;
        f.Step(4);
        visitor.transform.position = new Vector3(20, 0, 0);
        f.Step();
        Assert.Equal(stays, marked.Log.Count);
        Assert.Equal(["enter visitor", "exit visitor"], marked.EntersExits);
        // A listener beside it without the mark hears every stay of the same contact.
        Assert.Equal(3, unmarked.TriggerStay);
    }

    [Fact]
    public void A_visitor_tagged_between_steps_is_heard_from_the_next_stay_and_no_longer_once_untagged()
    {
        using var f = new HeadlessFixture(0.02f);
        var zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var marked = zone.With<Marked>();
        var visitor = Kit.Sphere(Vector3.Zero, 0.5f, name: "visitor").Moving();
        f.Step(3); // the enter and two stays nobody on the zone heeds: the contact keeps that
        Assert.Empty(marked.Log);
        visitor.gameObject.tag = "Player";
        f.Step(2);
        Assert.Equal(2, marked.Log.Count);
        visitor.gameObject.tag = GameObject.Untagged;
        f.Step(2);
        Assert.Equal(2, marked.Log.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Marked_stays_match_stays_that_test_the_tag_themselves_while_tags_change_between_and_within_deliveries(int seed)
    {
        var (marked, _, _) = Play(seed, mark: true);
        var (checkedLog, unheeded, retags) = Play(seed, mark: false);
        Assert.Equal(checkedLog, marked);
        // The scene really left stays out, heard some on zones, walls and movers, and changed tags inside deliveries.
        int heard = marked.Count(e => e != "step");
        Assert.True(heard > 50, $"only {heard} stays heard");
        Assert.True(unheeded > 50, $"only {unheeded} stays left out");
        Assert.True(retags > 20, $"only {retags} tags changed inside a delivery");
        Assert.Contains(marked, e => e.StartsWith("wall", StringComparison.Ordinal));
        Assert.Contains(marked, e => e.StartsWith("mover", StringComparison.Ordinal));
        Assert.Contains(marked, e => e.StartsWith("rig", StringComparison.Ordinal));
    }

    // Each step's stays heard by the scene's listeners: all marked, or all testing the tag themselves (the reference).
    // Besides them, some zones carry an unmarked listener that retags one side now and then from inside its stay.
    static (List<string> Log, int Unheeded, int Retags) Play(int seed, bool mark)
    {
        using var f = new HeadlessFixture(0.02f);
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 Somewhere() => new(R(-6, 6), R(0, 2), R(-6, 6));
        var log = new List<string>();
        var unheeded = new List<string>();
        var objects = new List<GameObject>();
        var retaggers = new List<Retagger>();

        void Listen(Collider c, bool retags) => ListenOn(c.gameObject, retags);

        void ListenOn(GameObject go, bool retags)
        {
            if (retags)
            {
                var r = go.AddComponent<Retagger>();
                r.Random = random;
                retaggers.Add(r);
            }
            if (mark) go.AddComponent<Marked>().Log = log;
            else
            {
                var check = go.AddComponent<Checked>();
                check.Log = log;
                check.Unheeded = unheeded;
            }
            objects.Add(go);
        }

        for (int i = 0; i < 6; i++)
        {
            var zone = Kit.Box(Somewhere(), new Vector3(R(2, 5), 3, R(2, 5)), trigger: true, name: "zone" + i);
            // A zone with a body also pairs with the zones it overlaps.
            if (i % 3 == 0) zone.Moving();
            Listen(zone, retags: i % 2 == 0);
        }
        // Zones under a body whose listeners sit on the body's object: they heed the tag of the collider met, not their
        // zone's own.
        for (int i = 0; i < 2; i++)
        {
            var rig = new GameObject("rig" + i);
            rig.AddComponent<Rigidbody>().isKinematic = true;
            var zone = Kit.Box(Somewhere(), new Vector3(R(2, 5), 3, R(2, 5)), trigger: true, name: "rigzone" + i);
            zone.transform.SetParent(rig.transform, true);
            ListenOn(rig, retags: false);
            objects.Add(zone.gameObject);
        }
        for (int i = 0; i < 3; i++) Listen(Kit.Box(Somewhere(), new Vector3(2, 2, 2), name: "wall" + i), retags: false);
        var movers = new List<Collider>();
        for (int i = 0; i < 8; i++)
        {
            var m = Kit.Sphere(Somewhere(), R(0.3f, 0.8f), name: "mover" + i).Moving();
            Listen(m, retags: false);
            movers.Add(m);
        }

        for (int step = 0; step < 200; step++)
        {
            for (int k = 0; k < 3; k++)
            {
                if (random.Next(3) == 0) objects[random.Next(objects.Count)].tag = Tags[random.Next(Tags.Length)];
                var mover = movers[random.Next(movers.Count)];
                mover.transform.position += new Vector3(R(-0.5f, 0.5f), 0, R(-0.5f, 0.5f));
            }
            f.Step();
            log.Add("step");
        }
        return (log, unheeded.Count, retaggers.Sum(r => r.Retags));
    }

    class Base : Behaviour
    {
        [StayTags("Player")]
        protected override void OnTriggerStay(Collider other) { }
    }

    sealed class Inheriting : Base { }

    sealed class OverridingAgain : Base
    {
        protected override void OnTriggerStay(Collider other) { }
    }

    sealed class Remarked : Base
    {
        [StayTags("Helper")]
        protected override void OnTriggerStay(Collider other) { }
    }

    sealed class BothMarked : Behaviour
    {
        [StayTags("Player")]
        protected override void OnTriggerStay(Collider other) { }

        [StayTags("Customer")]
        protected override void OnCollisionStay(Collision c) { }
    }

    public static TheoryData<Type, string[]?, string[]?> Kinds => new()
    {
        { typeof(Base), ["Player"], null },
        { typeof(Inheriting), ["Player"], null },
        { typeof(OverridingAgain), null, null },
        { typeof(Remarked), ["Helper"], null },
        { typeof(ContactLog), null, null },
        { typeof(BothMarked), ["Player"], ["Customer"] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_mark_binds_the_override_it_is_on_and_a_class_that_overrides_again_heeds_every_collider(Type type, string[]? triggerTags, string[]? collisionTags)
    {
        var table = HookTable.For(type);
        Assert.Equal(triggerTags, table.TriggerStayTags);
        Assert.Equal(collisionTags, table.CollisionStayTags);
    }

    [Fact]
    public void A_mark_without_tags_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new StayTagsAttribute());
        Assert.Throws<ArgumentNullException>(() => new StayTagsAttribute(null!));
    }
}
