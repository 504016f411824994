using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Navigation;

namespace Trazul.Bench.Engine;

/// <summary>
/// The agents' separation alone for 32 walkers in a market's crowd (a 24 × 24 unit square, so a few tens of pairs are close
/// along x at each step) on ground with 76 carving rocks around it, as on the full island, where no obstacle pushes.
/// <see cref="SeparateSortingPairs"/>, the reference, lists the close pairs by sorting their keys;
/// <see cref="Separate"/> lists them through a word of bits per agent. Neither visits the carving rocks, which are
/// known not to push. Both allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WalkerSeparationBenchmarks
{
    const int Walkers = 32;
    HeadlessHost _host = null!;
    NavigationSystem _navigation = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var random = new System.Random(5);
        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
        NavMesh.AddSurface(new Vector3(64f, 0f, 64f), new Vector3(128f, 0f, 128f));
        CarvedRocks.Scatter(random, 76, new Vector2(4f, 4f), new Vector2(40f, 124f), 2f, 6f);
        for (int i = 0; i < Walkers; i++)
        {
            var go = new GameObject("walker" + i);
            go.transform.position = new Vector3(Next(80f, 104f), 0f, Next(52f, 76f));
            var a = go.AddComponent<NavMeshAgent>();
            a.radius = 0.4f;
        }
        _host.Step(2);
        _navigation = _host.Runtime.GetSystem<NavigationSystem>();
        Separate();
        SeparateSortingPairs();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void SeparateSortingPairs()
    {
        _navigation.PairBitsLimit = 0;
        _navigation.Separate(1f / 60f);
    }

    [Benchmark]
    public void Separate()
    {
        _navigation.PairBitsLimit = 64;
        _navigation.Separate(1f / 60f);
    }
}
