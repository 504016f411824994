using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests.Physics;

/// <summary>
/// A contact that goes on step after step keeps who hears its stays. Whatever changes that between steps or in the
/// middle of a delivery (a listener added, destroyed or switched off, a collider moved under another body, a body's
/// object gaining or losing a listener), each stay reaches the listeners the two sides have at that moment.
/// </summary>
public class StayDeliveryTests
{
    sealed class Stays : Behaviour
    {
        public int Count;
        public Action? Once;
        protected override void OnTriggerStay(Collider other)
        {
            Count++;
            var once = Once;
            Once = null;
            once?.Invoke();
        }
    }

    // A volume and a visitor standing in it; the visitor's collider belongs to the body of the object it hangs under.
    sealed class Scene : IDisposable
    {
        public readonly HeadlessFixture F = new(0.02f);
        public readonly BoxCollider Zone;
        public readonly Stays ZoneStays, RigAStays, RigBStays, VisitorStays;
        public readonly SphereCollider Visitor;
        public readonly GameObject RigA, RigB;

        public Scene()
        {
            // Made first, so the volume is the side its contact delivers to first.
            Zone = Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
            ZoneStays = Zone.With<Stays>();
            RigA = Rig("rigA", out RigAStays);
            RigB = Rig("rigB", out RigBStays);
            Visitor = Kit.Sphere(Vector3.Zero, 0.5f, name: "visitor");
            Visitor.transform.SetParent(RigA.transform, true);
            VisitorStays = Visitor.With<Stays>();
            F.Step(2); // the enter, then a stay: the contact knows its listeners
        }

        static GameObject Rig(string name, out Stays stays)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(0, 5, 0);
            go.AddComponent<Rigidbody>().isKinematic = true;
            stays = go.AddComponent<Stays>();
            return go;
        }

        public void Dispose() => F.Dispose();
    }

    public static TheoryData<string, string, int> Changes => new()
    {
        // Between steps.
        { "a second listener on the volume", "added", 3 },
        { "the volume's listener destroyed", "zone", 0 },
        { "the volume's listener switched off", "zone", 3 },
        { "a listener on the visitor's body object", "added", 3 },
        { "the listener of the visitor's body object destroyed", "rigA", 0 },
        { "the visitor moved under another body", "rigB", 3 },
        { "the visitor moved under another body, the old one", "rigA", 0 },
        // From the volume's stay, which is delivered before the visitor's side.
        { "the volume's stay adds a listener to the visitor", "added", 3 },
        { "the volume's stay adds a listener to the volume", "added", 3 },
        { "the volume's stay destroys the visitor's listener", "visitor", 0 },
        { "the volume's stay switches the visitor's listener off", "visitor", 3 },
        { "the volume's stay destroys the visitor's body object's listener", "rigA", 0 },
        { "the volume's stay moves the visitor under another body", "rigB", 2 },
        { "the volume's stay moves the visitor under another body, the old one", "rigA", 1 },
        { "the volume's stay moves the visitor under another body and asks for it", "rigB", 3 },
        { "the volume's stay moves the visitor under another body and asks for it, the old one", "rigA", 0 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_stay_reaches_the_listeners_the_sides_have_when_it_is_delivered(string change, string counted, int expected)
    {
        using var s = new Scene();
        Stays? added = null;
        void MoveUnderB(bool ask)
        {
            s.Visitor.transform.SetParent(s.RigB.transform, true);
            if (ask) Assert.Same(s.RigB.GetComponent<Rigidbody>(), s.Visitor.attachedRigidbody);
        }
        Action act = change.Replace(", the old one", "") switch
        {
            "a second listener on the volume" => () => added = s.Zone.With<Stays>(),
            "the volume's listener destroyed" => () => EngineObject.DestroyImmediate(s.ZoneStays),
            "the volume's listener switched off" => () => s.ZoneStays.enabled = false,
            "a listener on the visitor's body object" => () => added = s.RigA.AddComponent<Stays>(),
            "the listener of the visitor's body object destroyed" => () => EngineObject.DestroyImmediate(s.RigAStays),
            "the visitor moved under another body" => () => MoveUnderB(ask: false),
            "the volume's stay adds a listener to the visitor" => () => s.ZoneStays.Once = () => added = s.Visitor.With<Stays>(),
            "the volume's stay adds a listener to the volume" => () => s.ZoneStays.Once = () => added = s.Zone.With<Stays>(),
            "the volume's stay destroys the visitor's listener" => () => s.ZoneStays.Once = () => EngineObject.DestroyImmediate(s.VisitorStays),
            "the volume's stay switches the visitor's listener off" => () => s.ZoneStays.Once = () => s.VisitorStays.enabled = false,
            "the volume's stay destroys the visitor's body object's listener" => () => s.ZoneStays.Once = () => EngineObject.DestroyImmediate(s.RigAStays),
            "the volume's stay moves the visitor under another body" => () => s.ZoneStays.Once = () => MoveUnderB(ask: false),
            "the volume's stay moves the visitor under another body and asks for it" => () => s.ZoneStays.Once = () => MoveUnderB(ask: true),
            _ => throw new ArgumentException(change),
        };
        act();
        var counter = counted switch { "zone" => s.ZoneStays, "rigA" => s.RigAStays, "rigB" => s.RigBStays, "visitor" => s.VisitorStays, _ => null };
        int before = counter?.Count ?? 0;
        s.F.Step(3);
        counter ??= added;
        Assert.NotNull(counter);
        Assert.Equal(expected, counter.Count - before);
        // The contact itself went on throughout: the volume heard every stay unless its listener was taken away.
        if (counted != "zone") Assert.Equal(4, s.ZoneStays.Count);
    }

    [Theory]
    [InlineData("the visitor")]
    [InlineData("the visitor's body object")]
    public void A_listener_the_volumes_stay_adds_to_a_side_nobody_heard_on_hears_that_same_stay(string where)
    {
        using var s = new Scene();
        EngineObject.DestroyImmediate(s.VisitorStays);
        EngineObject.DestroyImmediate(s.RigAStays);
        s.F.Step(2); // the contact now knows that only the volume hears its stays
        Stays? added = null;
        s.ZoneStays.Once = () => added = where == "the visitor" ? s.Visitor.With<Stays>() : s.RigA.AddComponent<Stays>();
        s.F.Step(3);
        Assert.NotNull(added);
        Assert.Equal(3, added.Count);
    }

    sealed class EnterExit : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void OnTriggerEnter(Collider other) => Events.Add("enter");
        protected override void OnTriggerExit(Collider other) => Events.Add("exit");
    }

    [Fact]
    public void A_contact_heard_only_on_its_body_object_ends_under_a_body_nobody_listens_on_and_begins_again_under_the_first()
    {
        using var f = new HeadlessFixture(0.02f);
        Kit.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        var heard = new GameObject("heard");
        heard.AddComponent<Rigidbody>().isKinematic = true;
        var log = heard.AddComponent<EnterExit>();
        var deaf = new GameObject("deaf");
        deaf.AddComponent<Rigidbody>().isKinematic = true;
        var visitor = Kit.Sphere(Vector3.Zero, 0.5f, name: "visitor");
        visitor.transform.SetParent(heard.transform, true);
        f.Step(2);
        visitor.transform.SetParent(deaf.transform, true);
        f.Step(2);
        visitor.transform.SetParent(heard.transform, true);
        f.Step(2);
        // Under the deaf body nobody hears the contact, so it is not kept: back under the first it begins afresh. (Its
        // end was heard by nobody: the visitor's body's object was the deaf one by then.)
        Assert.Equal(["enter", "enter"], log.Events);
    }

    [Fact]
    public void A_collider_handed_between_bodies_every_step_has_each_stay_heard_by_its_body_of_that_step()
    {
        using var s = new Scene();
        for (int i = 0; i < 6; i++)
        {
            int a = s.RigAStays.Count, b = s.RigBStays.Count;
            var next = i % 2 == 0 ? s.RigB : s.RigA;
            s.Visitor.transform.SetParent(next.transform, true);
            s.F.Step();
            Assert.Equal(i % 2 == 0 ? (a, b + 1) : (a + 1, b), (s.RigAStays.Count, s.RigBStays.Count));
        }
        Assert.Equal(7, s.ZoneStays.Count);
    }
}
