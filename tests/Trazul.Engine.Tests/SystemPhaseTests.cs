namespace Trazul.Engine.Tests;

/// <summary>
/// Each frame phase calls the systems that take part in it, lowest order first and in the order they were made
/// within one order, including a system inherited hooks and one made while a phase runs.
/// </summary>
public class SystemPhaseTests
{
    abstract class Recording : EngineSystem
    {
        public List<string>? Calls;
        protected void Note(string phase) => Calls?.Add(phase + ":" + GetType().Name);
    }

    class Early : Recording
    {
        public override int Order => -10;
        protected internal override void AfterInput() => Note("input");
        protected internal override void Render()
        {
            Note("render");
            if (EngineRuntime.Current.FindSystem<Mid>() is null) EngineRuntime.Current.GetSystem<Mid>().Calls = Calls;
        }
    }

    // Takes its hooks from the class above it.
    sealed class EarlyTwin : Early
    {
        public override int Order => -5;
    }

    sealed class Mid : Recording
    {
        public override int Order => 0;
        protected internal override void Render() => Note("render");
        protected internal override void FrameEnd() => Note("end");
    }

    sealed class Late : Recording
    {
        public override int Order => 10;
        protected internal override void AfterInput() => Note("input");
        protected internal override void FixedStep() => Note("fixed");
        protected internal override void Tweens() => Note("tweens");
        protected internal override void Animate() => Note("animate");
        protected internal override void AfterLateUpdate() => Note("late");
        protected internal override void Render() => Note("render");
        protected internal override void FrameEnd() => Note("end");
    }

    // The same order as Late, made after it.
    sealed class LateTie : Recording
    {
        public override int Order => 10;
        protected internal override void FixedStep() => Note("fixed");
        protected internal override void Animate() => Note("animate");
    }

    [Fact]
    public void Phases_call_only_the_systems_that_take_part_in_order_with_one_made_during_a_phase_joining_at_its_place()
    {
        using var f = new HeadlessFixture(frameTime: 0.02f); // one fixed step a frame
        var calls = new List<string>();
        var rt = f.Runtime;
        rt.GetSystem<Late>().Calls = calls;
        rt.GetSystem<LateTie>().Calls = calls;
        rt.GetSystem<EarlyTwin>().Calls = calls;
        rt.GetSystem<Early>().Calls = calls;

        f.Step(2);

        string[] frame =
        [
            "input:Early", "input:EarlyTwin", "input:Late",
            "fixed:Late", "fixed:LateTie",
            "tweens:Late",
            "animate:Late", "animate:LateTie",
            "late:Late",
            "render:Early", "render:EarlyTwin", "render:Mid", "render:Late", // Mid made in Early's render, runs in the same pass
            "end:Mid", "end:Late",
        ];
        Assert.Equal([.. frame, .. frame], calls);
    }

    // The ordering test above cannot tell a system called with an empty hook from one left out: the phases' lists must
    // hold exactly the hooks a type or a class above it overrides.
    [Theory]
    [InlineData(typeof(Early), new[] { nameof(EngineSystem.AfterInput), nameof(EngineSystem.Render) })]
    [InlineData(typeof(EarlyTwin), new[] { nameof(EngineSystem.AfterInput), nameof(EngineSystem.Render) })]
    [InlineData(typeof(Mid), new[] { nameof(EngineSystem.Render), nameof(EngineSystem.FrameEnd) })]
    [InlineData(typeof(LateTie), new[] { nameof(EngineSystem.FixedStep), nameof(EngineSystem.Animate) })]
    [InlineData(typeof(Recording), new string[0])]
    public void A_system_takes_part_only_in_the_phases_whose_hooks_it_or_a_class_above_it_overrides(Type system, string[] hooks)
    {
        int expected = 0;
        foreach (var hook in hooks) expected |= 1 << Array.IndexOf(SystemPhases.Names, hook);
        Assert.Equal(expected, SystemPhases.Overridden(system));
    }
}
