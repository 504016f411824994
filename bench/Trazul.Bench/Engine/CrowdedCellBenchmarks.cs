using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Engine;

/// <summary>
/// One physics fixed step and six short rays among crowded broad-phase cells: 20 figures with kinematic bodies walk
/// through a store room of 400 small crates (about ten to a cell, none within reach of a figure's path), and six
/// 2-unit rays are cast between the crates, as a pond's school casts them. Every crate sharing a cell with a figure or
/// a ray is a candidate that the step or the ray must pass over. The reference, <see cref="WalkPastEmpty"/>, is the
/// same walk and rays with the crates stacked in a far corner of the same world, so the difference is what the
/// candidates that cannot be met cost. Both allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CrowdedCellBenchmarks
{
    const int Walkers = 20, Crates = 400, Rays = 6;
    const float Reach = 2f;
    HeadlessHost _host = null!;
    PhysicsWorld _world = null!;
    readonly Transform[] _walkers = new Transform[Walkers];
    readonly Vector3[] _from = new Vector3[Rays], _ahead = new Vector3[Rays];
    int _tick;

    [GlobalSetup(Target = nameof(WalkThroughCrowd))]
    public void SetupCrowd() => Build(Vector3.Zero);

    [GlobalSetup(Target = nameof(WalkPastEmpty))]
    public void SetupEmpty() => Build(new Vector3(300f, 0f, 300f));

    void Build(Vector3 cratesAt)
    {
        _host = new HeadlessHost(0.02f);
        _world = _host.Runtime.GetSystem<PhysicsWorld>();
        // Crates on a 1-unit grid in rows along x, every third row left free for the figures' lanes.
        int made = 0;
        for (int row = 0; made < Crates; row++)
        {
            if (row % 3 == 0) continue;
            for (int k = 0; k < 40 && made < Crates; k++, made++)
            {
                var go = new GameObject("crate" + made);
                go.transform.position = cratesAt + new Vector3(k * 1f, 0.2f, row * 1f);
                go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.4f, 0.3f);
            }
        }
        for (int i = 0; i < Walkers; i++)
        {
            var go = new GameObject("figure" + i);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.2f;
            capsule.height = 1.6f;
            go.AddComponent<Rigidbody>().isKinematic = true;
            _walkers[i] = go.transform;
        }
        var random = new System.Random(3);
        for (int i = 0; i < Rays; i++)
        {
            // Along the free lanes, between the crates' rows.
            _from[i] = new Vector3(2f + random.NextSingle() * 34f, 0.3f, 3f * random.Next(1, 5));
            _ahead[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, 0f, (random.NextSingle() - 0.5f) * 0.2f));
        }
        for (int i = 0; i < 600; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int WalkThroughCrowd() => Step();

    [Benchmark(Baseline = true)]
    public int WalkPastEmpty() => Step();

    int Step()
    {
        _tick++;
        for (int i = 0; i < Walkers; i++)
        {
            // Slow lines along the lanes and back.
            float t = ((_tick + i * 53) % 800) / 800f;
            float x = (t < 0.5f ? t : 1f - t) * 2f * 38f;
            _walkers[i].position = new Vector3(x, 0.8f, 3f * (1 + i % 4));
        }
        _world.FixedStep();
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (Physics.Raycast(_from[i], _ahead[i], Reach)) hits++;
        return hits;
    }
}
