using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Engine;

/// <summary>
/// One physics fixed step of a market floor: 40 station volumes, 300 static solids around them and 30 figures with
/// kinematic bodies walking slow circles through the volumes (so most contacts last many steps), an item handed from
/// the floor to a figure and back every 30 steps (its collider changes body). <see cref="StationsHearEnterAndExit"/> is
/// the island's case: the stations' scripts hear only a visitor's arrival and leaving. The reference,
/// <see cref="StationsHearEveryStay"/>, is the same floor with a script on every station that hears each stay too,
/// whose deliveries cannot be skipped. Steady steps allocate nothing in either.
/// </summary>
[MemoryDiagnoser]
public class StationContactBenchmarks
{
    /// <summary>A station script that hears only arrivals and departures (the island's case).</summary>
    internal sealed class Arrivals : Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
        protected override void OnTriggerExit(Collider other) => Count++;
    }

    sealed class EveryStay : Behaviour
    {
        public int Count;
        protected override void OnTriggerStay(Collider other) => Count++;
    }

    const int Stations = 40, Statics = 300, Figures = 30;

    HeadlessHost _host = null!;
    PhysicsWorld _world = null!;
    readonly Transform[] _figures = new Transform[Figures];
    readonly Vector3[] _centres = new Vector3[Figures];
    Transform _item = null!;
    int _tick;

    [GlobalSetup(Target = nameof(StationsHearEnterAndExit))]
    public void SetupQuiet() => Build(staysHeard: false);

    [GlobalSetup(Target = nameof(StationsHearEveryStay))]
    public void SetupBusy() => Build(staysHeard: true);

    void Build(bool staysHeard)
    {
        _host = new HeadlessHost(0.02f);
        _world = _host.Runtime.GetSystem<PhysicsWorld>();
        var ground = new GameObject("ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(120, 1, 80);
        ground.transform.position = new Vector3(40, -0.5f, 25);
        for (int i = 0; i < Statics; i++)
        {
            var go = new GameObject("shelf" + i);
            go.transform.position = new Vector3((i % 30) * 3f, 0.5f, (i / 30) * 6f - 3f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.5f);
        }
        for (int i = 0; i < Stations; i++)
        {
            var go = new GameObject("station" + i);
            go.transform.position = new Vector3((i % 10) * 9f + 1.5f, 1f, (i / 10) * 12f + 1.5f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(6, 2, 6);
            box.isTrigger = true;
            go.AddComponent<Arrivals>();
            if (staysHeard) go.AddComponent<EveryStay>();
        }
        for (int i = 0; i < Figures; i++)
        {
            var go = new GameObject("figure" + i);
            _centres[i] = new Vector3((i % 10) * 9f + 1.5f, 0.9f, (i / 10) * 12f + 1.5f);
            go.transform.position = _centres[i];
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            go.AddComponent<Rigidbody>().isKinematic = true;
            _figures[i] = go.transform;
        }
        var item = new GameObject("item");
        item.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        _item = item.transform;
        // Warm up: every figure goes round its circle a few times and the item changes hands, so pools reach their size.
        for (int i = 0; i < 600; i++) FixedStep();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StationsHearEnterAndExit() => FixedStep();

    [Benchmark(Baseline = true)]
    public void StationsHearEveryStay() => FixedStep();

    void FixedStep()
    {
        _tick++;
        for (int i = 0; i < Figures; i++)
        {
            // A circle of radius 2 in 300 steps: a figure stays in its station, brushing its edge now and then.
            float a = (_tick + i * 13) * (MathF.PI * 2f / 300f);
            _figures[i].position = _centres[i] + new Vector3(MathF.Cos(a) * 2f, 0f, MathF.Sin(a) * 2f);
        }
        if (_tick % 30 == 0)
        {
            // Picked up by a figure, or put back on the floor.
            var holder = _item.parent == null ? _figures[_tick / 30 % Figures] : null;
            _item.SetParent(holder, false);
            _item.localPosition = holder == null ? new Vector3(50, 0.2f, 50) : new Vector3(0, 1, 0.4f);
        }
        _world.FixedStep();
    }
}
