using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Navigation;

namespace Trazul.Bench.Engine;

/// <summary>
/// Ground laid out as the full island's is: 24 walkable surface components side by side and 76 carving obstacle
/// components on them, none moving. <see cref="SampleOnStillGround"/> asks 32 nearest-ground questions through the
/// navigation (each making sure the ground is up to date first); <see cref="GridAnswersOnly"/>, the reference, asks the
/// same 32 of the grid directly: the difference is what a query pays for looking at its surfaces and obstacles.
/// <see cref="StepCrowd"/> is a navigation step of 32 agents walking among the obstacles. Nothing allocates.
/// </summary>
[MemoryDiagnoser]
public class NavigationQueryBenchmarks
{
    HeadlessHost _host = null!;
    NavigationSystem _navigation = null!;
    readonly Vector3[] _points = new Vector3[32];
    readonly List<NavMeshAgent> _agents = new();
    System.Random _random = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _random = new System.Random(11);
        for (int i = 0; i < 24; i++)
        {
            var go = new GameObject("ground" + i);
            go.transform.position = new Vector3(i % 6 * 16f + 8f, 0f, i / 6 * 16f + 8f);
            go.AddComponent<NavMeshSurface>().size = new Vector3(16f, 0f, 16f);
        }
        CarvedRocks.Scatter(_random, 76, new Vector2(4f, 4f), new Vector2(92f, 60f), 0.5f, 3f);
        for (int i = 0; i < _points.Length; i++) _points[i] = new Vector3(Next(1f, 95f), 0f, Next(1f, 63f));
        for (int i = 0; i < 32; i++)
        {
            var go = new GameObject("walker" + i);
            go.transform.position = new Vector3(Next(2f, 94f), 0f, Next(2f, 62f));
            var a = go.AddComponent<NavMeshAgent>();
            a.speed = 2.5f;
            _agents.Add(a);
        }
        _host.Step(2);
        foreach (var a in _agents) NewDestination(a);
        _navigation = _host.Runtime.GetSystem<NavigationSystem>();
        _host.Step(10); // starts, list growth, search buffers
    }

    float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    void NewDestination(NavMeshAgent a) => a.SetDestination(new Vector3(Next(2f, 94f), 0f, Next(2f, 62f)));

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int GridAnswersOnly()
    {
        int found = 0;
        for (int i = 0; i < _points.Length; i++)
            if (_navigation.Grid.FindNearest(_points[i], 2f, NavMesh.AllAreas, -1, out _, out _)) found++;
        return found;
    }

    [Benchmark]
    public int SampleOnStillGround()
    {
        int found = 0;
        for (int i = 0; i < _points.Length; i++)
            if (NavMesh.SamplePosition(_points[i], out _, 2f, NavMesh.AllAreas)) found++;
        return found;
    }

    [Benchmark]
    public void StepCrowd()
    {
        for (int i = 0; i < _agents.Count; i++)
            if (_agents[i].remainingDistance < 1f) NewDestination(_agents[i]);
        _navigation.StepAgents(1f / 60f);
    }
}
