using System.Collections;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Bench.Engine;

/// <summary>
/// One headless frame with 10 000 behaviours (a tenth of them override Update), 1 000 running routines and
/// 1 000 pending delayed calls. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    sealed class Idle : Behaviour { }

    sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
        void Later() { }
        public IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var tickers = new List<Ticker>();
        for (int i = 0; i < 10_000; i++)
        {
            var go = new GameObject("b" + i);
            if (i % 10 == 0) tickers.Add(go.AddComponent<Ticker>());
            else go.AddComponent<Idle>();
        }
        for (int i = 0; i < 1_000; i++)
        {
            var t = tickers[i % tickers.Count];
            t.StartCoroutine(t.Loop());
            t.Invoke("Later", 1e6f);
        }
        _host.Step(10); // warm up: starts, list growth
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
