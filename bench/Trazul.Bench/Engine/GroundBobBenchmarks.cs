using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Engine;

/// <summary>
/// One physics fixed step of a market floor: 40 station volumes with kinematic bodies, each standing on a tile volume
/// nobody listens on (the two pair, and only the station hears their stays), and 30 figures with kinematic bodies
/// walking across. <see cref="FeetBobbing"/> is the island's walk: each figure's feet dip a few centimetres under the
/// ground and rise above it from step to step. The reference, <see cref="FeetClear"/>, is the same walk a few
/// centimetres higher, so the difference is what the bob itself costs the broad phase. Steady steps allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GroundBobBenchmarks
{
    sealed class Station : Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
        protected override void OnTriggerStay(Collider other)
        {
            if (other.CompareTag("Player")) Count++;
        }
        protected override void OnTriggerExit(Collider other) => Count--;
    }

    const int Stations = 40, Walkers = 30;
    const float HalfHeight = 0.9f;

    HeadlessHost _host = null!;
    PhysicsWorld _world = null!;
    readonly Transform[] _walkers = new Transform[Walkers];
    float _lift;
    int _tick;

    [GlobalSetup(Target = nameof(FeetBobbing))]
    public void SetupBobbing() => Build(lift: 0f);

    [GlobalSetup(Target = nameof(FeetClear))]
    public void SetupClear() => Build(lift: 0.1f);

    void Build(float lift)
    {
        _lift = lift;
        _host = new HeadlessHost(0.02f);
        _world = _host.Runtime.GetSystem<PhysicsWorld>();
        for (int i = 0; i < Stations; i++)
        {
            var at = new Vector3((i % 10) * 6f, 0f, (i / 10) * 6f);
            var tile = new GameObject("tile" + i);
            // Below the figures' feet, so only the stations meet it.
            tile.transform.position = at + new Vector3(0f, -0.35f, 0f);
            var ground = tile.AddComponent<BoxCollider>();
            ground.size = new Vector3(5.8f, 0.5f, 5.8f);
            ground.isTrigger = true;

            var go = new GameObject("station" + i);
            go.transform.position = at + new Vector3(0f, 1f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(4f, 2.4f, 4f);
            box.isTrigger = true;
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<Station>();
        }
        for (int i = 0; i < Walkers; i++)
        {
            var go = new GameObject("figure" + i);
            go.tag = i % 3 == 0 ? "Player" : "Untagged";
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 2f * HalfHeight;
            go.AddComponent<Rigidbody>().isKinematic = true;
            _walkers[i] = go.transform;
        }
        for (int i = 0; i < 600; i++) FixedStep();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FeetBobbing() => FixedStep();

    [Benchmark(Baseline = true)]
    public void FeetClear() => FixedStep();

    void FixedStep()
    {
        _tick++;
        for (int i = 0; i < Walkers; i++)
        {
            // Slow lines across the floor and back, in and out of the stations, the feet a few centimetres under the
            // ground and above it in turn.
            float t = ((_tick + i * 37) % 1000) / 1000f;
            float x = (t < 0.5f ? t : 1f - t) * 2f * 54f;
            float bob = ((_tick + i) & 1) == 0 ? -0.03f : 0.03f;
            _walkers[i].position = new Vector3(x, HalfHeight + _lift + bob, (i % 20) * 1.2f);
        }
        _world.FixedStep();
    }
}
