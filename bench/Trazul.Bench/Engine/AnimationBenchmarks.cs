using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Hosting;

namespace Trazul.Bench.Engine;

/// <summary>
/// 200 characters, each with an animator of two layers (locomotion driven by a float, a carry layer with an IK hand
/// goal) whose walk state raises two footstep events per cycle, and a behaviour that sets the speed every frame.
/// <see cref="Frame"/> is one headless frame; steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    sealed class Walker : Behaviour, IAnimatorIKHandler
    {
        public int Steps;
        Animator _animator = null!;
        static readonly int MoveSpeed = Animator.StringToHash("MoveSpeed");

        protected override void Start() => _animator = GetComponent<Animator>()!;

        protected override void Update() => _animator.SetFloat(MoveSpeed, (Time.frameCount / 90) % 2 == 0 ? 1f : 0f);

        void OnFootStep() => Steps++;

        public void OnAnimatorIK(int layerIndex)
        {
            if (layerIndex != 1) return;
            _animator.SetIKPosition(AvatarIKGoal.RightHand, transform.position + new Vector3(0.3f, 1f, 0.4f));
            _animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        }
    }

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var controller = new AnimatorController("walker");
        controller.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        var baseLayer = controller.AddLayer("Base");
        var idle = baseLayer.AddState("Idle", length: 2f, loop: true);
        var walk = baseLayer.AddState("Walk", length: 0.6f, loop: true);
        walk.AddEvent(0f, "OnFootStep");
        walk.AddEvent(0.5f, "OnFootStep");
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.5f, "MoveSpeed").duration = 0.2f;
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.5f, "MoveSpeed").duration = 0.2f;
        controller.AddLayer("Carry").AddState("Hold", length: 1f, loop: true);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("walker" + i);
            go.AddComponent<Animator>().runtimeAnimatorController = controller;
            go.AddComponent<Walker>();
        }
        _host.Step(400); // warm up: every transition and event receiver has been resolved once
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
