using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Bench.Framework;

/// <summary>
/// The frame's two schedules of calls as the full island holds them, each in a headless frame with nothing else in it.
/// <see cref="UpdateListOf33"/>: the shared update list with 33 callbacks (the island's count), none changing the list;
/// <see cref="DelayedCallsWaiting"/>: 12 delayed calls on 12 behaviours, all due far later (the grass tufts' notices);
/// <see cref="EmptyFrame"/> is the reference: the same frame with neither. Steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameSchedulesBenchmarks
{
    sealed class Mover
    {
        public float X;
        public void Tick(float dt) => X += dt;
    }

    sealed class Notice : Behaviour
    {
        public int Calls;
        void NoticeMe() => Calls++;
    }

    HeadlessHost _host = null!;

    [GlobalSetup(Target = nameof(UpdateListOf33))]
    public void SetupUpdateList()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 33; i++) UpdateManager.AddUpdate(new Mover().Tick);
        _host.Step(10);
    }

    [GlobalSetup(Target = nameof(DelayedCallsWaiting))]
    public void SetupDelayedCalls()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 12; i++) new GameObject("tuft" + i).AddComponent<Notice>().Invoke("NoticeMe", 1e9f);
        _host.Step(10);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        _host = new HeadlessHost();
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void UpdateListOf33() => _host.Step();

    [Benchmark]
    public void DelayedCallsWaiting() => _host.Step();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.Step();
}
