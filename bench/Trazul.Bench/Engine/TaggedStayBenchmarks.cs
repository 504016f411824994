using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Engine;

/// <summary>
/// One physics fixed step of the market floor of <see cref="StandingContactBenchmarks"/> (40 station volumes with
/// kinematic bodies, neighbours overlapping, 90 figures standing and 10 walking, a third of them tagged "Player"),
/// whose station scripts act on a stay only from a "Player". <see cref="StaysMarked"/> is this build's island: the
/// stay hook says so with <see cref="StayTagsAttribute"/>, and the stays from untagged figures and from neighbouring
/// stations are left out. The reference, <see cref="StaysGuarded"/>, is the same script testing the tag itself, as
/// every stay hook did before. Steady steps allocate nothing in either.
/// </summary>
[MemoryDiagnoser]
public class TaggedStayBenchmarks
{
    sealed class Guarded : Behaviour
    {
        public int Count;
        protected override void OnTriggerStay(Collider other)
        {
            if (other.CompareTag("Player")) Count++;
        }
    }

    sealed class Marked : Behaviour
    {
        public int Count;
        [StayTags("Player")]
        protected override void OnTriggerStay(Collider other)
        {
            if (other.CompareTag("Player")) Count++;
        }
    }

    const int Stations = 40, Standing = 90, Walking = 10;

    HeadlessHost _host = null!;
    PhysicsWorld _world = null!;
    readonly Transform[] _walkers = new Transform[Walking];
    int _tick;

    [GlobalSetup(Target = nameof(StaysMarked))]
    public void SetupMarked() => Build(marked: true);

    [GlobalSetup(Target = nameof(StaysGuarded))]
    public void SetupGuarded() => Build(marked: false);

    void Build(bool marked)
    {
        _host = new HeadlessHost(0.02f);
        _world = _host.Runtime.GetSystem<PhysicsWorld>();
        for (int i = 0; i < Stations; i++)
        {
            var go = new GameObject("station" + i);
            go.transform.position = new Vector3((i % 10) * 5.5f, 1f, (i / 10) * 5.5f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(6, 2, 6);
            box.isTrigger = true;
            go.AddComponent<Rigidbody>().isKinematic = true;
            if (marked) go.AddComponent<Marked>();
            else go.AddComponent<Guarded>();
        }
        var random = new Random(7);
        for (int i = 0; i < Standing + Walking; i++)
        {
            var go = new GameObject("figure" + i);
            go.tag = i % 3 == 0 ? "Player" : "Untagged";
            go.transform.position = new Vector3(random.NextSingle() * 50f, 0.9f, random.NextSingle() * 17f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            go.AddComponent<Rigidbody>().isKinematic = true;
            if (i >= Standing) _walkers[i - Standing] = go.transform;
        }
        for (int i = 0; i < 600; i++) FixedStep();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StaysMarked() => FixedStep();

    [Benchmark(Baseline = true)]
    public void StaysGuarded() => FixedStep();

    void FixedStep()
    {
        _tick++;
        for (int i = 0; i < Walking; i++)
        {
            // Slow lines across the floor and back, in and out of the stations.
            float t = ((_tick + i * 37) % 1000) / 1000f;
            float x = (t < 0.5f ? t : 1f - t) * 2f * 50f;
            _walkers[i].position = new Vector3(x, 0.9f, i * 1.7f);
        }
        _world.FixedStep();
    }
}
