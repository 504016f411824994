using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Navigation;

namespace Trazul.Bench.Engine;

/// <summary>
/// The agents' step for 32 figures standing as on the full island (18 at the end of a path they walked, 14 without
/// one, each under a parent: an object need not be a root), spread over ground with 76 carving rocks:
/// <see cref="StepInFull"/> (the reference) steps every agent as the step did before; <see cref="StepKeepingRest"/>
/// lets an agent standing as after its last step keep its standstill. Both allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class StandingWalkerBenchmarks
{
    const int Figures = 32;
    HeadlessHost _host = null!;
    NavigationSystem _navigation = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var random = new System.Random(7);
        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
        NavMesh.AddSurface(new Vector3(64f, 0f, 64f), new Vector3(128f, 0f, 128f));
        CarvedRocks.Scatter(random, 76, new Vector2(4f, 4f), new Vector2(40f, 124f), 2f, 6f);
        var pool = new GameObject("pool").transform;
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < Figures; i++)
        {
            var go = new GameObject("figure" + i);
            go.transform.SetParent(pool, false);
            go.transform.position = new Vector3(Next(50f, 120f), 0f, Next(10f, 120f));
            agents.Add(go.AddComponent<NavMeshAgent>());
        }
        _host.Step(2);
        for (int i = 0; i < 18; i++) agents[i].SetDestination(agents[i].transform.position + new Vector3(2f, 0f, 1f));
        _navigation = _host.Runtime.GetSystem<NavigationSystem>();
        // Long enough for every walker to arrive and stand.
        _navigation.KeepsRest = false;
        for (int i = 0; i < 300; i++) _navigation.StepAgents(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void StepInFull()
    {
        _navigation.KeepsRest = false;
        _navigation.StepAgents(1f / 60f);
    }

    [Benchmark]
    public void StepKeepingRest()
    {
        _navigation.KeepsRest = true;
        _navigation.StepAgents(1f / 60f);
    }
}
