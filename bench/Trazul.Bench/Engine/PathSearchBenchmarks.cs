using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Navigation;

namespace Trazul.Bench.Engine;

/// <summary>
/// A seeded log of 64 walks of 20 to 60 units (a market's errands) over a 128 × 256 unit ground with 160 carving
/// rocks, each answered by <see cref="NavMesh.CalculatePath"/>; beside it, as the reference, 64 walks of the same
/// lengths over the same ground without rocks, where the search only runs down the straight line. The navigation
/// answers a search it made lately from memory while the ground is unchanged, so these runs first make it forget (a
/// cost changed on an area no ground has): they measure the searches. <see cref="RunRockyAgain"/> asks the rocky
/// errands again without forgetting: what walkers sent again between the same cells cost. All allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PathSearchBenchmarks
{
    const float Width = 128f, Length = 256f;
    const int Requests = 64;
    HeadlessHost _host = null!;
    readonly NavMeshPath _path = new();
    readonly List<(Vector3 From, Vector3 To)> _rocky = new(), _open = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var random = new System.Random(31);
        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
        // The rocky ground west of x = Width, the open one east of it, apart so no walk crosses between them.
        NavMesh.AddSurface(new Vector3(Width / 2f, 0f, Length / 2f), new Vector3(Width, 0f, Length));
        NavMesh.AddSurface(new Vector3(Width * 2.5f, 0f, Length / 2f), new Vector3(Width, 0f, Length));
        CarvedRocks.Scatter(random, 160, new Vector2(4f, 4f), new Vector2(Width - 4f, Length - 4f), 2f, 10f);
        _host.Step(2);
        while (_rocky.Count < Requests)
        {
            var from = new Vector3(Next(2f, Width - 2f), 0f, Next(2f, Length - 2f));
            float angle = Next(0f, MathF.Tau), length = Next(20f, 60f);
            var to = from + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * length;
            if (to.X < 2f || to.X > Width - 2f || to.Z < 2f || to.Z > Length - 2f) continue;
            if (!NavMesh.SamplePosition(from, out var a, 0.1f, NavMesh.AllAreas) || !NavMesh.SamplePosition(to, out var b, 0.1f, NavMesh.AllAreas)) continue;
            _rocky.Add((a.position, b.position));
            var shift = new Vector3(Width * 2f, 0f, 0f);
            _open.Add((from + shift, to + shift));
        }
        RunOpen();
        RunRocky();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int RunOpen() => Run(_open, forget: true);

    [Benchmark]
    public int RunRocky() => Run(_rocky, forget: true);

    [Benchmark]
    public int RunRockyAgain() => Run(_rocky, forget: false);

    // An area no ground has: its cost changes no path, but paths found before the change are not recalled after it.
    const int UnusedArea = 17;
    bool _dear;

    int Run(List<(Vector3 From, Vector3 To)> log, bool forget)
    {
        if (forget)
        {
            _dear = !_dear;
            NavMesh.SetAreaCost(UnusedArea, _dear ? 2f : 1f);
        }
        return Run(log);
    }

    int Run(List<(Vector3 From, Vector3 To)> log)
    {
        int corners = 0;
        for (int i = 0; i < log.Count; i++)
        {
            NavMesh.CalculatePath(log[i].From, log[i].To, NavMesh.AllAreas, _path);
            corners += _path.cornerCount;
        }
        return corners;
    }
}
