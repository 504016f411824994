using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Engine;

/// <summary>
/// One physics fixed step of a market floor in steady play: 40 station volumes with kinematic bodies (so neighbours
/// overlapping each other pair too), 90 figures with kinematic bodies standing in them and 10 walking between them.
/// Nearly every contact goes on untouched from step to step. <see cref="StaysHeard"/> is the island's case: the
/// stations' scripts hear every stay and look at the other's tag, as the tills, displays and stock rooms do. The
/// reference, <see cref="StaysUnheard"/>, is the same floor with scripts that hear only arrivals and departures, so
/// the difference is the stays' delivery. Steady steps allocate nothing in either.
/// </summary>
[MemoryDiagnoser]
public class StandingContactBenchmarks
{
    sealed class Counter : Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
        protected override void OnTriggerStay(Collider other)
        {
            if (other.CompareTag("Player")) Count++;
        }
        protected override void OnTriggerExit(Collider other) => Count--;
    }

    const int Stations = 40, Standing = 90, Walking = 10;

    HeadlessHost _host = null!;
    PhysicsWorld _world = null!;
    readonly Transform[] _walkers = new Transform[Walking];
    int _tick;

    [GlobalSetup(Target = nameof(StaysHeard))]
    public void SetupHeard() => Build(staysHeard: true);

    [GlobalSetup(Target = nameof(StaysUnheard))]
    public void SetupUnheard() => Build(staysHeard: false);

    void Build(bool staysHeard)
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
            if (staysHeard) go.AddComponent<Counter>();
            else go.AddComponent<StationContactBenchmarks.Arrivals>();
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
    public void StaysHeard() => FixedStep();

    [Benchmark(Baseline = true)]
    public void StaysUnheard() => FixedStep();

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
