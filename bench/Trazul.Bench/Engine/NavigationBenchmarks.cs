using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Navigation;

namespace Trazul.Bench.Engine;

/// <summary>
/// A 256 × 512 unit island with 300 carving obstacles and 100 agents walking between its south and north ends.
/// <see cref="Step"/> is one headless frame (the navigation step plus new destinations for agents that arrived);
/// <see cref="PathAcrossIsland"/> is one end-to-end path query. Steady steps should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    const float Width = 256f, Length = 512f;
    HeadlessHost _host = null!;
    readonly List<NavMeshAgent> _agents = new();
    readonly NavMeshPath _path = new();
    System.Random _random = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _random = new System.Random(7);
        NavMesh.AddSurface(new Vector3(Width / 2f, 0f, Length / 2f), new Vector3(Width, 0f, Length));
        CarvedRocks.Scatter(_random, 300, new Vector2(8f, 24f), new Vector2(Width - 8f, Length - 24f), 2f, 9f);
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("walker" + i);
            go.transform.position = new Vector3(Next(4f, Width - 4f), 0f, Next(2f, 16f));
            var a = go.AddComponent<NavMeshAgent>();
            a.speed = 3.5f;
            a.radius = 0.5f;
            _agents.Add(a);
            NewDestination(a);
        }
        _host.Step(10); // warm up: starts, list growth, search buffers
    }

    float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    void NewDestination(NavMeshAgent a)
    {
        bool south = a.transform.position.Z > Length / 2f;
        a.SetDestination(new Vector3(Next(4f, Width - 4f), 0f, south ? Next(2f, 16f) : Next(Length - 16f, Length - 2f)));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step()
    {
        for (int i = 0; i < _agents.Count; i++)
            if (_agents[i].remainingDistance < 1f) NewDestination(_agents[i]);
        _host.Step();
    }

    [Benchmark]
    public bool PathAcrossIsland() =>
        NavMesh.CalculatePath(new Vector3(Next(4f, Width - 4f), 0f, 4f), new Vector3(Next(4f, Width - 4f), 0f, Length - 4f), NavMesh.AllAreas, _path);
}
