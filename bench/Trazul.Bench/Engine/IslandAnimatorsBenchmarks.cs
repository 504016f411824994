using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rigs;

namespace Trazul.Bench.Engine;

/// <summary>
/// 400 figures on the rigs' default controller, as the full island's are: four in ten standing, a third walking, one in
/// ten throwing again and again, the rest swimming; one in forty has an IK handler. Every figure writes a float each
/// frame. <see cref="Frame"/> is one headless frame. With <see cref="Woken"/> the float takes a new value each frame,
/// so every layer tests its transitions every frame (the reference: what resting layers are spared); without it the
/// same value is written and the layers rest on their last answer or on their exit times.
/// </summary>
[MemoryDiagnoser]
public class IslandAnimatorsBenchmarks
{
    sealed class Figure : Behaviour
    {
        public bool Woken;
        public bool Throws;
        Animator _animator = null!;
        static readonly int Noise = Animator.StringToHash("Noise");
        static readonly int Shoot = Animator.StringToHash(HumanoidRig.IsShootingParameter);

        protected override void Start() => _animator = GetComponent<Animator>()!;

        protected override void Update()
        {
            _animator.SetFloat(Noise, Woken ? Time.frameCount : 0f);
            if (Throws && Time.frameCount % 60 == 0) _animator.SetTrigger(Shoot);
        }
    }

    sealed class Hand : Behaviour, IAnimatorIKHandler
    {
        public void OnAnimatorIK(int layerIndex) { }
    }

    HeadlessHost _host = null!;

    /// <summary>True: every figure's float changes every frame, so no layer rests.</summary>
    [Params(false, true)]
    public bool Woken { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var controller = HumanoidRig.CreateDefaultController("crowd");
        controller.AddParameter("Noise", AnimatorControllerParameterType.Float);
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("figure" + i);
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            var figure = go.AddComponent<Figure>();
            figure.Woken = Woken;
            int kind = i % 20;
            if (kind >= 8 && kind < 15) animator.SetFloat(HumanoidRig.MoveSpeedParameter, 1f);
            else if (kind >= 15 && kind < 17) figure.Throws = true;
            else if (kind >= 17) animator.SetBool(HumanoidRig.IsSwimmingParameter, true);
            if (i % 40 == 0) go.AddComponent<Hand>();
        }
        _host.Step(400); // warm up: every transition and event receiver has been resolved once
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
