using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Hosting;

namespace Trazul.Bench.Engine;

/// <summary>
/// 200 figures standing idle on a looping state with transitions nobody's parameters meet, as most of the full
/// island's bystanders do. <see cref="Frame"/> is one headless frame; with <see cref="FrameByFrame"/> each figure
/// carries an IK handler that does nothing, so the animation phase evaluates it every frame (the reference); without,
/// the figures rest whole and the phase skips them.
/// </summary>
[MemoryDiagnoser]
public class RestingAnimatorBenchmarks
{
    sealed class NoIK : Behaviour, IAnimatorIKHandler
    {
        public void OnAnimatorIK(int layerIndex) { }
    }

    HeadlessHost _host = null!;

    /// <summary>True: every figure is evaluated every frame (the reference case).</summary>
    [Params(false, true)]
    public bool FrameByFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var controller = new AnimatorController("bystander");
        controller.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        controller.AddParameter("IsCarrying", AnimatorControllerParameterType.Bool);
        var baseLayer = controller.AddLayer("Base");
        var idle = baseLayer.AddState("Idle", length: 2f, loop: true);
        var walk = baseLayer.AddState("Walk", length: 0.6f, loop: true);
        walk.AddEvent(0f, "OnFootStep");
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.1f, "MoveSpeed");
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "MoveSpeed");
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("bystander" + i);
            if (FrameByFrame) go.AddComponent<NoIK>();
            go.AddComponent<Animator>().runtimeAnimatorController = controller;
        }
        _host.Step(400);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
