using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Logging;

namespace Trazul.Bench.Debug;

/// <summary>
/// The log file's writer over 60 headless frames with a record every third frame (the full island logs about 0.3 a
/// frame): its file written at the end of every frame that had a record (the reference, as it was) against records
/// held up to the writer's delay of a second and written together. The console is left out (a silent sink).
/// </summary>
[MemoryDiagnoser]
public class LogFileBenchmarks
{
    sealed class SilentSink : ILogSink
    {
        public void Write(LogType type, string message, string stackTrace) { }
    }

    const int Frames = 60;
    HeadlessHost _host = null!;
    DebugLogSerializer _serializer = null!;
    ILogSink _sink = null!;
    string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "trazul-log-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _sink = Trazul.Engine.Debug.Sink;
        Trazul.Engine.Debug.Sink = new SilentSink();
        _host = new HeadlessHost(dataPath: _folder);
        _serializer = new GameObject("Log").AddComponent<DebugLogSerializer>();
        if (!_serializer._pIsWriting) throw new InvalidOperationException("the log file could not be opened");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Trazul.Engine.Debug.Sink = _sink;
        Directory.Delete(_folder, true);
    }

    void Run()
    {
        for (int f = 0; f < Frames; f++)
        {
            if (f % 3 == 0) Trazul.Engine.Debug.Log("[Helper] Stocker_GIRAFFE state MOVING_TO_STOCK_ROOM -> WAITING_FOR_STOCK_IN");
            _host.Step(1);
        }
    }

    [Benchmark(Baseline = true)]
    public void WrittenEveryFrame()
    {
        _serializer._flushDelay = 0f;
        Run();
    }

    [Benchmark]
    public void HeldUpToASecond()
    {
        _serializer._flushDelay = 1f;
        Run();
    }
}
