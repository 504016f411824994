/*
 * Checks how HookTable finds the hooks of a behaviour type. Small nested classes override, inherit
 * or hide hooks, and the theory compares the table's flags for each with a list of expected names.
 */
using Trazul.Engine.Physics;

namespace Trazul.Engine.Tests;

/// <summary>Which hooks a behaviour type has: overrides count wherever they sit in its class chain; a method that only hides a hook does not.</summary>
public class HookTableTests
{
    class Walker : Behaviour
    {
        protected override void Update() { }
    }

    class StartingWalker : Walker
    {
        protected override void Start() { }
    }

    class Hider : Behaviour
    {
        /// <summary>
        /// Declared with new, it does not override the engine's Update, so the table must stay
        /// empty; OnSomething is virtual but no hook.
        /// </summary>
        protected new void Update() { }
        public virtual void OnSomething() { }
    }

    class Toucher : StartingWalker
    {
        protected override void OnTriggerEnter(Collider other) { }
        protected override void OnTransformParentChanged() { }
    }

    public static TheoryData<Type, string[]> Types() => new()
    {
        { typeof(Walker), ["Update"] },
        { typeof(StartingWalker), ["Update", "Start"] },
        { typeof(Hider), [] },
        { typeof(Toucher), ["Update", "Start", "TriggerEnter", "ParentChanged"] },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void A_type_has_the_hooks_it_or_a_class_above_it_overrides(Type type, string[] expected)
    {
        var table = HookTable.For(type);
        // Reads the public bool fields by reflection, so a hook flag set by mistake also fails the
        // test. Both lists are sorted, so their order does not matter.
        var fields = typeof(HookTable).GetFields().Where(f => f.FieldType == typeof(bool));
        var found = fields.Where(f => (bool)f.GetValue(table)!).Select(f => f.Name).Order().ToArray();
        Assert.Equal(expected.Order().ToArray(), found);
        Assert.Equal(expected.Contains("TriggerEnter"), table.AnyContact);
    }
}
