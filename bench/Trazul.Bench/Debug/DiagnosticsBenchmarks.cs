using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine.Hosting;

namespace Trazul.Bench.Debug;

/// <summary>
/// The diagnostics that run every frame when switched on: one profiled frame of 100 sections (ten groups of ten,
/// each with a counter) closed and reset, the same frame with its dump built, and 100 log entries stored in a ring
/// that keeps dropping its oldest.
/// </summary>
[MemoryDiagnoser]
public class DiagnosticsBenchmarks
{
    static readonly string[] _groups = ["ai", "paths", "stock", "till", "waves", "turrets", "pools", "tweens", "ui", "camera"];
    static readonly string[] _steps = ["s0", "s1", "s2", "s3", "s4", "s5", "s6", "s7", "s8", "s9"];
    HeadlessHost _host = null!;
    DebugProfiler _profiler = null!;
    LogBuffer _buffer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _profiler = new DebugProfiler(128);
        _profiler.Reset();
        _buffer = new LogBuffer(LogBuffer.EBufferSize._4K, false);
        ProfiledFrame(); // the sections come out of the pool once
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    void Sections()
    {
        foreach (var g in _groups)
        {
            _profiler.BeginSection(g);
            foreach (var s in _steps)
            {
                _profiler.BeginSection(s);
                _profiler.Increment("calls");
                _profiler.EndSection();
            }
            _profiler.EndSection();
        }
    }

    [Benchmark]
    public void ProfiledFrame()
    {
        Sections();
        _profiler.FinalizeFrame();
        _profiler.Reset();
    }

    [Benchmark]
    public int ProfiledFrameWithDump()
    {
        Sections();
        _profiler.FinalizeFrame();
        int length = _profiler.Dump().Length;
        _profiler.Reset();
        return length;
    }

    [Benchmark]
    public void HundredLogEntries()
    {
        for (int i = 0; i < 100; i++) _buffer.Log("[Turret] Fire: a pack left the barrel at the wave's front");
    }
}
