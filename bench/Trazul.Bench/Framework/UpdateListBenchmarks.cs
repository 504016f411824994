using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine.Hosting;

namespace Trazul.Bench.Framework;

/// <summary>The shared update list with 5 000 callbacks: one whole headless frame. Steady frames should allocate nothing.</summary>
[MemoryDiagnoser]
public class UpdateListBenchmarks
{
    sealed class Mover
    {
        public float X;
        public void Tick(float dt) => X += dt;
    }

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 5_000; i++) UpdateManager.AddUpdate(new Mover().Tick);
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWith5000Callbacks() => _host.Step();
}
