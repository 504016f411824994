using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Navigation;

namespace Trazul.Bench.Engine;

/// <summary>
/// The agents' step alone for 32 walkers on a ground of the full island's size (256 × 440 units, 160 carving rocks),
/// each walking a long errand at a customer's pace. <see cref="Step"/> is the step as the game runs it, where a
/// walker's step that stays in its cell reads no cell of the grid; <see cref="StepTracingEveryMove"/>, the reference,
/// gives every walker an equal mask of another value at each step (bit 31, an area no ground has), so every move is
/// traced over the grid as a step crossing a cell edge is. Both allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WalkerStepBenchmarks
{
    const float Width = 256f, Length = 440f;
    const int Walkers = 32;
    const int OtherMask = NavMesh.AllAreas & ~(1 << 31);
    HeadlessHost _host = null!;
    NavigationSystem _navigation = null!;
    readonly List<NavMeshAgent> _agents = new();
    System.Random _random = null!;
    bool _other;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _random = new System.Random(11);
        NavMesh.AddSurface(new Vector3(Width / 2f, 0f, Length / 2f), new Vector3(Width, 0f, Length));
        CarvedRocks.Scatter(_random, 160, new Vector2(8f, 24f), new Vector2(Width - 8f, Length - 24f), 2f, 9f);
        for (int i = 0; i < Walkers; i++)
        {
            var go = new GameObject("walker" + i);
            go.transform.position = new Vector3(Next(4f, Width - 4f), 0f, Next(2f, 16f));
            var a = go.AddComponent<NavMeshAgent>();
            a.speed = 2.5f;
            a.radius = 0.4f;
            _agents.Add(a);
        }
        _host.Step(2);
        _navigation = _host.Runtime.GetSystem<NavigationSystem>();
        for (int i = 0; i < Walkers; i++) NewDestination(_agents[i]);
        Step();
        StepTracingEveryMove();
    }

    float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    void NewDestination(NavMeshAgent a)
    {
        bool south = a.transform.position.Z > Length / 2f;
        a.SetDestination(new Vector3(Next(4f, Width - 4f), 0f, south ? Next(2f, 16f) : Next(Length - 16f, Length - 2f)));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void StepTracingEveryMove()
    {
        _other = !_other;
        for (int i = 0; i < _agents.Count; i++) _agents[i].areaMask = _other ? OtherMask : NavMesh.AllAreas;
        Step();
    }

    [Benchmark]
    public void Step()
    {
        for (int i = 0; i < _agents.Count; i++)
            if (_agents[i].remainingDistance < 1f) NewDestination(_agents[i]);
        _navigation.StepAgents(1f / 60f);
    }
}
