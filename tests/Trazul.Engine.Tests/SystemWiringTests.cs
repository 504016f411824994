/*
 * Checks how behaviours join the engine system named by their MemberOf attribute, and that each
 * system has its own place in the run order. CountingRig and DerivedRig follow a member through
 * enabling, deactivation and destruction, with RigCount as the measure. The last two tests use
 * reflection over the engine assembly, so newly added member types and systems are covered without
 * editing this class.
 */
using System.Reflection;
using Trazul.Engine.Rigs;

namespace Trazul.Engine.Tests;

public class SystemWiringTests
{
    /// <summary>A rig that notes whether its system already counted it when its own enable hook ran.</summary>
    [MemberOf<RigSystem>]
    class CountingRig : Behaviour, IPosedRig
    {
        public int Poses;
        /// <summary>
        /// Starts at -1 so that a hook that never ran can be told from one that ran and saw a count
        /// of 0.
        /// </summary>
        public int CountSeenInOnEnable = -1;
        public void Pose(float deltaTime) => Poses++;
        public bool Seen(Trazul.Engine.Rendering.RenderSystem? system) => true;
        protected override void OnEnable() => CountSeenInOnEnable = EngineRuntime.Current.GetSystem<RigSystem>().rigCount;
    }

    /// <summary>
    /// Carries no attribute of its own, so it joins RigSystem only if the membership is inherited.
    /// </summary>
    class DerivedRig : CountingRig { }

    /// <summary>
    /// FindSystem does not create a missing system, so asking for the count has no side effect; no
    /// system counts as 0 rigs.
    /// </summary>
    static int RigCount => EngineRuntime.Current.FindSystem<RigSystem>()?.rigCount ?? 0;

    [Fact]
    public void A_declared_member_is_in_its_system_exactly_while_enabled_on_an_active_object()
    {
        using var f = new HeadlessFixture();
        var parent = new GameObject("parent");
        var go = new GameObject("rig");
        go.transform.SetParent(parent.transform);
        var rig = go.AddComponent<CountingRig>();
        Assert.Equal(1, rig.CountSeenInOnEnable); // joined before its own hooks ran
        f.Step();
        Assert.Equal(1, rig.Poses);

        // Each step starts from the state the previous one left, so their order matters. A rig
        // counts only when it is enabled and its object and parents are active, and enabling it
        // twice must not count it twice.
        var steps = new (string What, Action Change, int Expected)[]
        {
            ("disabled", () => rig.enabled = false, 0),
            ("enabled again", () => rig.enabled = true, 1),
            ("enabled twice", () => rig.enabled = true, 1),
            ("parent deactivated", () => parent.SetActive(false), 0),
            ("parent active again", () => parent.SetActive(true), 1),
            ("object deactivated while disabled", () => { rig.enabled = false; go.SetActive(false); }, 0),
            ("object active but still disabled", () => go.SetActive(true), 0),
            ("enabled on the active object", () => rig.enabled = true, 1),
        };
        foreach (var (what, change, expected) in steps)
        {
            change();
            Assert.True(expected == RigCount, $"{what}: {RigCount} rigs, expected {expected}");
        }

        EngineObject.Destroy(go);
        f.Step();
        Assert.Equal(0, RigCount);
        // Taken after the rig has left, so one more step shows that the system no longer poses it.
        // The managed object can still be read after Destroy.
        int poses = rig.Poses;
        f.Step();
        Assert.Equal(poses, rig.Poses);
    }

    [Fact]
    public void A_derived_type_inherits_the_membership()
    {
        using var f = new HeadlessFixture();
        var rig = new GameObject("rig").AddComponent<DerivedRig>();
        Assert.Equal(1, RigCount);
        f.Step();
        Assert.Equal(1, rig.Poses);
    }

    [Fact]
    public void Every_engine_member_type_is_taken_by_the_system_it_declares()
    {
        using var f = new HeadlessFixture();
        var engine = typeof(EngineSystem).Assembly;
        var members = engine.GetTypes()
            .Where(t => !t.IsAbstract && typeof(Behaviour).IsAssignableFrom(t) && t.GetCustomAttributes(inherit: true).OfType<ISystemMembership>().Any())
            .ToList();
        Assert.NotEmpty(members);
        foreach (var t in members)
        {
            var go = new GameObject(t.Name);
            // The exception is caught so that the failure message can name the type that caused
            // it.
            var ex = Record.Exception(() => go.AddComponent(t));
            Assert.True(ex is null, $"{t.Name}: {ex}");
            // Switching off and on makes the member leave and rejoin, which covers both directions
            // for each type.
            go.SetActive(false);
            go.SetActive(true);
            EngineObject.Destroy(go);
        }
        f.Step();
        // Problems inside hooks or frames may be logged and not thrown, so the log is searched as
        // well.
        Assert.DoesNotContain(f.Logs, l => l.Type == LogType.Exception || l.Text.Contains("takes no", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_engine_system_has_its_own_place_in_the_order_table()
    {
        // IsLiteral keeps only constants, whose values can be read without an instance.
        var table = typeof(SystemOrder).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(x => x.IsLiteral).ToDictionary(x => x.Name, x => (int)x.GetRawConstantValue()!);
        Assert.Equal(table.Count, table.Values.Distinct().Count());

        // Order is an instance property, so each system is constructed here, outside a runtime. A
        // concrete system therefore needs a parameterless constructor, which may be non-public.
        var systems = typeof(EngineSystem).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(EngineSystem).IsAssignableFrom(t))
            .Select(t => (Type: t, Order: ((EngineSystem)Activator.CreateInstance(t, nonPublic: true)!).Order))
            .ToList();
        // Equal counts, orders found in the table and no repeated order together give a one-to-one
        // match. A new system needs its own constant, and a removed one must take its constant
        // with it.
        Assert.Equal(table.Count, systems.Count);
        foreach (var (type, order) in systems)
            Assert.True(table.ContainsValue(order), $"{type.Name} runs at {order}, which is not in the table");
        Assert.Equal(systems.Count, systems.Select(s => s.Order).Distinct().Count());
    }
}
