using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Engine;

/// <summary>
/// One physics fixed step over 2 000 colliders: 1 700 static solids (boxes, spheres, capsules and a ground), 100 trigger
/// volumes with a behaviour listening, and 200 movers circling through them (50 carry kinematic bodies, so solid
/// contacts are reported too). Movers are placed by their transforms before each step. Also 100 raycasts and 100
/// sphere overlaps against the same world. Steady steps should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    sealed class Listener : Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
        protected override void OnTriggerStay(Collider other) => Count++;
        protected override void OnTriggerExit(Collider other) => Count++;
        protected override void OnCollisionEnter(Collision collision) => Count++;
        protected override void OnCollisionStay(Collision collision) => Count++;
    }

    const int Statics = 1_700, Triggers = 100, Movers = 200;

    HeadlessHost _host = null!;
    PhysicsWorld _world = null!;
    readonly Transform[] _movers = new Transform[Movers];
    readonly Vector3[] _centres = new Vector3[Movers];
    readonly Collider[] _overlapBuffer = new Collider[32];
    int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(0.02f);
        _world = _host.Runtime.GetSystem<PhysicsWorld>();
        var random = new System.Random(7);
        var ground = new GameObject("ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(200, 1, 200);
        ground.transform.position = new Vector3(75, -1, 50);
        for (int i = 1; i < Statics; i++)
        {
            var go = new GameObject("static" + i);
            go.transform.position = new Vector3((i % 50) * 3f, 0.5f, (i / 50) * 3f);
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>(); break;
                case 1: go.AddComponent<SphereCollider>().radius = 0.4f; break;
                default: go.AddComponent<CapsuleCollider>().radius = 0.3f; break;
            }
        }
        for (int i = 0; i < Triggers; i++)
        {
            var go = new GameObject("trigger" + i);
            go.transform.position = new Vector3((i % 10) * 15f + 1.5f, 0.5f, (i / 10) * 10f + 1.5f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(3, 2, 3);
            box.isTrigger = true;
            go.AddComponent<Listener>();
        }
        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject("mover" + i);
            _centres[i] = new Vector3((i % 20) * 7.5f + 1.5f, 0.6f, (i / 20) * 10f + 1.5f);
            go.transform.position = _centres[i];
            go.AddComponent<SphereCollider>().radius = 0.4f;
            go.AddComponent<Listener>();
            if (i % 4 == 0) go.AddComponent<Rigidbody>().isKinematic = true;
            _movers[i] = go.transform;
        }
        // Warm up: every mover goes round its circle a few times, so pair pools and lists reach their size.
        for (int i = 0; i < 400; i++) FixedStep();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FixedStep()
    {
        _tick++;
        for (int i = 0; i < Movers; i++)
        {
            // A circle of radius 4 in 120 steps: about 0.2 units a step.
            float a = (_tick + i * 7) * (MathF.PI * 2f / 120f);
            _movers[i].position = _centres[i] + new Vector3(MathF.Cos(a) * 4f, 0f, MathF.Sin(a) * 4f);
        }
        _world.FixedStep();
    }

    [Benchmark]
    public int Queries()
    {
        int hits = 0;
        for (int i = 0; i < 100; i++)
        {
            var origin = new Vector3(i * 1.5f, 0.5f, -5f);
            if (Trazul.Engine.Physics.Physics.Raycast(origin, Vector3.UnitZ, out var hit, 200f)) hits++;
            hits += Trazul.Engine.Physics.Physics.OverlapSphereNonAlloc(new Vector3(i * 1.5f, 0.5f, i), 2f, _overlapBuffer);
        }
        return hits;
    }
}
